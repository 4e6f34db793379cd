namespace TowerBlade.Engine.Animation;

/// <summary>
/// A small state machine of named clips: <see cref="Play"/> jumps to a state, <see cref="SetTrigger"/>
/// fires the transitions that listen for it (a set trigger waits until a transition uses it), and
/// non-looping clips may hand over to a next state. Parts of the rig are found by name under the
/// animator's object and cached.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly List<(string? From, string Trigger, string To)> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _parts = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;
    /// <summary>Runs on real time (menus and popups animate while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;
    public string? CurrentState { get; private set; }
    /// <summary>Seconds into the current state (before wrapping a loop).</summary>
    public float StateTime { get; private set; }
    public string? DefaultState { get; set; }
    /// <summary>Every clip the animator knows, as its controller lists them.</summary>
    public IEnumerable<AnimationClip> Clips => _states.Values;

    public Animator AddState(AnimationClip clip, bool isDefault = false)
    {
        _states[clip.Name] = clip;
        if (isDefault || DefaultState is null) DefaultState = clip.Name;
        return this;
    }

    /// <summary>When <paramref name="trigger"/> is set while in <paramref name="from"/> (null: any state), go to <paramref name="to"/>.</summary>
    public Animator AddTransition(string? from, string trigger, string to)
    {
        _transitions.Add((from, trigger, to));
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public float GetClipLength(string state) => _states.TryGetValue(state, out var c) ? c.Length : 0f;

    public bool IsInState(string state) => CurrentState == state;

    /// <summary>Normalised time in the current state (loops count up past 1).</summary>
    public float NormalizedTime => CurrentState is not null && _states.TryGetValue(CurrentState, out var c) ? StateTime / c.Length : 0f;

    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Runtime.Log.Warning($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        Enter(state);
        StateTime = normalizedTime * clip.Length;
        Apply();
    }

    public void SetTrigger(string trigger)
    {
        _triggers.Add(trigger);
        if (CurrentState is null && DefaultState is not null) Play(DefaultState);
        Transit();
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    /// <summary>A part of the rig by object name (cached; null when missing).</summary>
    public Transform? Part(string name)
    {
        if (_parts.TryGetValue(name, out var t) && t.IsAlive()) return t;
        t = Transform.GameObject.Name == name ? Transform : Transform.FindDeep(name);
        _parts[name] = t;
        return t;
    }

    protected internal override void Start()
    {
        if (CurrentState is null && DefaultState is not null) Play(DefaultState);
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime);

    private void Enter(string state)
    {
        CurrentState = state;
        StateTime = 0f;
        StateEntered?.Invoke(state);
    }

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (also used by headless tools).</summary>
    public void Advance(float dt)
    {
        if (CurrentState is null)
        {
            if (DefaultState is null) return;
            Play(DefaultState);
        }
        Transit();
        var clip = _states[CurrentState!];
        StateTime += dt * Speed;
        if (!clip.Loop && StateTime >= clip.Length)
        {
            StateTime = clip.Length;
            if (clip.Next is not null && _states.ContainsKey(clip.Next))
            {
                clip.Pose(this, clip.Length);
                Enter(clip.Next);
            }
        }
        Apply();
    }

    private void Transit()
    {
        if (_triggers.Count == 0) return;
        foreach (var (from, trigger, to) in _transitions)
        {
            if ((from is null || from == CurrentState) && _triggers.Contains(trigger) && _states.ContainsKey(to))
            {
                _triggers.Remove(trigger);
                Enter(to);
                return;
            }
        }
    }

    private void Apply()
    {
        if (CurrentState is null) return;
        var clip = _states[CurrentState];
        float t = clip.Loop ? StateTime % clip.Length : MathF.Min(StateTime, clip.Length);
        clip.Pose(this, t);
    }
}
