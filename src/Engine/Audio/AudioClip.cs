namespace TowerBlade.Engine.Audio;

/// <summary>Mono or stereo PCM samples in −1..1.</summary>
public sealed class AudioClip
{
    private static int _lastId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// This clip's identity, unique in the process: two references to one clip give the same id,
    /// two clips never share one (game code keys its per-clip maps by it).
    /// </summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastId);

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => Samples.Length / (float)(SampleRate * Channels);
    /// <summary>Backend handle (a loaded sound); set by the audio device.</summary>
    internal object? DeviceHandle { get; set; }
}
