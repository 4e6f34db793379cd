namespace TowerBlade.Sdk.Ads;

/// <summary>
/// How a stand-in ad network behaves: how long a load takes, how often it fills, how long its ads
/// run, and whether the device is online. Times are seconds of the runtime's clock (a load's
/// latency in real time, an ad's length in unscaled game time, so a minimised window pauses it).
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Seconds from a load request until the network answers (filled, no fill, or no network).</summary>
    public float Latency { get; init; } = 1.5f;

    /// <summary>Chance, 0..1, that a load finds an ad; rolled on the runtime's seeded random.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Seconds a rewarded video must be watched before the reward is earned.</summary>
    public float VideoLength { get; init; } = 15f;

    /// <summary>Seconds an interstitial stays up by itself in a headless run (in the window it waits for its close button).</summary>
    public float InterstitialLength { get; init; } = 5f;

    /// <summary>Seconds the mediation network waits before it tries again to have a rewarded video ready.</summary>
    public float RetryDelay { get; init; } = 10f;

    /// <summary>False: no network; every load fails.</summary>
    public bool Online { get; init; } = true;

    /// <summary>No window: shown ads finish by themselves after their length.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// Report a rewarded video's close before its reward, as some networks do. Off by default; the
    /// adapters must still hand the game the reward first.
    /// </summary>
    public bool RewardAfterClose { get; init; }
}
