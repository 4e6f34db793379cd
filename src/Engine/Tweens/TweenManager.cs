using System.Numerics;

namespace TowerBlade.Engine.Tweens;

/// <summary>Runs every tween of a runtime once per frame, after delayed calls.</summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _added = new();
    private bool _updating;
    private bool _dead;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween, float duration) where T : Tween
    {
        tween.Duration = MathF.Max(0f, duration);
        tween.Manager = this;
        tween.Listed = true;
        if (_updating) _added.Add(tween);
        else _tweens.Add(tween);
        return tween;
    }

    // Stands in the slot of a kept tween that was run again before the sweep took its last run
    // out: the sweep removes it, and the kept tween is listed once, at the end, as a new one would be.
    private static readonly Tween Vacated = MakeVacated();

    private static Tween MakeVacated()
    {
        var t = new FunctionTween(null, static _ => { });
        t.Kill();
        return t;
    }

    /// <summary>
    /// Lists a kept tween (already reset and aimed) again, at the end, as <see cref="Add"/> lists a
    /// new one; a slot its last run still holds is emptied. A run that was still going must have
    /// been killed first.
    /// </summary>
    internal T AddAgain<T>(T tween, float duration) where T : Tween
    {
        if (tween.Listed)
        {
            if (!Vacate(_tweens, tween)) Vacate(_added, tween);
            _dead = true;
        }
        return Add(tween, duration);
    }

    private static bool Vacate(List<Tween> tweens, Tween tween)
    {
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(tweens[i], tween)) continue;
            tweens[i] = Vacated;
            return true;
        }
        return false;
    }

    internal void MarkDead() => _dead = true;

    public ValueTween<float> Float(float from, float to, float duration, Action<float> setter) =>
        Add(new ValueTween<float>(null, from, true, to, setter, static (a, b, t) => a + (b - a) * t), duration);

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTween<float>(getter, 0f, false, to, setter, static (a, b, t) => a + (b - a) * t), duration);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(getter, default, false, to, setter, static (a, b, t) => a + (b - a) * t), duration);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(getter, default, false, to, setter, static (a, b, t) => a + (b - a) * t), duration);

    /// <summary>Turns the shortest way between two rotations.</summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Add(new ValueTween<Quaternion>(getter, default, false, to, setter, static (a, b, t) => Slerp(a, b, t)), duration);

    /// <summary>Counts an integer from one value to another (rounded to the nearest step).</summary>
    public ValueTween<int> Int(int from, int to, float duration, Action<int> setter) =>
        Add(new ValueTween<int>(null, from, true, to, setter, static (a, b, t) => (int)Math.Clamp(Math.Round(a + ((double)b - a) * t), int.MinValue, int.MaxValue)), duration);

    public FunctionTween Custom(float duration, Action<float> apply, Action? begin = null) =>
        Add(new FunctionTween(begin, apply), duration);

    /// <summary>Slerp that always takes the short arc (and does not normalise past the end for overshooting eases).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    /// <summary>Kills every tween aimed at <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && Equals(t.Target, target)) { t.Kill(complete); n++; }
        }
        for (int i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.IsActive && Equals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>
    /// Kills, without completing, every tween aimed at <paramref name="root"/> or anything under it:
    /// the object itself, its transform, one of its components, or the same on a child. The pool
    /// calls it when a copy goes back, so no motion started on one use plays on the next.
    /// </summary>
    public int KillOn(GameObject root)
    {
        int n = KillOn(_tweens, root);
        return n + KillOn(_added, root);
    }

    private static int KillOn(List<Tween> tweens, GameObject root)
    {
        int n = 0;
        // Index loop: a kill callback may start a new tween (it lands in the added list, or at the end).
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !IsUnder(OwnerObject(t.Target), root)) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    private static GameObject? OwnerObject(object? target) => target switch
    {
        GameObject o => o,
        Transform tr => tr.GameObject,
        Component c => c.GameObject,
        _ => null,
    };

    private static bool IsUnder(GameObject? o, GameObject root)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    public int KillById(string id, bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
            if (t.IsActive && t.Id == id) { t.Kill(complete); n++; }
        foreach (var t in _added.ToArray())
            if (t.IsActive && t.Id == id) { t.Kill(complete); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens.ToArray()) t.Kill();
        foreach (var t in _added.ToArray()) t.Kill();
    }

    internal void Update()
    {
        if (_tweens.Count == 0 && _added.Count == 0) return;
        float scaled = _runtime.Time.DeltaTime;
        float real = _runtime.Time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive) continue;
                try
                {
                    t.Advance(t.RealTime ? real : scaled);
                }
                catch (Exception e) when (!_runtime.ThrowComponentErrors)
                {
                    _runtime.Log.Error($"Tween on {t.Target} failed: {e.GetType().Name}: {e.Message}");
                    t.Kill();
                }
            }
        }
        finally
        {
            _updating = false;
        }
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        if (_dead)
        {
            _dead = false;
            _tweens.RemoveAll(static t =>
            {
                if (t.IsActive) return false;
                t.Listed = false;
                return true;
            });
        }
    }
}
