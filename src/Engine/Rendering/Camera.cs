using System.Numerics;

namespace TowerBlade.Engine.Rendering;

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

    // Asked every frame of a swipe: the search fills one list kept per thread instead of a new one.
    [ThreadStatic] private static List<Camera>? t_found;

    /// <summary>The camera drawn first among the active ones (lowest depth), or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var found = t_found ??= new List<Camera>();
        runtime.FindAll(found);
        Camera? best = null;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.Enabled && (best is null || c.Depth < best.Depth)) best = c;
        }
        found.Clear();
        return best;
    }
}
