namespace TowerBlade.Engine.Audio;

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
