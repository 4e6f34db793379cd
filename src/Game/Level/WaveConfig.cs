namespace TowerBlade.Game.Level;

/// <summary>One wave of a level: its spawn records, spawned in order.</summary>
public sealed class WaveConfig
{
    public EnemyConfig[] enemies = [];
}
