namespace TowerBlade.Sdk.Haptics;

/// <summary>
/// The haptics stand-in. A desktop has no vibration motor, so each pattern becomes a small, short
/// jolt of the main camera (<see cref="CameraJolt"/>); every pattern played is also recorded in
/// <see cref="Played"/>, which tests read. The service does not look at the player's vibration
/// setting: the game checks it before calling. Main thread only.
/// </summary>
public sealed class HapticsService
{
    /// <summary>How many played patterns are remembered; the oldest half goes first.</summary>
    public const int RecordCapacity = 1024;

    private readonly List<HapticPattern> _played = new();

    /// <summary>Whether a pattern jolts the main camera (off for runs nobody watches).</summary>
    public bool JoltCamera { get; set; } = true;

    /// <summary>The patterns played so far, oldest first (a copy).</summary>
    public IReadOnlyList<HapticPattern> Played => _played.ToArray();

    /// <summary>The service of a runtime, made (jolting the camera) on first use when the host set none.</summary>
    public static HapticsService For(Runtime runtime)
    {
        var service = runtime.Service<HapticsService>();
        if (service is null)
        {
            service = new HapticsService();
            runtime.SetService(service);
        }
        return service;
    }

    /// <summary>Plays a pattern on the current runtime: records it and, when enabled, jolts the main camera.</summary>
    public void Play(HapticPattern pattern) => Play(Runtime.Current, pattern);

    public void Play(Runtime runtime, HapticPattern pattern)
    {
        if (_played.Count >= RecordCapacity) _played.RemoveRange(0, RecordCapacity / 2);
        _played.Add(pattern);
        if (!JoltCamera) return;
        var camera = Camera.Main(runtime);
        if (camera is null) return;
        var jolt = camera.GetComponent<CameraJolt>() ?? runtime.AddComponentNow<CameraJolt>(camera.GameObject);
        jolt.Begin(pattern);
    }

    public void LightImpact() => Play(HapticPattern.LightImpact);
    public void MediumImpact() => Play(HapticPattern.MediumImpact);
    public void Failure() => Play(HapticPattern.Failure);
}
