using System.Numerics;

namespace TowerBlade.Sdk.Haptics;

/// <summary>
/// A short jolt of the camera it sits on, the desktop's stand-in for a vibration. The offset is put
/// on in the late step (after tweens and camera scripts have placed the camera, so it is what the
/// frame draws) and taken off again at the next physics or per-frame step, before anything else
/// reads or moves the camera; if something else has set the camera's position meanwhile, that
/// position stands and nothing is taken off. So the camera always ends where the game put it.
/// <para>
/// Each pattern is a damped side-to-side and up-and-down wobble along the camera's own axes:
/// light 0.10 s, medium 0.12 s, failure 0.15 s with a larger swing. Runs on unscaled time, so a
/// slowed or stopped game still finishes its jolt.
/// </para>
/// <para>
/// Known limit, kept on purpose: a script that stores the camera's position in a step that runs
/// between the late step and the next physics or per-frame step (a creation step of a new object)
/// stores it with the small offset included.
/// </para>
/// </summary>
public sealed class CameraJolt : Component
{
    private float _duration;
    private float _elapsed;
    private float _amplitude;
    private float _frequency;
    private bool _active;
    private bool _applied;
    private Vector3 _offset;
    private Vector3 _written;

    /// <summary>True while a jolt is running or its offset is still on the camera.</summary>
    public bool IsJolting => _active || _applied;

    /// <summary>Starts (or restarts) a jolt of the given pattern.</summary>
    public void Begin(HapticPattern pattern)
    {
        (_duration, _amplitude, _frequency) = pattern switch
        {
            HapticPattern.LightImpact => (0.10f, 0.035f, 30f),
            HapticPattern.MediumImpact => (0.12f, 0.07f, 25f),
            _ => (0.15f, 0.14f, 18f),
        };
        _elapsed = 0f;
        _active = true;
    }

    /// <summary>The offset of the jolt at <paramref name="t"/> seconds into it, along the camera's right and up axes.</summary>
    internal Vector2 OffsetAt(float t)
    {
        if (t >= _duration) return Vector2.Zero;
        float fade = 1f - t / _duration;
        float phase = MathF.Tau * _frequency * t;
        return new Vector2(MathF.Sin(phase), 0.6f * MathF.Sin(phase * 1.7f + 0.9f)) * (_amplitude * fade);
    }

    protected override void FixedUpdate() => TakeOff();

    protected override void Update() => TakeOff();

    protected override void LateUpdate()
    {
        TakeOff();
        if (!_active) return;
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        var o = OffsetAt(_elapsed);
        if (_elapsed >= _duration)
        {
            _active = false;
            return;
        }
        var t = Transform;
        var world = t.Right * o.X + t.Up * o.Y;
        var parent = t.Parent;
        _offset = parent is null ? world : parent.InverseTransformDirection(world);
        _written = t.LocalPosition + _offset;
        t.LocalPosition = _written;
        _applied = true;
    }

    private void TakeOff()
    {
        if (!_applied) return;
        _applied = false;
        var t = Transform;
        if (t.LocalPosition == _written) t.LocalPosition = _written - _offset;
    }

    protected override void OnDisable() => TakeOff();

    protected override void OnDestroy() => TakeOff();
}
