using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// The handful of materials the models share. Almost every model is painted with vertex colours
/// and drawn with <see cref="Painted"/>, so a baked enemy is one sub-mesh plus its cut face.
/// These are shared instances: clone one before changing it for a single object.
/// </summary>
public static class ContentMaterials
{
    /// <summary>Lit, opaque, white × vertex colour: the faceted look of the whole world.</summary>
    public static readonly Material Painted = new("Painted", Color.White);

    /// <summary>Like <see cref="Painted"/> but drawn from both sides (flags, thin cloth, paper).</summary>
    public static readonly Material PaintedTwoSided = new("Painted (two-sided)", Color.White) { DoubleSided = true };

    /// <summary>Vertex colour that ignores the light: glowing eyes, lava, the laser blade's core.</summary>
    public static readonly Material Glowing = new("Glowing", Color.White) { Unlit = true };

    /// <summary>Glowing and see-through, for light streaks and soft halos.</summary>
    public static readonly Material GlowingClear = new("Glowing (clear)", Color.White.WithAlpha(0.85f)) { Unlit = true, Transparent = true, DoubleSided = true };

    /// <summary>Claw and crack marks on the tower: dark, slightly see-through so the stone shows.</summary>
    public static readonly Material Scratch = new("Scratch", Palette.Darker(Palette.Mortar, 0.35f).WithAlpha(0.9f)) { Transparent = true };

    /// <summary>The sky dome and far backdrops: lit only by their own colours.</summary>
    public static readonly Material Backdrop = new("Backdrop", Color.White) { Unlit = true };

    private static readonly Dictionary<string, Material> CutFaces = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// The material of the faces a cut opens: the flesh colour of an enemy kind, or the wood of the
    /// play target. One instance per name, so every piece of the same kind shares it.
    /// </summary>
    public static Material CutFace(string name, Color flesh)
    {
        lock (Gate)
        {
            if (CutFaces.TryGetValue(name, out var m)) return m;
            m = new Material("Cut " + name, flesh) { Emission = Palette.Darker(flesh, 0.8f) };
            CutFaces[name] = m;
            return m;
        }
    }
}
