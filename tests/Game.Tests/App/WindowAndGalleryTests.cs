using TowerBlade.Engine.Desktop;

namespace TowerBlade.Game.Tests.App;

public sealed class WindowAndGalleryTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]       // fits: unchanged
    [InlineData(1280, 1024, 1280, 1024, 1280, 1024)]   // exactly the screen still fits
    [InlineData(16384, 16384, 1280, 1024, 921, 921)]   // square kept square, nine tenths of the height
    [InlineData(1080, 1920, 1920, 1080, 546, 972)]     // portrait on a landscape screen, shape kept
    [InlineData(4000, 500, 1280, 1024, 1152, 144)]     // too wide only
    [InlineData(16384, 16384, 0, 0, 16384, 16384)]     // screen unknown: left to the window system
    public void A_window_larger_than_the_screen_is_fitted_with_its_shape_kept(int w, int h, int sw, int sh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowedOptions.FitToScreen(w, h, sw, sh));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(11, 1)]
    [InlineData(0, 10)]
    [InlineData(-100000, 10)]
    [InlineData(int.MaxValue, 7)]
    [InlineData(int.MinValue, 2)]
    public void Gallery_page_numbers_wrap_round_without_overflow(int page, int expected)
    {
        Assert.Equal(expected, GalleryPager.Wrap(page, 10));
    }

    [Theory]
    [InlineData("3", true, 3)]
    [InlineData(" 10 ", true, 10)]
    [InlineData("0", false, 0)]
    [InlineData("11", false, 0)]
    [InlineData("-100000", false, 0)]
    [InlineData("99999999999", false, 0)]
    [InlineData("2.5", false, 0)]
    public void Only_an_existing_page_is_accepted_from_the_environment(string text, bool ok, int page)
    {
        Assert.Equal(ok, GalleryPager.TryParsePage(text, 10, out int got));
        if (ok) Assert.Equal(page, got);
    }
}
