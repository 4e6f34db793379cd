using System.Numerics;

namespace TowerBlade.Engine;

public enum UiDrawKind { Image, Text }

/// <summary>One thing the UI painter draws, in screen pixels from the bottom-left corner.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect PixelRect;
    /// <summary>Final colour: the element's colour times its button's tint.</summary>
    public Color Color;
    public float CornerRadius;
    public FillMethod Fill;
    public float FillAmount;
    public string? Sprite;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public Color? Outline;
    public float OutlineWidth;
    public bool Bold;
}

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
                if (e.TintFrom is { } button) color *= button.Tint;
                bool empty = img.FillMethod != FillMethod.None && img.FillAmount <= 0f;
                if (color.A > 0.001f && !empty && e.PixelRect.Width > 0f && e.PixelRect.Height > 0f)
                {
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
        return fill switch
        {
            FillMethod.Horizontal => new Rect(r.Min, new Vector2(r.Width * amount, r.Height)),
            FillMethod.Vertical => new Rect(r.Min, new Vector2(r.Width, r.Height * amount)),
            _ => r,
        };
    }
}
