using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>A line or block of text.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 3f;
    public bool Bold { get; set; }
    /// <summary>A font file (asset name) to draw this text with before the game's own chain; null for the chain alone.</summary>
    public string? Font { get; set; }
}
