namespace TowerBlade.Game.Core;

/// <summary>
/// How this run of the game was launched: the choices that come from the command line (or a test)
/// rather than from the saved data. The host sets one on the runtime before the first scene loads;
/// a runtime without one plays with the defaults.
/// </summary>
public sealed record GameConfig
{
    /// <summary>Which ad provider the ads facade drives: the primary one (true) or the mediation one.</summary>
    public bool UseAdmob { get; init; } = true;

    /// <summary>No network: the reachability check answers false and every ad load fails.</summary>
    public bool Offline { get; init; }

    /// <summary>The pinned level (the developer setting); −1 plays the stored level.</summary>
    public int FixLevel { get; init; } = -1;

    /// <summary>The language asked for on the command line (a code such as "vi"), or null for the device's.</summary>
    public string? Language { get; init; }

    /// <summary>True when the run has no window (ads complete by themselves, nothing is drawn).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>The data folder of this run (where analytics.db lives), or null for a memory-only run.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The launch settings of the current runtime (the defaults when the host set none).</summary>
    public static GameConfig Current => Runtime.Current.Service<GameConfig>() ?? Default;

    public static readonly GameConfig Default = new();
}
