using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// A camera frozen for one frame: where it is, how it is turned, its lens and its rectangle on the
/// game's screen, with the view-volume test used for culling. All in the game's frame.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Camera camera, Vector2 screen)
    {
        var t = camera.Transform;
        Position = t.Position;
        Rotation = t.Rotation;
        Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        Right = Vector3.Transform(Vector3.UnitX, Rotation);
        Up = Vector3.Transform(Vector3.UnitY, Rotation);
        PixelRect = camera.PixelRect(screen);
        Aspect = camera.Aspect(screen);
        Near = camera.NearClip;
        Far = camera.FarClip;
        Orthographic = camera.Orthographic;
        OrthographicSize = camera.OrthographicSize;
        FieldOfView = camera.FieldOfView;
        TanHalfY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Inward normals of the four side planes in camera space (through the eye for perspective).
        float tx = TanHalfY * Aspect, ty = TanHalfY;
        float ix = 1f / MathF.Sqrt(1f + tx * tx), iy = 1f / MathF.Sqrt(1f + ty * ty);
        _sideX = new Vector2(ix, tx * ix);
        _sideY = new Vector2(iy, ty * iy);
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Rect PixelRect { get; }
    public float Aspect { get; }
    public float Near { get; }
    public float Far { get; }
    public bool Orthographic { get; }
    public float OrthographicSize { get; }
    public float FieldOfView { get; }
    public float TanHalfY { get; }

    private readonly Vector2 _sideX;
    private readonly Vector2 _sideY;

    /// <summary>A world point in camera space: x right, y up, z the distance along the view.</summary>
    public Vector3 ToCamera(Vector3 world)
    {
        var d = world - Position;
        return new Vector3(Vector3.Dot(d, Right), Vector3.Dot(d, Up), Vector3.Dot(d, Forward));
    }

    /// <summary>Distance along the view direction (what transparent things are sorted by).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Whether a sphere touches the view volume (conservative: it may say yes near corners).</summary>
    public bool SphereVisible(Vector3 center, float radius)
    {
        var c = ToCamera(center);
        if (c.Z < Near - radius || c.Z > Far + radius) return false;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return MathF.Abs(c.X) <= w + radius && MathF.Abs(c.Y) <= h + radius;
        }
        // Side plane x = z·tan: inward distance = (z·tan − |x|)·cos.
        float dx = c.Z * _sideX.Y - MathF.Abs(c.X) * _sideX.X;
        if (dx < -radius) return false;
        float dy = c.Z * _sideY.Y - MathF.Abs(c.Y) * _sideY.X;
        return dy >= -radius;
    }

    public Matrix4x4 GlView => GlSpace.View(Position, Rotation);

    public Matrix4x4 GlProjection => Orthographic
        ? GlSpace.Orthographic(OrthographicSize, Aspect, Near, Far)
        : GlSpace.Perspective(FieldOfView, Aspect, Near, Far);
}
