using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// The edge between the game's left-handed world (+z forward, away from the viewer) and OpenGL's
/// right-handed one (the eye looks down −z). Everything crosses it by mirroring z, here and nowhere
/// else. Matrices are System.Numerics ones (row vectors: v' = v·M); a backend whose maths uses
/// column vectors takes their transposes.
/// </summary>
public static class GlSpace
{
    /// <summary>The z mirror. It is its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Local mesh space → GL world: the object's world matrix followed by the mirror.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => world * Mirror;

    /// <summary>
    /// Whether a world matrix turns faces inside out (an odd number of negative scales). The mirror
    /// at the edge is already paid for by the winding the mesh is uploaded with, so only this extra
    /// flip needs the backend to cull the other side.
    /// </summary>
    public static bool FlipsWinding(in Matrix4x4 world)
    {
        var m = world;
        float det3 = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                   - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                   + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det3 < 0f;
    }

    /// <summary>GL world → GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (game frame).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var worldToCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        // GL world → game world → camera (left-handed, +z forward) → GL eye (−z forward).
        return Mirror * worldToCamera * Mirror;
    }

    /// <summary>An OpenGL perspective projection (clip z in −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>An OpenGL orthographic projection showing <paramref name="halfHeight"/> above and below the view axis.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float w = halfHeight * aspect;
        return new Matrix4x4
        {
            M11 = 1f / w,
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }
}
