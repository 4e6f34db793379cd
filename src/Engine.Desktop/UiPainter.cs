/*
 * Paint walks the command list in order, so later commands cover earlier ones, and hands each to
 * Image or Text, which turn the game's pixel rectangle into framebuffer pixels and queue quads in
 * raylib's batch. Partial fills narrow the GL scissor for one command and then set it back to the
 * game area. Scissor state applies when the batch is flushed, not when a quad is queued, so each
 * scissor change here follows a Flush. The draw count is kept by calling Uses before each raylib
 * draw. Paint sets no scissor on entry, so the first commands draw under the one the caller left.
 */
using System.Numerics;
using Raylib_cs;
using Color = TowerBlade.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Draws UI commands over the game area: rounded rectangles and sprites (whole, or filled
/// horizontally, vertically or like a clock hand from twelve), and texts in the game's fonts with
/// alignment, an outline, wrapping at the element's width and shrinking (down to two thirds) when
/// a text is too tall for its element, as translated texts often are.
/// </summary>
internal sealed class UiPainter
{
    private readonly DesktopWindow _window;
    private readonly GameFonts _fonts;
    private readonly TextureCache _textures;

    private readonly GlyphRunCache _runs;

    public UiPainter(DesktopWindow window, GameFonts fonts, TextureCache textures, GlyphRunCache runs)
    {
        _runs = runs;
        _window = window;
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>A rectangle from the game's pixels (bottom-left origin) to framebuffer pixels (top-left origin).</summary>
    private Rectangle ToScreen(Rect r)
    {
        // The y axis flips, so the top edge comes from the rectangle's upper side: with an area
        // 720 high at Y 0, a box at Y 10 and 50 high starts at 720 - 60 = 660.
        var a = _window.Area;
        return new Rectangle(a.X + r.X, a.Y + a.Height - (r.Y + r.Height), r.Width, r.Height);
    }

    /// <summary>
    /// Both fields are reset by Paint; 0 in _lastTexture means no run is open, so the next texture
    /// starts a new one.
    /// </summary>
    private int _draws;
    private uint _lastTexture;

    /// <summary>Draws the commands; returns about how many draw calls raylib's batch made of them (one per texture run between flushes).</summary>
    public int Paint(List<UiDrawCommand> commands)
    {
        _draws = 0;
        _lastTexture = 0;
        foreach (var c in commands)
        {
            if (c.Kind == UiDrawKind.Image) Image(c);
            else Text(c);
        }
        Flush();
        RestoreAreaScissor();
        return _draws;
    }

    private void Flush()
    {
        // After a flush even the same texture needs a new draw call, so forgetting it makes Uses
        // count one.
        _lastTexture = 0;
        Rlgl.DrawRenderBatchActive();
    }

    private void Uses(uint texture)
    {
        if (texture == _lastTexture) return;
        _lastTexture = texture;
        _draws++;
    }

    private void RestoreAreaScissor()
    {
        var (ox, oy) = _window.AreaGlOrigin;
        Rlgl.Scissor(ox, oy, _window.Area.Width, _window.Area.Height);
    }

    /// <summary>Limits drawing to a framebuffer rectangle (top-left origin) inside the game area.</summary>
    private void Clip(Rectangle r)
    {
        // Quads already queued must go out under the old scissor, or they would be cut by the new
        // one.
        Flush();
        var a = _window.Area;
        float x0 = MathF.Max(r.X, a.X), y0 = MathF.Max(r.Y, a.Y);
        float x1 = MathF.Min(r.X + r.Width, a.X + a.Width), y1 = MathF.Min(r.Y + r.Height, a.Y + a.Height);
        // A rectangle wholly outside the area gives a negative extent, held at 0 so that nothing
        // is drawn.
        int w = Math.Max(0, (int)MathF.Ceiling(x1 - x0)), h = Math.Max(0, (int)MathF.Ceiling(y1 - y0));
        // GL measures the scissor from the bottom of the framebuffer, hence the flip by its full
        // height.
        Rlgl.Scissor((int)MathF.Floor(x0), _window.FramebufferHeight - (int)MathF.Floor(y0) - h, w, h);
    }

    /// <summary>
    /// A partial radial fill takes precedence over the sprite, and a sprite over rounded corners. A
    /// fill of 0.999 or more counts as whole and skips clipping.
    /// </summary>
    private void Image(in UiDrawCommand c)
    {
        var rect = ToScreen(c.PixelRect);
        var color = RaylibRenderer.ToRl(c.Color);
        var sprite = _textures.Get(c.Sprite);
        bool partial = c.Fill != FillMethod.None && c.FillAmount < 0.999f;
        if (partial && c.Fill is FillMethod.Horizontal or FillMethod.Vertical)
            Clip(ToScreen(UiDrawListBuilder.FilledPart(c.PixelRect, c.Fill, c.FillAmount)));

        if (partial && c.Fill == FillMethod.Radial360)
        {
            var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            bool round = c.CornerRadius >= MathF.Min(rect.Width, rect.Height) * 0.5f - 0.5f;
            // A disc needs half the shorter side; any other shape takes half the diagonal, so the
            // sector reaches the corners and the clip trims the rest.
            float radius = round ? MathF.Min(rect.Width, rect.Height) * 0.5f : new Vector2(rect.Width, rect.Height).Length() * 0.5f;
            if (!round) Clip(rect);
            Uses(Rlgl.GetTextureIdDefault());
            int segments = Math.Clamp((int)(radius * c.FillAmount / 2f), 8, 128);
            // Angle -90 is twelve o'clock and, with y pointing down, growing angles run clockwise:
            // a fill of 0.25 ends at 0, three o'clock.
            Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * c.FillAmount, segments, color);
        }
        else if (sprite is { } tex)
        {
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            Uses(tex.Id);
            Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, color);
        }
        else if (c.CornerRadius > 0.5f)
        {
            // Raylib wants the radius as a share of half the shorter side: radius 10 on a 100 by
            // 40 box gives 20 / 40 = 0.5.
            float roundness = Math.Clamp(2f * c.CornerRadius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
            int segments = Math.Clamp((int)(c.CornerRadius / 2f), 4, 24);
            Uses(Rlgl.GetTextureIdDefault());
            Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        }
        else
        {
            Uses(Rlgl.GetTextureIdDefault());
            Raylib.DrawRectangleRec(rect, color);
        }

        if (partial) RestoreAreaScissorAfterClip();
    }

    private void RestoreAreaScissorAfterClip()
    {
        Flush();
        RestoreAreaScissor();
    }

    private void Text(in UiDrawCommand c)
    {
        var chain = c.Bold ? _fonts.Bold : _fonts.Regular;
        var rect = ToScreen(c.PixelRect);
        var run = _runs.Box(chain, c.Text!, c.FontSize, rect.Width, rect.Height, c.Align);
        var color = RaylibRenderer.ToRl(c.Color);
        if (c.Outline is { } outline && c.OutlineWidth > 0f)
        {
            // Multiplying by the text's alpha makes the outline fade along with it.
            var oc = RaylibRenderer.ToRl(outline.WithAlpha(outline.A * c.Color.A));
            int dirs = c.OutlineWidth > 2.5f ? 16 : 8;
            // The outline is the whole run drawn again at even steps round a circle, 45 degrees
            // apart for 8 copies, before the text so that the text lies on top.
            for (int d = 0; d < dirs; d++)
            {
                float a = d * MathF.PI * 2f / dirs;
                Draw(run, rect, new Vector2(MathF.Cos(a), MathF.Sin(a)) * c.OutlineWidth, oc);
            }
        }
        Draw(run, rect, Vector2.Zero, color);
    }

    private void Draw(GlyphRun run, Rectangle box, Vector2 shift, RlColor color)
    {
        foreach (var line in run.Lines)
        {
            // Only the line's origin is rounded to whole pixels; the shift is added afterwards, so
            // fractional outline offsets survive.
            var origin = new Vector2(MathF.Round(box.X + line.Offset.X), MathF.Round(box.Y + line.Offset.Y)) + shift;
            for (int q = line.First; q < line.First + line.Count; q++)
            {
                var g = run.Quads[q];
                var dst = new Rectangle(origin.X + g.Target.X, origin.Y + g.Target.Y, g.Target.Width, g.Target.Height);
                Uses(g.Texture.Id);
                Raylib.DrawTexturePro(g.Texture, g.Source, dst, Vector2.Zero, 0f, color);
            }
        }
    }
}
