using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Draws the object's mesh with one material per sub-mesh. Materials are shared between many
/// objects (every enemy of a kind draws with the same ones), so a look that belongs to one object —
/// a hit flash, a tint, a fade — goes into <see cref="Tint"/> and <see cref="Glow"/>, which apply to
/// this renderer alone and leave the materials untouched.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }
    /// <summary>
    /// Multiplies the colour of every material this renderer draws with (white: as authored). Its
    /// alpha fades the object; below 1 the object is drawn with the transparent things.
    /// </summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Added to every material's emission for this renderer only (black: none); a hit flash.</summary>
    public Color Glow { get; set; } = Color.Black;

    /// <summary>The colour a material is drawn with on this renderer.</summary>
    public Color ColorOf(Material m)
    {
        var c = m.Color;
        var t = Tint;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
    }

    /// <summary>The emission a material is drawn with on this renderer.</summary>
    public Color EmissionOf(Material m)
    {
        var e = m.Emission;
        var g = Glow;
        return new Color(e.R + g.R, e.G + g.G, e.B + g.B, e.A);
    }

    /// <summary>Back to the materials' own look (a pooled object taken again starts plain).</summary>
    public void ClearLook()
    {
        Tint = Color.White;
        Glow = Color.Black;
    }

    /// <summary>Casts a soft blob shadow on the ground.</summary>
    public bool BlobShadow { get; set; }
    /// <summary>Radius of the blob shadow in world units (0 picks one from the bounds).</summary>
    public float BlobShadowRadius { get; set; }
    /// <summary>Whether any camera saw it last frame (kept by the renderer).</summary>
    public bool IsVisible { get; internal set; } = true;

    /// <summary>The frame stamp of the last view that saw it (kept by the draw-list builder).</summary>
    internal int SeenStamp;
    /// <summary>Whether any camera has seen it yet; it can only leave the view after it was in it.</summary>
    internal bool EverSeen;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(Runtime).MeshRenderers, this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).MeshRenderers.Remove(this);

    /// <summary>World-space bounds of the drawn mesh (approximate: transformed box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = mesh.Bounds;
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The renderer tells the object when it leaves every camera's view.</summary>
    internal void ReportVisibility(bool visible)
    {
        if (IsVisible && !visible)
        {
            IsVisible = false;
            // A handler may add or remove components: walk a rented copy (objects leave the view all the time in play).
            var comps = GameObject.Components;
            int n = comps.Count;
            var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
            for (int i = 0; i < n; i++) copy[i] = comps[i];
            try
            {
                for (int i = 0; i < n; i++)
                    if (!copy[i].IsDestroyed && copy[i].IsActiveAndEnabled) copy[i].OnBecameInvisible();
            }
            finally
            {
                Array.Clear(copy, 0, n);
                System.Buffers.ArrayPool<Component>.Shared.Return(copy);
            }
            return;
        }
        IsVisible = visible;
    }
}
