using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>How a surface looks: a base colour multiplied with vertex colours, an optional texture, lit or unlit.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>A texture name the renderer knows (optional).</summary>
    public string? Texture { get; set; }
    /// <summary>Drawn after opaque things, sorted back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores the light (sky, effects, glowing things).</summary>
    public bool Unlit { get; set; }
    /// <summary>Added on top of the lit colour (glow).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Draw both faces (thin cards, leaves).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        if (name is not null) m.Name = name;
        return m;
    }

    public override string ToString() => Name;
}
