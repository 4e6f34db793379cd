/*
 * Places its object by the clock on a looping path, then turns it to point along its last step.
 */
using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>Sweeps a blade along a figure-of-eight in the plane in front of it, so its trail shows.</summary>
public sealed class BladeSweep : Component
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 1.2f;
    public float Speed { get; set; } = 2.6f;
    private Vector3 _last;

    protected override void Update()
    {
        float t = Runtime.Time.Time * Speed;
        var p = Centre + new Vector3(MathF.Sin(t) * Radius * 1.4f, MathF.Sin(2f * t) * Radius * 0.5f, 0f);
        var d = p - _last;
        _last = p;
        Transform.Position = p;
        // A step under 0.0001 has no usable direction, so the old rotation stays.
        if (d.LengthSquared() > 1e-8f)
        {
            // Measured from +Y: a step straight up gives 0, one to the right -90.
            float angle = MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI;
            Transform.Rotation = Euler.ToQuaternion(0f, 0f, angle);
        }
    }
}
