using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    // window, expected game area (x, y, w, h)
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1000, 700, 303, 0, 394, 700)]
    [InlineData(1080, 2340, 0, 0, 1080, 2340)]
    [InlineData(600, 2000, 0, 300, 600, 1400)]
    public void Wide_windows_get_a_centred_portrait_game_and_tall_ones_use_their_height_up_to_nine_by_twenty_one(int w, int h, int x, int y, int aw, int ah)
    {
        var area = Letterbox.Fit(w, h);
        Assert.Equal(aw, area.Width);
        Assert.Equal(ah, area.Height);
        Assert.Equal(x, area.X);
        Assert.Equal(y, area.Y);
    }

    [Theory]
    // window position (top-left origin, framebuffer px), window size, cursor scale → game position (bottom-left origin)
    [InlineData(656f, 1080f, 1920, 1080, 1f, 0f, 0f)]        // bottom-left corner of the game
    [InlineData(960f, 540f, 1920, 1080, 1f, 304f, 540f)]      // centre
    [InlineData(100f, 540f, 1920, 1080, 1f, -556f, 540f)]     // on the left bar: outside, and says so
    [InlineData(270f, 480f, 1080, 1920, 2f, 540f, 960f)]      // a point-based cursor on a 2× display
    public void Cursor_positions_become_game_pixels_from_the_bottom_left(float cx, float cy, int w, int h, float scale, float gx, float gy)
    {
        var area = Letterbox.Fit(w, h);
        var framebuffer = Letterbox.CursorToFramebuffer(new Vector2(cx, cy), new Vector2(scale));
        var game = Letterbox.WindowToGame(framebuffer, area);
        Assert.Equal(new Vector2(gx, gy), game);
        Assert.Equal(framebuffer, Letterbox.GameToWindow(game, area));
    }
}
