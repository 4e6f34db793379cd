using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Text standing in the world, always turned to the camera: floating "+5" gold amounts and labels.
/// <see cref="Size"/> is the height of a line in world units; the text is centred on the object
/// (or aligned to it left or right) and drawn over the scene's geometry only where nothing is nearer.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 0.6f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>A font file (asset name) to draw this text with before the game's own chain; null for the chain alone.</summary>
    public string? Font { get; set; }
    public Color? Outline { get; set; } = new Color(0f, 0f, 0f, 0.65f);
    /// <summary>Outline thickness as a fraction of the line height.</summary>
    public float OutlineWidth { get; set; } = 0.06f;
    /// <summary>Drawn over everything (no depth test), as damage numbers usually are.</summary>
    public bool AlwaysOnTop { get; set; } = true;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(Runtime).Texts, this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Texts.Remove(this);

    /// <summary>World height of the text, including the object's scale.</summary>
    public float WorldSize => Size * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>The anchor point in the world.</summary>
    public Vector3 Anchor => Transform.Position;
}
