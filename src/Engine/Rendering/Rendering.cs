using System.Numerics;

namespace TowerBlade.Engine;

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

/// <summary>Holds the mesh an object draws (and that the slicer cuts).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the object's mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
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
            foreach (var c in GameObject.Components.ToArray())
                if (!c.IsDestroyed && c.IsActiveAndEnabled) c.OnBecameInvisible();
            return;
        }
        IsVisible = visible;
    }
}

/// <summary>
/// A perspective camera. Positions are in the game's left-handed world (+z away from the viewer);
/// the viewport is a rectangle of the screen in 0..1 units from the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    public int Depth { get; set; }
    /// <summary>Orthographic size (half the view height) when <see cref="Orthographic"/> is set.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public bool Orthographic { get; set; }
    /// <summary>What the camera clears before drawing (a second camera on top clears depth only).</summary>
    public CameraClear Clear { get; set; } = CameraClear.Color;
    /// <summary>When set, the background is a vertical gradient from <see cref="Background"/> at the bottom to this at the top.</summary>
    public Color? BackgroundTop { get; set; }

    /// <summary>The pixel rectangle of the viewport on a screen.</summary>
    public Rect PixelRect(Vector2 screen) =>
        new(Viewport.X * screen.X, Viewport.Y * screen.Y, Viewport.Width * screen.X, Viewport.Height * screen.Y);

    public float Aspect(Vector2 screen)
    {
        var r = PixelRect(screen);
        return r.Height <= 0f ? 1f : r.Width / r.Height;
    }

    /// <summary>A world ray through a screen point in pixels from the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ScreenPointToRay(pixel, Runtime.Screen.Size);

    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screen)
    {
        var r = PixelRect(screen);
        float nx = r.Width <= 0f ? 0f : (pixel.X - r.X) / r.Width * 2f - 1f;
        float ny = r.Height <= 0f ? 0f : (pixel.Y - r.Y) / r.Height * 2f - 1f;
        var t = Transform;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect(screen);
            var origin = t.Position + t.Right * (nx * w) + t.Up * (ny * h);
            return new Ray(origin, t.Forward);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(nx * tan * Aspect(screen), ny * tan, 1f);
        var dir = Vector3.Normalize(t.TransformDirection(local));
        return new Ray(t.Position, dir);
    }

    /// <summary>The screen point (pixels from the bottom-left) of a world position; z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Runtime.Screen.Size);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screen)
    {
        var r = PixelRect(screen);
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float nx, ny;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect(screen);
            nx = local.X / w;
            ny = local.Y / h;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect(screen));
            ny = local.Y / (z * tan);
        }
        return new Vector3(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (ny + 1f) * 0.5f * r.Height, local.Z);
    }

    /// <summary>The camera drawn first among the active ones (lowest depth), or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.FindAll<Camera>())
            if (c.Enabled && (best is null || c.Depth < best.Depth)) best = c;
        return best;
    }
}

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear { Color, DepthOnly, Nothing }

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The scene's sun: a directional light, plus ambient light and distance fog.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
    public Color FogColor { get; set; } = new(0.7f, 0.82f, 0.95f);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 140f;

    /// <summary>The direction the light travels (its forward).</summary>
    public Vector3 Direction => Transform.Forward;
}
