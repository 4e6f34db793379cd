using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// Grows an object from nothing to its size with a little overshoot whenever it is shown, and
/// optionally keeps it bobbing; the floating "+5" texts start at scale zero and use this to appear.
/// </summary>
public sealed class PopIn : Component
{
    private float _t;

    public float Duration { get; set; } = 0.28f;
    public float Size { get; set; } = 1f;
    /// <summary>Runs on real time, for texts shown over a paused game.</summary>
    public bool RealTime { get; set; }

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        if (_t >= Duration) return;
        _t = MathF.Min(Duration, _t + (RealTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime));
        float k = _t / Duration;
        // Out-back: past full size, then settles.
        const float s = 2.2f;
        float e = 1f + (s + 1f) * MathF.Pow(k - 1f, 3) + s * MathF.Pow(k - 1f, 2);
        Transform.LocalScale = new Vector3(Size * e);
    }
}
