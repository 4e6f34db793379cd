using TowerBlade.App;
using TowerBlade.Game.Tests.Rendering;

namespace TowerBlade.Game.Tests.App;

/// <summary>
/// Starts without a usable display. The test changes the process's DISPLAY, which every window test
/// reads too, so it runs in the window collection, alone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-nodisplay-" + Guid.NewGuid().ToString("N"));

    public NoDisplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":59")] // set, but nothing listens there: opening a window would crash the process
    public void Without_a_display_the_window_is_not_opened_and_the_message_points_at_headless(string? display)
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var err = new StringWriter();
            int rc = Program.Run(new[] { "--frames", "1", "--data-dir", Path.Combine(_dir, "data") }, new StringWriter(), err);
            Assert.Equal(Program.ExitFailure, rc);
            Assert.Contains("--headless", Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing is written when the window cannot open");
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
