/*
 * Flattens laid-out elements into paint commands, keeping their order so that later ones cover
 * earlier ones. Build drops what would not show and scales radii, font sizes and outlines to
 * pixels. Its commands carry the whole rectangle plus the fill; FilledPart is the separate step
 * that cuts a rectangle to its filled share. Neither keeps state between calls.
 */
using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>Turns laid-out UI elements into draw commands: for each element its image, then its text.</summary>
public static class UiDrawListBuilder
{
    public static void Build(IReadOnlyList<UiElement> elements, List<UiDrawCommand> into)
    {
        into.Clear();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var o = e.Object;
            if (o.GetComponent<UiImage>() is { Enabled: true } img)
            {
                var color = img.Color;
                // The tint reaches the image only; text on the same object keeps its own colour.
                if (e.TintFrom is { } button) color *= button.Tint;
                // With FillMethod.None the amount is ignored, so an image at 0 still draws.
                bool empty = img.FillMethod != FillMethod.None && img.FillAmount <= 0f;
                if (color.A > 0.001f && !empty && e.PixelRect.Width > 0f && e.PixelRect.Height > 0f)
                {
                    // The radius is capped at half the shorter side: radius 30 at scale 2 on 200
                    // by 80 pixels gives min(60, 40) = 40.
                    into.Add(new UiDrawCommand
                    {
                        Kind = UiDrawKind.Image,
                        PixelRect = e.PixelRect,
                        Color = color,
                        CornerRadius = MathF.Min(img.CornerRadius * e.Scale, MathF.Min(e.PixelRect.Width, e.PixelRect.Height) * 0.5f),
                        Fill = img.FillMethod,
                        FillAmount = img.FillAmount,
                        Sprite = string.IsNullOrEmpty(img.Sprite) ? null : img.Sprite,
                    });
                }
            }
            // Unlike images, text is emitted even when its rectangle has no width or height.
            if (o.GetComponent<UiText>() is { Enabled: true } text && !string.IsNullOrEmpty(text.Text) && text.Color.A > 0.001f)
            {
                into.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Text,
                    PixelRect = e.PixelRect,
                    Color = text.Color,
                    Text = text.Text,
                    FontSize = text.FontSize * e.Scale,
                    Align = text.Align,
                    Outline = text.Outline,
                    OutlineWidth = text.OutlineWidth * e.Scale,
                    Bold = text.Bold,
                });
            }
        }
    }

    /// <summary>
    /// The part of a rectangle a horizontal (from the left) or vertical (from the bottom) fill shows;
    /// the whole rectangle for other fills.
    /// </summary>
    public static Rect FilledPart(Rect r, FillMethod fill, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // A 200 wide rectangle at 0.25 keeps its left 50; Min stays put in both cut cases.
        return fill switch
        {
            FillMethod.Horizontal => new Rect(r.Min, new Vector2(r.Width * amount, r.Height)),
            FillMethod.Vertical => new Rect(r.Min, new Vector2(r.Width, r.Height * amount)),
            _ => r,
        };
    }
}
