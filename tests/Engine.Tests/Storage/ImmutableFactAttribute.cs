using System.Diagnostics;

namespace TowerBlade.Engine.Tests.Storage;

/// <summary>
/// A test that needs `chattr +i`: the one way to make a file or folder refuse writes even to root,
/// which these tests usually run as. Skipped, saying why, where the flag cannot be set.
/// </summary>
public sealed class ImmutableFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public ImmutableFactAttribute()
    {
        if (WhyNot.Value is { } why) Skip = why;
    }

    /// <summary>Sets or clears the immutable flag; false when chattr refused.</summary>
    public static bool Set(string path, bool on)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { on ? "+i" : "-i", path }) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux's chattr";
        var dir = Path.Combine(Path.GetTempPath(), "tb-chattr-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "f");
        File.WriteAllText(file, "x");
        try
        {
            if (!Set(file, true)) return "chattr +i is not available or not permitted here";
            try
            {
                File.AppendAllText(file, "y");
                return "chattr +i did not stop a write on this file system";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        finally
        {
            Set(file, false);
            Directory.Delete(dir, true);
        }
    }
}
