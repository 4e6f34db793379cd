using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.App;

/// <summary>
/// Checks the options and the environment's overrides against the file system before anything
/// starts, so a run that would fail at its end (a screenshot that cannot be written) or silently do
/// something else (a data folder that is a file) stops at once with one line naming the culprit.
/// Nothing is created here; the probe's throwaway file is all that touches the disk.
/// </summary>
public static class StartChecks
{
    public const string AssetsVariable = "TOWERBLADE_ASSETS";
    public const string AtlasDumpVariable = "TOWERBLADE_DUMP_ATLAS";

    /// <summary>Throws <see cref="OptionException"/> naming the option or variable at fault.</summary>
    public static StartPlan Check(AppOptions options, LaunchContext context)
    {
        var probe = context.Probe;
        string dataFolder = options.DataDir is null ? DataFolder.Default() : CheckFolderToMake("--data-dir", options.DataDir, probe, mustBeWritable: false);

        string? screenshot = null;
        if (options.Screenshot is not null)
        {
            screenshot = FullPath("--screenshot", options.Screenshot);
            if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new OptionException("--screenshot", $"saves a PNG and needs a file name ending in .png, got '{options.Screenshot}'");
            if (Directory.Exists(screenshot))
                throw new OptionException("--screenshot", $"names a folder, not a file: '{screenshot}'");
            if (File.Exists(screenshot) && !probe.CanWriteFile(screenshot))
                throw new OptionException("--screenshot", $"cannot overwrite '{screenshot}': the file is read-only");
            var folder = Path.GetDirectoryName(screenshot)!;
            CheckFolderToMake("--screenshot", folder, probe, mustBeWritable: true, what: $"the folder of '{screenshot}'");
        }

        string? assets = null;
        if (context.Environment(AssetsVariable) is { Length: > 0 } assetsText)
        {
            assets = FullPath(AssetsVariable, assetsText);
            if (!Directory.Exists(assets))
                throw new OptionException(AssetsVariable, $"needs the path of an existing assets folder, got '{assetsText}'");
        }

        int? page = null;
        if (context.Environment(GalleryScene.PageVariable) is { Length: > 0 } pageText)
        {
            if (!GalleryPager.TryParsePage(pageText, GalleryScene.PageCount, out int p))
                throw new OptionException(GalleryScene.PageVariable, $"needs a page number from 1 to {GalleryScene.PageCount}, got '{pageText}'");
            page = p;
        }

        if (context.Environment(AtlasDumpVariable) is { Length: > 0 } dumpText)
        {
            var dump = FullPath(AtlasDumpVariable, dumpText);
            if (!Directory.Exists(dump))
                throw new OptionException(AtlasDumpVariable, $"needs the path of an existing folder, got '{dumpText}'");
            if (!probe.CanWriteFolder(dump))
                throw new OptionException(AtlasDumpVariable, $"names a folder that cannot be written: '{dump}'");
        }

        CheckPlayTools(options, probe);

        return new StartPlan
        {
            DataFolder = dataFolder,
            DataFolderGiven = options.DataDir is not null,
            AssetsFolder = assets,
            GalleryPage = page,
            Screenshot = screenshot,
        };
    }

    /// <summary>The recording must be writable, the replay readable and the report's folder makeable, before anything runs.</summary>
    private static void CheckPlayTools(AppOptions options, IWriteProbe probe)
    {
        if (options.Record is { } record)
        {
            var file = FullPath("--record", record);
            if (Directory.Exists(file)) throw new OptionException("--record", $"names a folder, not a file: '{file}'");
            if (File.Exists(file) && !probe.CanWriteFile(file)) throw new OptionException("--record", $"cannot overwrite '{file}': the file is read-only");
            CheckFolderToMake("--record", Path.GetDirectoryName(file)!, probe, mustBeWritable: true, what: $"the folder of '{file}'");
        }
        if (options.Replay is { } replay)
        {
            var file = FullPath("--replay", replay);
            if (Directory.Exists(file)) throw new OptionException("--replay", $"names a folder, not a replay file: '{file}'");
            if (!File.Exists(file)) throw new OptionException("--replay", $"needs an existing replay file, but there is none at '{file}'");
        }
        if (options.BalanceReport is { } report)
            CheckFolderToMake("--balance-report", report, probe, mustBeWritable: true);
    }

    private static string FullPath(string option, string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionException(option, $"needs a usable path, got '{path}' ({e.Message})");
        }
    }

    /// <summary>
    /// A folder that exists, or can be made: no file sits on it or on any folder above it, and the
    /// nearest folder that exists can be written. A data folder that exists may refuse writes (the
    /// game then plays from memory and says so); a screenshot's may not. Returns its full path.
    /// </summary>
    private static string CheckFolderToMake(string option, string path, IWriteProbe probe, bool mustBeWritable, string? what = null)
    {
        var full = FullPath(option, path);
        what ??= $"'{full}'";
        string? existing = full;
        while (existing is not null && !Directory.Exists(existing))
        {
            if (File.Exists(existing))
            {
                throw new OptionException(option, existing == full
                    ? $"needs a folder, but {what} is a file"
                    : $"cannot make {what}: '{existing}' is a file");
            }
            existing = Path.GetDirectoryName(existing);
        }
        if (existing is null)
            throw new OptionException(option, $"cannot make {what}: no part of it exists");
        if (existing != full && !probe.CanWriteFolder(existing))
            throw new OptionException(option, $"cannot make {what}: the folder '{existing}' cannot be written");
        if (existing == full && mustBeWritable && !probe.CanWriteFolder(existing))
            throw new OptionException(option, $"cannot write into {what}: the folder '{full}' cannot be written");
        return full;
    }
}
