namespace TowerBlade.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy is using. The lock is the
/// operating system's exclusive lock on the file "tower-blade.lock" in the folder, held open for the
/// whole run; the system drops it when the process ends, however it ends, so a killed game never
/// leaves a stale lock behind. The file itself is left in place on purpose: deleting it at exit
/// would race with a copy that is just starting.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "tower-blade.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    public string Path => _file.Name;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (an existing folder). Returns
    /// <see cref="LockResult.Taken"/> with the lock, <see cref="LockResult.Held"/> when another copy
    /// holds it, or <see cref="LockResult.Unavailable"/> when no lock file can be made there (a
    /// read-only folder: nothing can be saved there anyway, so two copies cannot harm each other).
    /// </summary>
    public static LockResult TryTake(string folder, out InstanceLock? taken)
    {
        taken = null;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock on Unix, a share lock on Windows)
            // that another open of the file with FileShare.None refuses at once, in any process.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new InstanceLock(file);
            return LockResult.Taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock file and none can be made (or a folder sits on its name): nothing to take.
            return File.Exists(path) ? HeldOrUnwritable(path) : LockResult.Unavailable;
        }
    }

    /// <summary>The file exists and could not be locked: held by a copy, or simply not writable.</summary>
    private static LockResult HeldOrUnwritable(string path)
    {
        try
        {
            // Reading needs no write permission; a shared open is refused only while someone holds the lock.
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return LockResult.Unavailable;
        }
        catch (IOException)
        {
            return LockResult.Held;
        }
        catch (UnauthorizedAccessException)
        {
            return LockResult.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();
}
