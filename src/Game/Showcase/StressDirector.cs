using System.Globalization;
using TowerBlade.Engine;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// Keeps the stress scene busy without allocating: replays its effects and floating texts on their
/// timers, lifts a resting cut piece back into the air every so often so some are always falling,
/// and ticks the HUD's counters from texts made once.
/// </summary>
public sealed class StressDirector : Component
{
    private const float LiftEvery = 0.25f;

    private readonly List<ParticleSystem> _systems = new();
    private readonly List<(int First, int Count, float Every)> _effects = new();
    private readonly List<float> _effectClocks = new();
    private readonly List<(GameObject Text, float Every)> _texts = new();
    private readonly List<float> _textClocks = new();
    private readonly string[] _numbers = new string[1000];
    private float _liftClock;
    private int _nextLift;
    private int _gold;

    /// <summary>The cut pieces on the meadow.</summary>
    public List<GameObject> Pieces { get; } = new();
    public UiText? GoldText { get; set; }
    public UiText? WaveText { get; set; }
    public UiImage? Progress { get; set; }

    public StressDirector()
    {
        for (int i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Replays every particle system of <paramref name="effect"/> each <paramref name="every"/> seconds.</summary>
    public void AddEffect(GameObject effect, float every)
    {
        int first = _systems.Count;
        _systems.AddRange(effect.GetComponentsInChildren<ParticleSystem>());
        _effects.Add((first, _systems.Count - first, every));
        _effectClocks.Add(0.1f * _effects.Count);
    }

    /// <summary>Shows <paramref name="text"/> afresh (it pops in again) each <paramref name="every"/> seconds.</summary>
    public void AddText(GameObject text, float every)
    {
        _texts.Add((text, every));
        _textClocks.Add(0.05f * _texts.Count);
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        for (int i = 0; i < _effects.Count; i++)
        {
            _effectClocks[i] -= dt;
            if (_effectClocks[i] > 0f) continue;
            var (first, count, every) = _effects[i];
            _effectClocks[i] = every;
            for (int k = first; k < first + count; k++) _systems[k].Play();
        }
        for (int i = 0; i < _texts.Count; i++)
        {
            _textClocks[i] -= dt;
            if (_textClocks[i] > 0f) continue;
            var (text, every) = _texts[i];
            _textClocks[i] = every;
            text.SetActive(false);
            text.SetActive(true);
        }

        _liftClock -= dt;
        if (_liftClock <= 0f && Pieces.Count > 0)
        {
            _liftClock = LiftEvery;
            var piece = Pieces[_nextLift];
            _nextLift = (_nextLift + 1) % Pieces.Count;
            if (piece.IsAlive() && piece.GetComponent<Rigidbody>() is { } body)
            {
                var p = body.Position;
                body.MovePosition(new System.Numerics.Vector3(p.X, 3f + (_nextLift % 4), p.Z));
                body.Velocity = System.Numerics.Vector3.Zero;
                body.WakeUp();
            }
            _gold = (_gold + 5) % _numbers.Length;
            if (GoldText is not null) GoldText.Text = _numbers[_gold];
        }
        if (Progress is not null) Progress.FillAmount = Runtime.Time.Time * 0.05f % 1f;
    }
}
