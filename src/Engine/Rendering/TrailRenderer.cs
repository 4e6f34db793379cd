using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// A ribbon that follows the object through the world and fades out behind it: the blade's swoosh.
/// Points are sampled after the per-frame steps (late step); each lives <see cref="Time"/> seconds.
/// Width and colour run from <see cref="StartWidth"/>/<see cref="StartColor"/> at the head (the object)
/// to <see cref="EndWidth"/>/<see cref="EndColor"/> at the tail. The renderer turns the points into a
/// camera-facing strip.
/// </summary>
public sealed class TrailRenderer : Component
{
    private readonly List<TrailPoint> _points = new();

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.25f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>While false, no new points are added and the trail fades away.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    public int MaxPoints { get; set; } = 256;
    /// <summary>Adds light instead of covering what is behind (a glowing swoosh).</summary>
    public bool Additive { get; set; }

    /// <summary>The points, oldest first; the last one is the head.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(Runtime).Trails, this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Trails.Remove(this);

    protected internal override void LateUpdate() => Sample(Transform.Position, Runtime.Time.Time);

    /// <summary>Removes every point (call before moving the object far, so no streak joins the places).</summary>
    public void Clear() => _points.Clear();

    /// <summary>Adds the position at <paramref name="now"/> and drops points older than <see cref="Time"/>.</summary>
    public void Sample(Vector3 position, float now)
    {
        int old = 0;
        while (old < _points.Count && now - _points[old].Time > Time) old++;
        if (old > 0) _points.RemoveRange(0, old);
        if (!Emitting) return;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
        {
            _points.Add(new TrailPoint(position, now));
            if (_points.Count > MaxPoints) _points.RemoveRange(0, _points.Count - MaxPoints);
        }
        else if (_points.Count >= 2)
        {
            // The head follows the object between samples, keeping its birth time.
            _points[^1] = _points[^1] with { Position = position };
        }
    }

    /// <summary>Width at a point <paramref name="t"/> along the trail (0 = head, 1 = tail).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colour at a point <paramref name="t"/> along the trail (0 = head, 1 = tail).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, Math.Clamp(t, 0f, 1f));
}
