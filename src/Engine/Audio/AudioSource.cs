/*
 * Plays clips through the runtime's audio backend and keeps a clock of its own, so playback can
 * still be asked about when no device is available. Awake registers the source, which lets the
 * audio system push its volume again on each update while it is active; disabling or destroying it
 * stops the sound.
 */
namespace TowerBlade.Engine.Audio;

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

    /// <summary>
    /// A group the mixer doesn't know has gain 1; Volume 0.5 in a group at −20 dB gives 0.05.
    /// </summary>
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
        // The end is fixed here in unscaled time: a 2 s clip started at 10 ends at 12, even if
        // Loop changes later.
        _headlessEnds = Loop ? float.MaxValue : Runtime.Time.UnscaledTime + Clip.Length;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        Runtime.Audio.NotePlayed(clip.Name);
        var backend = Runtime.Audio.Backend;
        // One-shots leave the headless clock alone, so without a device IsPlaying ignores them.
        if (backend is { Available: true }) backend.PlayOneShot(this, clip, EffectiveVolume, volumeScale);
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
