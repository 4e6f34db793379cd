using TowerBlade.App;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tests.App;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--frames", "--frames abc")]
    [InlineData("--frames", "--frames -1")]
    [InlineData("--level", "--level 0")]
    [InlineData("--seconds", "--seconds soon")]
    [InlineData("--window", "--window 540by960")]
    [InlineData("--window", "--window 10x10")]
    [InlineData("--lang", "--lang e$")]
    [InlineData("--seed", "--seed")]
    [InlineData("--teleport", "--teleport")]
    [InlineData("--screenshot", "--headless --screenshot shot.png")]
    public void A_bad_option_is_named_and_exits_with_2(string named, string commandLine)
    {
        var err = new StringWriter();
        int rc = Program.Run(commandLine.Split(' '), new StringWriter(), err);
        Assert.Equal(Program.ExitBadOption, rc);
        Assert.Contains(named, err.ToString());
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
            Assert.Contains("--headless", err.ToString());
            Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing is written when the window cannot open");
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void Good_options_parse_into_their_values()
    {
        var o = AppOptions.Parse("--data-dir d --level 4 --seed -3 --headless --frames 10 --seconds 2.5 --window 720x1280 --lang vi --scene Empty".Split(' '));
        Assert.Equal(("d", 4, -3, true, 10, 2.5f), (o.DataDir, o.Level, o.Seed!.Value, o.Headless, o.Frames!.Value, o.Seconds!.Value));
        Assert.Equal((720, 1280, "vi", "Empty"), (o.WindowWidth!.Value, o.WindowHeight!.Value, o.Lang, o.Scene));
        Assert.Equal(7, AppOptions.Parse(new[] { "--level=7" }).Level);
    }

    [Fact]
    public void A_headless_run_boots_with_saved_data_and_leaves_a_store_in_a_fresh_data_folder()
    {
        var data = Path.Combine(_dir, "data");
        int rc = Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", data }, new StringWriter(), new StringWriter());
        Assert.Equal(Program.ExitOk, rc);
        var store = SqliteStore.Open(data, new Log());
        Assert.Equal(1, store.GetInt("Number_Section"));
        Assert.Equal(1, store.GetInt("setting_sound"));
        Assert.True(store.HasKey("Date_Install"));
        ((IDisposable)store).Dispose();

        Assert.Equal(Program.ExitBadOption, Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", data, "--scene", "Nowhere" }, new StringWriter(), new StringWriter()));
    }
}
