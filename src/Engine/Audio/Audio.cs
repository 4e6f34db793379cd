namespace TowerBlade.Engine;

/// <summary>Mono or stereo PCM samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>Backend handle (a loaded sound); set by the audio device.</summary>
    internal object? DeviceHandle { get; set; }
}

/// <summary>
/// Named output groups ("music", "sfx", ...) with attenuations in decibels. A group's gain is
/// 10^(dB/20); −80 dB counts as silent.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _db = new(StringComparer.Ordinal);

    public const float SilentDb = -80f;

    public void SetFloat(string parameter, float decibels) => _db[parameter] = decibels;

    public bool GetFloat(string parameter, out float decibels) => _db.TryGetValue(parameter, out decibels);

    public float GainOf(string? group)
    {
        if (group is null || !_db.TryGetValue(group, out var db)) return 1f;
        return db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
    }
}

/// <summary>What plays the sound: raylib's device on the desktop, nothing headless.</summary>
public interface IAudioBackend : IDisposable
{
    bool Available { get; }
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volume);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void Update();
}

/// <summary>The runtime's audio: the mixer and the device (silent when there is none).</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    public AudioMixer Mixer { get; } = new();
    public IAudioBackend? Backend { get; set; }

    /// <summary>Every play request, newest last (bounded); tests read what would have sounded.</summary>
    public List<string> PlayedLog { get; } = new();

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void NotePlayed(string clip)
    {
        if (PlayedLog.Count > 512) PlayedLog.RemoveRange(0, 256);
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

/// <summary>Plays a clip; one-shots layer over each other, <see cref="Play"/> restarts the source's own clip.</summary>
public sealed class AudioSource : Component
{
    private bool _playingHeadless;
    private float _headlessEnds;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
    public string? OutputGroup { get; set; }

    internal float EffectiveVolume => Volume * Runtime.Audio.Mixer.GainOf(OutputGroup);

    protected internal override void Awake()
    {
        Runtime.Audio.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        Runtime.Audio.Unregister(this);
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (Clip is null) return;
        Runtime.Audio.NotePlayed(Clip.Name);
        var backend = Runtime.Audio.Backend;
        if (backend is { Available: true }) backend.Play(this, Clip, oneShot: false, EffectiveVolume);
        _playingHeadless = true;
        _headlessEnds = Loop ? float.MaxValue : Runtime.Time.UnscaledTime + Clip.Length;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        Runtime.Audio.NotePlayed(clip.Name);
        var backend = Runtime.Audio.Backend;
        if (backend is { Available: true }) backend.Play(this, clip, oneShot: true, EffectiveVolume * volumeScale);
    }

    public void Stop()
    {
        _playingHeadless = false;
        Runtime.Audio.Backend?.Stop(this);
    }

    public bool IsPlaying
    {
        get
        {
            var backend = Runtime.Audio.Backend;
            if (backend is { Available: true }) return backend.IsPlaying(this);
            return _playingHeadless && Runtime.Time.UnscaledTime < _headlessEnds;
        }
    }
}
