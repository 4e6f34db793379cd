namespace TowerBlade.Engine.Audio;

/// <summary>Mono or stereo PCM samples in −1..1.</summary>
public sealed class AudioClip
{
    private static int _lastId;

    private readonly float[]? _samples;
    private readonly Lazy<float[]>? _later;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    private AudioClip(string name, Lazy<float[]> later, int sampleRate, int channels)
    {
        Name = name;
        _later = later;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> computes on a thread-pool thread, started at once;
    /// the first read of <see cref="Samples"/> takes them, waiting for the rest of the work if it is
    /// still running, or doing it there if it has not started. <paramref name="make"/> must give the
    /// same numbers whenever and wherever it runs, and touch nothing but its own arrays: the clip
    /// itself (its name, its id) is made here, on the caller's thread, in the caller's order.
    /// </summary>
    public static AudioClip Computed(string name, Func<float[]> make, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(make);
        var later = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.UnsafeQueueUserWorkItem(static l =>
        {
            // A failure is kept by the lazy value and raised again where the samples are read.
            try { _ = l.Value; }
            catch (Exception) { }
        }, later, preferLocal: false);
        return new AudioClip(name, later, sampleRate, channels);
    }

    /// <summary>
    /// This clip's identity, unique in the process: two references to one clip give the same id,
    /// two clips never share one (game code keys its per-clip maps by it).
    /// </summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastId);

    public string Name { get; }
    public float[] Samples => _samples ?? _later!.Value;
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>Backend handle (a loaded sound); set by the audio device.</summary>
    internal object? DeviceHandle { get; set; }
}
