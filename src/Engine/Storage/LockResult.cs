namespace TowerBlade.Engine.Storage;

/// <summary>What happened when the game asked for its data folder's instance lock.</summary>
public enum LockResult
{
    /// <summary>This copy holds the lock for the run.</summary>
    Taken,
    /// <summary>Another copy of the game holds it.</summary>
    Held,
    /// <summary>No lock file can be made in the folder (it cannot be written).</summary>
    Unavailable,
}
