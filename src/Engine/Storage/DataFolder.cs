using Microsoft.Data.Sqlite;

namespace TowerBlade.Engine.Storage;

/// <summary>Where the game keeps its saved data on each desktop system.</summary>
public static class DataFolder
{
    public const string AppFolderName = "TowerBlade";

    /// <summary>XDG data home on Linux, local AppData on Windows, Application Support on macOS.</summary>
    public static string Default()
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(baseDir, AppFolderName);
    }
}
