using TowerBlade.Game.Autoplay;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Tests.Autoplay;

/// <summary>Small levels of the tests' own, so the shipped level files can change without moving these tests.</summary>
internal static class AutoplayFixture
{
    /// <summary>A level of <paramref name="count"/> kind-0 enemies across the lanes, one every <paramref name="gap"/> seconds.</summary>
    public static DataLevel Level(int count, float climbSpeed = 2f, float gap = 0.8f, bool bombs = false) => new()
    {
        level = 1,
        climbSpeed = climbSpeed,
        waves = [new WaveConfig { enemies = [.. Enumerable.Range(0, count).Select(i => new EnemyConfig { id = 0, path = count == 1 ? 0.5f : i / (float)(count - 1), nextDelay = gap, useBomb = bombs })] }],
    };

    public static Action<Runtime> Levels(params DataLevel[] levels) => rt => LevelFiles.Use(rt, levels);

    public static PlaySetup Setup(int seed, params DataLevel[] levels) => new() { Seed = seed, Level = 1, Prepare = Levels(levels) };

    /// <summary>Every log line at error level, as one text (empty when there are none).</summary>
    public static string Errors(Runtime rt) =>
        string.Join("\n", rt.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
}
