using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>Where a <see cref="SoftRasterizer"/> looks from.</summary>
public readonly record struct SoftCamera(Vector3 Position, Quaternion Rotation, float FieldOfView = 40f, bool Orthographic = false, float OrthographicSize = 1f)
{
    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>, +y up.</summary>
    public static SoftCamera LookAt(Vector3 position, Vector3 target, float fieldOfView = 40f)
    {
        var forward = Vector3.Normalize(target - position);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return new SoftCamera(position, Euler.ToQuaternion(pitch * 180f / MathF.PI, yaw * 180f / MathF.PI, 0f), fieldOfView);
    }
}
