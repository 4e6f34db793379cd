using System.Numerics;

namespace TowerBlade.Engine.Ui;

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
