namespace TowerBlade.Engine.Storage;

/// <summary>Finds out by trying: a throwaway file in the folder, an open for writing of the file.</summary>
public sealed class WriteProbe : IWriteProbe
{
    public static readonly WriteProbe Instance = new();

    public bool CanWriteFolder(string folder)
    {
        // A fresh name per probe: two probes of one folder at once (two runtimes in one process) must not collide.
        var probe = Path.Combine(folder, $".write-probe-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool CanWriteFile(string file)
    {
        try
        {
            using var _ = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
