using TowerBlade.App;
using TowerBlade.Engine.Storage;
using TowerBlade.Game.Tests.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace TowerBlade.Game.Tests.App;

/// <summary>
/// A windowed start makes its window, hidden, while the level files, the saves and the game's
/// registration are done beside it. A start that stops there says what it always said, and leaves
/// no window behind and the saves as they were.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFirstStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("towerblade-window-first-").FullName;
    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The game's assets with level 2's file cut short.</summary>
    private string BrokenAssets()
    {
        var assets = Path.Combine(_dir, "assets");
        var source = AssetLibrary.FindDefault().Root!;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(assets, "levels", "level-002.json"), "{ \"level\": 2, ");
        return assets;
    }

    [WindowTheory]
    [InlineData("a bad level file", Program.ExitBadOption, "TowerBlade: assets/levels/level-002.json: ")]
    [InlineData("another copy running", Program.ExitFailure, "Tower Blade is already running with the data folder")]
    [InlineData("an unknown scene", Program.ExitBadOption, "TowerBlade: --scene 'Nowhere' is not a scene")]
    public void A_windowed_start_that_stops_says_why_and_leaves_no_window(string why, int code, string message)
    {
        string? assets = why == "a bad level file" ? BrokenAssets() : null;
        InstanceLock? held = null;
        if (why == "another copy running")
        {
            Directory.CreateDirectory(Data);
            Assert.Equal(LockResult.Taken, InstanceLock.TryTake(Data, out held));
        }
        var args = new List<string> { "--frames", "1", "--data-dir", Data };
        if (why == "an unknown scene") args.AddRange(["--scene", "Nowhere"]);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int rc;
        try
        {
            rc = Program.Run(args, new LaunchContext
            {
                Stdout = stdout,
                Stderr = stderr,
                Environment = name => name == "TOWERBLADE_ASSETS" ? assets : System.Environment.GetEnvironmentVariable(name),
                FallbackLogFolder = Path.Combine(_dir, "fallback-log"),
            });
        }
        finally
        {
            held?.Dispose();
        }

        Assert.Equal(code, rc);
        Assert.Contains(message, stderr.ToString());
        Assert.False(Raylib.IsWindowReady(), "the window made ahead is still open");
        // A bad level file stops the start before the saves are opened.
        if (why == "a bad level file") Assert.False(File.Exists(Path.Combine(Data, "save.db")), "the saves were opened");
    }
}
