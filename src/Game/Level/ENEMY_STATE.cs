namespace TowerBlade.Game.Level;

/// <summary>Where an enemy is in its run at the tower.</summary>
public enum ENEMY_STATE
{
    /// <summary>Falling from its spawn point, frozen after the level ended, or resting in the pool.</summary>
    FREE = 0,
    /// <summary>Running along its lane towards the tower.</summary>
    RUN = 1,
    /// <summary>Climbing the tower's face.</summary>
    CLIMB = 2,
    /// <summary>Standing on top of the tower.</summary>
    ONTOP = 3,
    /// <summary>Killed; back in the pool.</summary>
    DIE = 4,
}
