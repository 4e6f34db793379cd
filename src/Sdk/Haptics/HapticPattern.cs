namespace TowerBlade.Sdk.Haptics;

/// <summary>The haptic patterns the game plays.</summary>
public enum HapticPattern
{
    /// <summary>A short, light tap (a boss cut, a bonus balloon).</summary>
    LightImpact,
    /// <summary>A firmer tap (an enemy killed).</summary>
    MediumImpact,
    /// <summary>A rough double knock (an explosion).</summary>
    Failure,
}
