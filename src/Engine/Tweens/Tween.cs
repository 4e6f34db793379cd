using System.Numerics;

namespace TowerBlade.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// An animation of one value over time. Tweens start after their delay, capture their start value
/// then, and run on game time unless <see cref="SetUpdate(bool)"/> asks for real time. Completion
/// fires exactly once; a tween killed without completing fires nothing. A tween whose target has
/// been destroyed is killed quietly.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private bool _begun;
    private int _loopsDone;

    internal TweenManager? Manager;

    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool RealTime { get; private set; }
    public object? Target { get; private set; }
    public string? Id { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    /// <summary>True runs the tween on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool realTime) { RealTime = realTime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(string? id) { Id = id; return this; }
    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween OnUpdate(Action callback) { _onUpdate += callback; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween OnKill(Action callback) { _onKill += callback; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end value and fires completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        Finish();
    }

    /// <summary>Jumps to the end value and fires completion (once).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_begun) { _begun = true; Begin(); }
        Elapsed = Delay + Duration;
        ApplyProgress(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
        _onUpdate?.Invoke();
        IsComplete = true;
        Finish();
        _onComplete?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        Manager?.MarkDead();
        _onKill?.Invoke();
    }

    /// <summary>Captures the start value; called when the delay has passed.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies eased progress in [0, 1] (may overshoot for back and elastic eases).</summary>
    protected abstract void Apply(float eased);

    private void ApplyProgress(float linear) => Apply(Easing.Evaluate(Ease, linear));

    internal bool TargetGone() => Target switch
    {
        Component c => c.Destroyed,
        GameObject o => o.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused) return;
        if (TargetGone()) { Kill(); return; }
        Elapsed += dt;
        if (Elapsed < Delay) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
            if (!IsActive) return;
        }
        float local = Elapsed - Delay;
        if (Duration <= 0f)
        {
            Complete();
            return;
        }
        while (local >= Duration)
        {
            _loopsDone++;
            if (Loops > 0 && _loopsDone >= Loops)
            {
                Complete();
                return;
            }
            local -= Duration;
            Elapsed -= Duration;
            if (LoopType == LoopType.Restart) Restart();
        }
        float t = local / Duration;
        if (LoopType == LoopType.Yoyo && (_loopsDone & 1) == 1) t = 1f - t;
        ApplyProgress(t);
        if (!IsActive) return;
        _onUpdate?.Invoke();
    }

    /// <summary>Called between loops of a restarting tween.</summary>
    protected virtual void Restart() { }
}

/// <summary>A tween between two captured values of T, written through a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private readonly T _to;
    private readonly bool _fromGiven;

    internal ValueTween(Func<T>? getter, T from, bool fromGiven, T to, Action<T> setter, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _from = from;
        _fromGiven = fromGiven;
        _to = to;
        _setter = setter;
        _lerp = lerp;
    }

    public T From => _from;
    public T To => _to;

    protected override void Begin()
    {
        if (!_fromGiven && _getter is not null) _from = _getter();
    }

    protected override void Apply(float eased) => _setter(_lerp(_from, _to, eased));
}

/// <summary>A tween driven by a function of eased progress (punches, shakes, typewriter text).</summary>
public sealed class FunctionTween : Tween
{
    private readonly Action? _begin;
    private readonly Action<float> _apply;

    internal FunctionTween(Action? begin, Action<float> apply)
    {
        _begin = begin;
        _apply = apply;
    }

    protected override void Begin() => _begin?.Invoke();

    protected override void Apply(float eased) => _apply(eased);
}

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
        if (_updating) _added.Add(tween);
        else _tweens.Add(tween);
        return tween;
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
            _tweens.RemoveAll(static t => !t.IsActive);
        }
    }
}
