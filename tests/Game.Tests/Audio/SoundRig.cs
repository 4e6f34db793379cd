using TowerBlade.Game.Audio;

namespace TowerBlade.Game.Tests.Audio;

/// <summary>
/// A runtime of its own with the recording device and a bare sound manager that has woken up and
/// had its first frame (so it has read the settings). Clips are tiny silent buffers of a set length.
/// </summary>
public sealed class SoundRig : IDisposable
{
    private readonly IDisposable _scope;

    public SoundRig(int seed = 1, int? sound = null, int? music = null, bool firstFrame = true)
    {
        var store = new MemoryStore();
        if (sound is { } s) store.SetInt("setting_sound", s);
        if (music is { } m) store.SetInt("setting_music", m);
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Store = store });
        _scope = Runtime.MakeCurrent();
        Device = new RecordingAudio(Runtime);
        Runtime.Audio.Backend = Device;
        Manager = Runtime.CreateObject("sound").AddComponent<SoundManager>();
        if (firstFrame) Frame();
    }

    public Runtime Runtime { get; }
    public RecordingAudio Device { get; }
    public SoundManager Manager { get; }
    public AudioMixer Mixer => Runtime.Audio.Mixer;

    public static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);

    public void Frame() => Runtime.Step(Runtime.FrameTime);

    public void Seconds(float seconds) => Runtime.RunSeconds(seconds);

    public float Now => Runtime.Time.UnscaledTime;

    public float Db(string parameter) => Mixer.GetFloat(parameter, out var db) ? db : float.NaN;

    /// <summary>Every audio source on the manager's object (the music source included).</summary>
    public int SourceCount => Manager.GameObject.Components.OfType<AudioSource>().Count();

    public void Dispose()
    {
        _scope.Dispose();
        Runtime.Dispose();
    }
}
