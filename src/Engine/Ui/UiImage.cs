using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>A coloured (optionally textured) rectangle, optionally filled only in part.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>The name of a sprite the renderer knows; empty draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1; 1 = whole.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Rounded corner radius in canvas units (0 = square).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Whether presses stop here (a full-screen shade blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    private float _fill = 1f;
}
