namespace TowerBlade.Game.Tests.Audio;

/// <summary>
/// A sound device for tests: it keeps, per source, the copies that are sounding (each with its clip
/// and the game time it started) and the last volume the engine gave the source, on the runtime's
/// virtual clock. A copy sounds until its clip's length has passed; a looping main copy until stopped.
/// </summary>
public sealed class RecordingAudio(Runtime runtime) : IAudioBackend
{
    public sealed record Copy(AudioClip Clip, float Start, bool OneShot, bool Loop);

    private readonly Dictionary<AudioSource, List<Copy>> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, float> _volumes = new(ReferenceEqualityComparer.Instance);

    public bool Available => true;

    private float Now => runtime.Time.UnscaledTime;

    private List<Copy> CopiesOf(AudioSource s)
    {
        if (!_copies.TryGetValue(s, out var list)) _copies[s] = list = new List<Copy>();
        return list;
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        var list = CopiesOf(source);
        if (!oneShot) list.RemoveAll(c => !c.OneShot);
        list.Add(new Copy(clip, Now, oneShot, !oneShot && source.Loop));
        _volumes[source] = volume;
    }

    public void Stop(AudioSource source) => CopiesOf(source).Clear();

    public bool IsPlaying(AudioSource source) => CopiesOf(source).Any(c => !c.OneShot && Sounds(c));

    public void SetVolume(AudioSource source, float volume) => _volumes[source] = volume;

    public void Update() { }

    public void Dispose() { }

    private bool Sounds(Copy c) => c.Loop || Now < c.Start + c.Clip.Length;

    /// <summary>The copies of the source sounding now, oldest first.</summary>
    public List<Copy> Sounding(AudioSource source) => CopiesOf(source).Where(Sounds).ToList();

    public float VolumeOf(AudioSource source) => _volumes.GetValueOrDefault(source, -1f);
}
