namespace TowerBlade.Engine.Audio;

/// <summary>What plays the sound: raylib's device on the desktop, nothing headless.</summary>
public interface IAudioBackend : IDisposable
{
    bool Available { get; }
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volume);

    /// <summary>
    /// A one-shot layered on <paramref name="source"/> at <paramref name="volume"/> (the source's
    /// volume with its group's gain) × <paramref name="volumeScale"/>. A backend that keeps the scale
    /// lets later volume changes of the source (a group switched on) reach the one-shots still sounding.
    /// </summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale) =>
        Play(source, clip, oneShot: true, volume * volumeScale);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void Update();
}
