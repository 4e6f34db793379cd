namespace TowerBlade.Engine.Audio;

/// <summary>The runtime's audio: the mixer and the device (silent when there is none).</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    public AudioMixer Mixer { get; } = new();
    public IAudioBackend? Backend { get; set; }

    /// <summary>Every play request, newest last (bounded); tests read what would have sounded.</summary>
    /// <remarks>Made at its bound, so a play in steady play never grows it.</remarks>
    public List<string> PlayedLog { get; } = new(PlayedLogBound + 1);

    private const int PlayedLogBound = 512;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void NotePlayed(string clip)
    {
        if (PlayedLog.Count > PlayedLogBound) PlayedLog.RemoveRange(0, PlayedLogBound / 2);
        PlayedLog.Add(clip);
    }

    internal void Update()
    {
        if (Backend is null) return;
        foreach (var s in _sources)
            if (s.IsActiveAndEnabled) Backend.SetVolume(s, s.EffectiveVolume);
        Backend.Update();
    }

    public void Dispose() => Backend?.Dispose();
}
