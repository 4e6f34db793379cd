namespace TowerBlade.Game.Level;

/// <summary>
/// One authored level: its waves in play order and the climbing speed of every enemy in it.
/// Levels are stored as JSON files in assets/levels (one per level) and checked when loaded.
/// </summary>
public sealed class DataLevel
{
    /// <summary>The number the author gave the level. Nothing reads it: a level is chosen by its place in the list.</summary>
    public int level;

    /// <summary>The waves, played in order. Every wave holds at least one enemy.</summary>
    public WaveConfig[] waves = [];

    /// <summary>Climbing speed (units per second) of every enemy of the level once it has climbed for 0.3 s.</summary>
    public float climbSpeed = 1f;
}
