namespace TowerBlade.Engine;

/// <summary>Poses the children of <paramref name="root"/> for <paramref name="time"/> seconds into a clip.</summary>
public delegate void ClipPose(Transform root, float time);

/// <summary>
/// An animation written as code: a function of time that sets the local positions, rotations and
/// scales of an object's children (the legs of a walking enemy, the swing of an arm).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, ClipPose pose)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "a clip must last longer than zero seconds");
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public ClipPose Pose { get; }

    /// <summary>The time inside the clip that <paramref name="time"/> seconds of playing reach: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        if (time <= 0f) return 0f;
        return Loop ? time % Length : MathF.Min(time, Length);
    }

    public void Sample(Transform root, float time) => Pose(root, LocalTime(time));
}

/// <summary>
/// A small state machine of clips. Each named state plays one clip at its own speed; a trigger
/// moves from one state (or from any state) to another; a state that does not loop can hand over
/// to a next state when its clip ends. The first state added is entered when the animator starts.
/// It advances in the per-frame step by scaled time × <see cref="Speed"/>, so it runs the same
/// without a window, and poses the object right away whenever the state changes.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Used as the source of a transition that may fire from whatever state is playing.</summary>
    public const string AnyState = "*";

    private sealed record State(string Name, AnimationClip Clip, float Speed, string? Next);
    private readonly record struct Transition(string From, string To, string Trigger);

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private string? _default;
    private State? _current;
    private float _time;

    /// <summary>Multiplies every state's speed (0 freezes the pose).</summary>
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised with a state's name whenever it is entered.</summary>
    public event Action<string>? StateEntered;

    public string? CurrentState => _current?.Name;
    /// <summary>Seconds the current state has played (not wrapped).</summary>
    public float StateTime => _time;
    /// <summary>Plays of the current clip so far: 0.5 is half way through the first play.</summary>
    public float NormalizedTime => _current is null ? 0f : _time / _current.Clip.Length;

    public bool HasState(string name) => _states.ContainsKey(name);
    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Adds a state; <paramref name="next"/> is entered when a clip that does not loop ends.</summary>
    public Animator AddState(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        _states[name] = new State(name, clip, speed, next);
        _default ??= name;
        return this;
    }

    /// <summary>Moves from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public Animator AddTransition(string from, string to, string trigger)
    {
        _transitions.Add(new Transition(from, to, trigger));
        return this;
    }

    /// <summary>Seconds that one play of a state's clip lasts at speed 1 (0 for an unknown state).</summary>
    public float GetClipLength(string state) => _states.TryGetValue(state, out var s) ? s.Clip.Length : 0f;

    /// <summary>Enters a state now, <paramref name="normalizedTime"/> plays into its clip.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Runtime.Log.Warning($"{this}: no animation state named '{state}'.");
            return;
        }
        Enter(s, normalizedTime * s.Clip.Length);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    protected internal override void Start()
    {
        if (_current is null && _default is not null) Enter(_states[_default], 0f);
    }

    protected internal override void Update()
    {
        var t = Runtime.Time;
        Advance(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Fires transitions whose trigger is set, advances the clip and poses the object.</summary>
    public void Advance(float dt)
    {
        if (_current is null)
        {
            if (_default is null) return;
            Enter(_states[_default], 0f);
        }
        FireTriggeredTransition();
        var s = _current!;
        _time += MathF.Max(0f, dt) * Speed * s.Speed;
        // A clip that does not loop hands over to its next state, carrying the time beyond its end.
        int guard = 0;
        while (!s.Clip.Loop && s.Next is not null && _time >= s.Clip.Length && guard++ < 8)
        {
            float excess = _time - s.Clip.Length;
            if (!_states.TryGetValue(s.Next, out var next))
            {
                Runtime.Log.Warning($"{this}: state '{s.Name}' hands over to unknown state '{s.Next}'.");
                break;
            }
            // The excess was played at the old state's speed; replay it at the new one's.
            float carried = s.Speed == 0f ? 0f : excess / s.Speed * next.Speed;
            Enter(next, 0f);
            s = next;
            _time = carried;
        }
        s.Clip.Sample(Transform, _time);
    }

    private void FireTriggeredTransition()
    {
        if (_triggers.Count == 0) return;
        foreach (var tr in _transitions)
        {
            if (tr.From != AnyState && tr.From != _current?.Name) continue;
            if (!_triggers.Contains(tr.Trigger)) continue;
            if (!_states.TryGetValue(tr.To, out var to)) continue;
            _triggers.Remove(tr.Trigger);
            Enter(to, 0f);
            return;
        }
    }

    private void Enter(State s, float time)
    {
        _current = s;
        _time = time;
        s.Clip.Sample(Transform, _time);
        StateEntered?.Invoke(s.Name);
    }
}
