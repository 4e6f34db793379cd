namespace TowerBlade.Engine.Storage;

/// <summary>
/// The saved data is held by another program (a second copy of the game, or anything else that
/// locked save.db) and stayed locked for the whole short wait. Nothing was read or written.
/// </summary>
public sealed class StoreBusyException(string folder, string detail)
    : Exception($"The saved data in '{folder}' is in use by another program ({detail}).")
{
    public string Folder { get; } = folder;
}
