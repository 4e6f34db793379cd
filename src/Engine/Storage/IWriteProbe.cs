namespace TowerBlade.Engine.Storage;

/// <summary>
/// Answers whether the game may write a file or a folder before it tries. The store asks it instead
/// of reading permission bits, so a folder that refuses writes for any reason (permissions, a
/// read-only mount, an immutable flag) is found the same way, and tests can stand in a folder that
/// refuses writes even when they run with full rights.
/// </summary>
public interface IWriteProbe
{
    /// <summary>True when a new file can be made in <paramref name="folder"/> (an existing folder).</summary>
    bool CanWriteFolder(string folder);

    /// <summary>True when the existing file at <paramref name="file"/> can be opened for writing.</summary>
    bool CanWriteFile(string file);
}
