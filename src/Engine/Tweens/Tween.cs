using System.Numerics;

namespace TowerBlade.Engine.Tweens;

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

    // In the manager's list (or its list of tweens added while it runs) until the sweep of dead
    // tweens takes it out: a kept tween run again before that must not be listed twice.
    internal bool Listed;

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

    /// <summary>
    /// Puts a kept tween back as a new one is made: no delay, the default ease, game time, no
    /// target, id, loops or callbacks, not begun, paused or complete. Its manager runs it again.
    /// </summary>
    private protected void ResetForRun()
    {
        _onUpdate = null;
        _onComplete = null;
        _onKill = null;
        _begun = false;
        _loopsDone = 0;
        Delay = 0f;
        Ease = Ease.OutQuad;
        RealTime = false;
        Target = null;
        Id = null;
        Loops = 1;
        LoopType = LoopType.Restart;
        Elapsed = 0f;
        IsActive = true;
        IsComplete = false;
        IsPaused = false;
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
