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

    public UiPainter(DesktopWindow window, GameFonts fonts, TextureCache textures)
    {
        _window = window;
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>A rectangle from the game's pixels (bottom-left origin) to framebuffer pixels (top-left origin).</summary>
    private Rectangle ToScreen(Rect r)
    {
        var a = _window.Area;
        return new Rectangle(a.X + r.X, a.Y + a.Height - (r.Y + r.Height), r.Width, r.Height);
    }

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
        Flush();
        var a = _window.Area;
        float x0 = MathF.Max(r.X, a.X), y0 = MathF.Max(r.Y, a.Y);
        float x1 = MathF.Min(r.X + r.Width, a.X + a.Width), y1 = MathF.Min(r.Y + r.Height, a.Y + a.Height);
        int w = Math.Max(0, (int)MathF.Ceiling(x1 - x0)), h = Math.Max(0, (int)MathF.Ceiling(y1 - y0));
        Rlgl.Scissor((int)MathF.Floor(x0), _window.FramebufferHeight - (int)MathF.Floor(y0) - h, w, h);
    }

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
            float radius = round ? MathF.Min(rect.Width, rect.Height) * 0.5f : new Vector2(rect.Width, rect.Height).Length() * 0.5f;
            if (!round) Clip(rect);
            Uses(Rlgl.GetTextureIdDefault());
            int segments = Math.Clamp((int)(radius * c.FillAmount / 2f), 8, 128);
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
        var text = c.Text!;
        _fonts.Require(text);
        var chain = c.Bold ? _fonts.Bold : _fonts.Regular;
        var rect = ToScreen(c.PixelRect);
        float size = MathF.Max(1f, c.FontSize);
        List<string> lines = _fonts.Wrap(chain, text, size, rect.Width);
        for (int step = 0; step < 7 && lines.Count * GameFonts.LineHeight(size) > rect.Height * 1.02f && rect.Height > 0f; step++)
        {
            size *= 0.94f;
            lines = _fonts.Wrap(chain, text, size, rect.Width);
        }
        float lineH = GameFonts.LineHeight(size);
        float top = rect.Y + (rect.Height - lineH * lines.Count) * 0.5f;
        var color = RaylibRenderer.ToRl(c.Color);
        var origins = new Vector2[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            float w = _fonts.Measure(chain, lines[i], size);
            float x = c.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            origins[i] = new Vector2(MathF.Round(x), MathF.Round(top + i * lineH));
        }
        if (c.Outline is { } outline && c.OutlineWidth > 0f)
        {
            var oc = RaylibRenderer.ToRl(outline.WithAlpha(outline.A * c.Color.A));
            int dirs = c.OutlineWidth > 2.5f ? 16 : 8;
            for (int d = 0; d < dirs; d++)
            {
                float a = d * MathF.PI * 2f / dirs;
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * c.OutlineWidth;
                for (int i = 0; i < lines.Count; i++) Draw(chain, lines[i], size, origins[i] + off, oc);
            }
        }
        for (int i = 0; i < lines.Count; i++) Draw(chain, lines[i], size, origins[i], color);
    }

    private void Draw(FontChain chain, string line, float size, Vector2 origin, RlColor color) =>
        _fonts.Layout(chain, line, size, origin, (tex, src, dst) =>
        {
            Uses(tex.Id);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
        });
}
