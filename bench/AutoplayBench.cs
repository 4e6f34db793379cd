using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;
using TowerBlade.Game.Autoplay;

namespace TowerBlade.Bench;

/// <summary>
/// The autoplayer over whole levels of the real files, headless, from a fresh session (scene,
/// saved data, analytics in memory) to the level's end: level 1 (short, three hearts kept) and
/// level 7 (a longer one with a boss). Each returns the level's game time, to set against the wall
/// time measured: game seconds per wall second is the headless speed, "× real time".
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class AutoplayBench
{
    [Benchmark]
    public float Level1() => LevelTrial.Run(1, 0.7f, seed: 5).Duration;

    [Benchmark]
    public float Level7() => LevelTrial.Run(7, 0.7f, seed: 5).Duration;
}
