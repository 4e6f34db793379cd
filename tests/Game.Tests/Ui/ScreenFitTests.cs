/*
 * Checks how tall screens change the camera viewport and canvas scaling, and that the global
 * settings outlive a scene load. Both tests use a real runtime with a chosen screen or scene and
 * read the component fields afterwards.
 */
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Ui;

public class ScreenFitTests
{
    /// <summary>
    /// The band appears only below a width to height ratio of 0.5. For 1080x2400 the ratio is 0.45,
    /// so the height is 0.45 / 0.5 = 0.9 and y is (1 - 0.9) / 2 = 0.05. For 1080x2340 it is 0.4615,
    /// giving 0.92308 and 0.03846.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 0.5f)]       // 0.5625: nothing changes
    [InlineData(1080, 2160, 0f, 1f, 0.5f)]       // exactly 2:1: the tests are strict
    [InlineData(1080, 2400, 0.05f, 0.9f, 0f)]    // 0.45: a centred band, the UI scales by width
    [InlineData(1080, 2340, 0.03846f, 0.92308f, 0f)]
    [InlineData(1920, 1080, 0f, 1f, 0.5f)]       // a wide window keeps everything
    public void Tall_screens_get_a_centred_band_and_a_width_matched_canvas(int w, int h, float y, float height, float match)
    {
        using var rt = new Runtime(new RuntimeOptions { ScreenWidth = w, ScreenHeight = h });
        using var _ = rt.MakeCurrent();
        var cam = rt.CreateObject("camera");
        cam.SetActive(false);
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<CameraAuto>();
        cam.SetActive(true);
        var ui = rt.CreateObject("ui");
        ui.SetActive(false);
        var canvas = ui.AddComponent<Canvas>();
        // Starts at 0.5, so the expected 0.5 means the value was left alone and 0 means it was
        // changed.
        canvas.MatchWidthOrHeight = 0.5f;
        ui.AddComponent<CanvasAutoScale>();
        ui.SetActive(true);

        Assert.Equal(0f, camera.Viewport.X);
        Assert.Equal(1f, camera.Viewport.Width);
        Assert.Equal(y, camera.Viewport.Y, 4);
        Assert.Equal(height, camera.Viewport.Height, 4);
        Assert.Equal(match, canvas.MatchWidthOrHeight);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
    }

    [Fact]
    public void The_readout_settles_at_sixty_and_the_settings_live_for_the_run()
    {
        using var rt = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        using var _ = rt.MakeCurrent();
        // The config must be in place before the scene loads, since the settings object takes its
        // fixLevel from it.
        rt.SetService(new TowerBlade.Game.Core.GameConfig { FixLevel = 4 });
        rt.Scenes.Register("Tower", r => r.CreateObject("settings").AddComponent<GlobalSetting>());
        rt.LoadSceneNow("Tower");
        var settings = GlobalSetting.Instance;
        var label = rt.CreateObject("fps").AddComponent<UiText>();
        settings.tvFps = label;
        GlobalSetting.ToggleFrameRate(rt);
        rt.RunFrames(300);
        // 16.7 ms is 1000 / 60 rounded to one decimal.
        Assert.Equal("60fps 16.7ms", label.Text);
        Assert.Equal(4, settings.fixLevel);
        Assert.Equal(60, rt.Screen.TargetFrameRate);
        Assert.True(rt.Screen.NeverSleep);

        // The flag marks the first instance. Loading the scene creates another GlobalSetting, and
        // after one frame only the marked one may remain.
        settings.isShowPopup = true;
        rt.LoadSceneNow("Tower");
        rt.Step(Runtime.FrameTime);
        Assert.Equal(1, rt.Count<GlobalSetting>());
        Assert.Same(settings, GlobalSetting.Instance);
        Assert.True(GlobalSetting.Instance.isShowPopup);
    }
}
