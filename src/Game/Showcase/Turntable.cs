using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 40f;
    /// <summary>When above zero, swings back and forth this many degrees either way instead of turning round.</summary>
    public float Swing { get; set; }

    protected override void Update()
    {
        float t = Runtime.Time.Time;
        float yaw = Swing > 0f ? Swing * MathF.Sin(t * DegreesPerSecond * MathF.PI / 180f) : DegreesPerSecond * t;
        Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f) * _base;
    }

    private Quaternion _base = Quaternion.Identity;

    protected override void Start() => _base = Transform.LocalRotation;
}
