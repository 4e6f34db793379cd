namespace TowerBlade.Game.Level;

/// <summary>One spawn record of a wave.</summary>
public sealed class EnemyConfig
{
    /// <summary>Which template: 0–99 pick an ordinary enemy by index, 100 and above a boss by index id − 100.</summary>
    public int id;

    /// <summary>Lateral place of the lane, from the director's left edge (0) to its right edge (1); outside 0–1 extrapolates.</summary>
    public float path;

    /// <summary>Seconds to wait after this spawn before the next one of the wave; 0 spawns the next at once.</summary>
    public float nextDelay;

    /// <summary>The enemy carries a bomb.</summary>
    public bool useBomb;

    /// <summary>Hit points (the enemy clamps it to at least 1).</summary>
    public float hp = 1f;

    /// <summary>Overwritten with the level's climbing speed whenever the cursor yields the record.</summary>
    public float climbSpeed = 1f;
}
