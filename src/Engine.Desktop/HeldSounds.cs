using TowerBlade.Engine.Audio;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Stands in for the sound device while the first scene is built beside the window's creation
/// (<see cref="WindowedOptions.FirstScene"/>): raylib is called only from the main thread, so what
/// the scene starts as it is built (the sandbox's music) is held here, in order, and handed to the
/// device once it is open, before the first frame.
/// </summary>
internal sealed class HeldSounds : IAudioBackend
{
    private readonly List<Action<IAudioBackend>> _calls = new();
    private readonly HashSet<AudioSource> _playing = new();

    /// <summary>Held sounds are taken; whether they are heard is the device's to say.</summary>
    public bool Available => true;

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        _calls.Add(device => device.Play(source, clip, oneShot, volume));
        if (!oneShot) _playing.Add(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale) =>
        _calls.Add(device => device.PlayOneShot(source, clip, volume, volumeScale));

    public void Stop(AudioSource source)
    {
        _calls.Add(device => device.Stop(source));
        _playing.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    public void SetVolume(AudioSource source, float volume) => _calls.Add(device => device.SetVolume(source, volume));

    public void Update() { }

    /// <summary>Hands every held call to <paramref name="device"/> in the order it was made (none to a device that cannot play).</summary>
    public void Release(IAudioBackend? device)
    {
        if (device is { Available: true })
            foreach (var call in _calls) call(device);
        _calls.Clear();
        _playing.Clear();
    }

    public void Dispose() => Release(null);
}
