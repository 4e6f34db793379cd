using BenchmarkDotNet.Attributes;
using TowerBlade.Game.Audio;

namespace TowerBlade.Bench;

/// <summary>
/// One sound call through the sound manager once the clip has its source (the steady state of a
/// fight): a look-up by the clip's id and a play on the reused source. Headless, so it measures the
/// game's side of the call, not the sound device.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    private Runtime _runtime = null!;
    private IDisposable _scope = null!;
    private SoundManager _manager = null!;
    private AudioClip _clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _scope = _runtime.MakeCurrent();
        _manager = _runtime.CreateObject("sound").AddComponent<SoundManager>();
        _runtime.RunFrames(2);
        _clip = SoundSynth.Coin();
        _manager.PlaySfxOverride(_clip);
        _manager.PlaySfxRewind(_clip);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _runtime.Dispose();
    }

    [Benchmark]
    public void Override() => _manager.PlaySfxOverride(_clip);

    [Benchmark]
    public void Rewind() => _manager.PlaySfxRewind(_clip);

    [Benchmark]
    public void NoRewind() => _manager.PlaySfxNoRewind(_clip);

    /// <summary>Making every clip of the game (once per run, when the sound manager first arrives).</summary>
    [Benchmark]
    public int AllClips()
    {
        using var runtime = new Runtime();
        return GameSounds.Of(runtime).Musics.Count;
    }
}
