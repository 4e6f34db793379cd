/*
 * Checks how launch values are read, how the frame-rate readout is switched and how a counter's
 * text is mixed. The parsers get the runtime as an argument and report unknown values to its log.
 * The readout test needs a current runtime and stepped frames, while the mixing is checked as a
 * plain function.
 */
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Ui;

/// <summary>The launch switches of the interface: the language asked for, the screen to open, the frame-rate readout.</summary>
public class InterfaceSetupTests
{
    /// <summary>
    /// Case is ignored, a region after "-" or "_" is dropped, and "ja", "ko" and the like map to
    /// the table's own codes. Unknown and empty both give null, but only the unknown one is warned
    /// about.
    /// </summary>
    [Theory]
    [InlineData("vi", "VI")]
    [InlineData("JP", "JP")]
    [InlineData("ja", "JP")]
    [InlineData("ko", "KR")]
    [InlineData("zh-CN", "ZH")]
    [InlineData("pt_BR", "PT")]
    [InlineData("xx", null)]
    [InlineData("", null)]
    public void A_launch_language_is_read_as_the_tables_code_or_left_to_the_system(string asked, string? code)
    {
        using var rt = new Runtime();
        Assert.Equal(code, InterfaceSetup.LaunchLanguage(rt, asked));
        Assert.Equal(asked == "xx", rt.Log.Contains("'xx' is not a language", LogLevel.Warning));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("won", "won", false)]
    [InlineData(" Settings ", "settings", false)]
    [InlineData("shop", null, true)]
    public void The_screen_switch_accepts_only_the_states_it_knows(string? value, string? state, bool warned)
    {
        using var rt = new Runtime();
        // The lookup is passed in as a function, so no real environment is touched; spaces and
        // case are normalised before the value is matched.
        Assert.Equal(state, UiShowcase.Asked(rt, _ => value));
        Assert.Equal(warned, rt.Log.Contains(UiShowcase.Variable, LogLevel.Warning));
    }

    [Fact]
    public void F3_shows_the_frame_rate_readout_and_hides_it_again()
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        using var _ = rt.MakeCurrent();
        var setting = rt.CreateObject("GlobalSetting").AddComponent<GlobalSetting>();
        setting.tvFps = rt.CreateObject("fps").AddComponent<UiText>();
        rt.Step(Runtime.FrameTime);
        Assert.False(setting.tvFps.Enabled);
        // The switch is called directly, with no key press simulated, and its effect is read after
        // a step.
        GlobalSetting.ToggleFrameRate(rt);
        rt.Step(Runtime.FrameTime);
        Assert.True(setting.tvFps.Enabled);
        Assert.EndsWith("ms", setting.tvFps.Text);
        GlobalSetting.ToggleFrameRate(rt);
        rt.Step(Runtime.FrameTime);
        Assert.False(setting.tvFps.Enabled);

        // Hidden, it is not rewritten while the rate changes (a string a frame when frames run fast),
        // and it shows the current rate as soon as it is shown again.
        var shown = setting.tvFps.Text;
        for (int i = 0; i < 30; i++) rt.Step(Runtime.FrameTime / 4f);
        // Same compares references, so even an equal but newly built string would fail.
        Assert.Same(shown, setting.tvFps.Text);
        GlobalSetting.ToggleFrameRate(rt);
        rt.Step(Runtime.FrameTime / 4f);
        Assert.NotEqual(shown, setting.tvFps.Text);
    }

    /// <summary>
    /// The share p applies to the longer length. From "99" to "1000" at 0.5, two of four characters
    /// are taken from the target, "10", and the source has none left after them. From "1000" to
    /// "99" it is "99" followed by the source's remaining "00".
    /// </summary>
    [Theory]
    [InlineData("100", "250", 0f, "100")]
    [InlineData("100", "250", 0.34f, "200")]
    [InlineData("100", "250", 0.67f, "250")]
    [InlineData("99", "1000", 0.5f, "10")]
    [InlineData("1000", "99", 0.5f, "9900")]
    [InlineData("1000", "99", 1f, "99")]
    public void A_counter_changes_its_characters_from_the_left(string from, string to, float p, string shown) =>
        Assert.Equal(shown, UiTweens.Mix(from, to, p));
}
