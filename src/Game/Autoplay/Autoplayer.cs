using System.Numerics;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Plays the game through the pointer, as a person with a mouse or a finger does: it looks at the
/// screen (<see cref="ScreenReader"/>), waits a reaction time before it moves at something new,
/// picks the most urgent target, and swipes across where it will be — with an aim that strays and
/// a swipe speed set by its <see cref="AutoplaySkill"/> — keeping its swipe clear of carried bombs
/// and bomb balloons. Before a level it cuts the play object; in the end popup it presses Continue
/// (and now and then the double-for-video offer) by pressing where the button is on screen.
/// It never calls into the game: everything it does arrives as pointer samples.
/// </summary>
/// <remarks>
/// Its randomness (aim, swipe angles, the double offer) comes from its own seeded
/// <see cref="GameRandom"/>, apart from the game's, so the game's random numbers are the same with
/// or without it, and a recorded run replays exactly. Distances in the skill are for a 540-pixel-wide
/// screen and are scaled to the real one.
/// </remarks>
public sealed class Autoplayer : IPointerSource
{
    private readonly GameRandom _random;
    private readonly Queue<(bool Down, Vector2 At)> _steps = new();
    private readonly HashSet<int> _decided = new();
    private readonly List<UiElement> _ui = new();
    private readonly List<Canvas> _canvases = new();
    private Vector2 _at;
    private double _restUntil;

    public Autoplayer(float skill, int seed)
    {
        Skill = new AutoplaySkill(skill);
        _random = new GameRandom(seed);
    }

    public AutoplaySkill Skill { get; }

    /// <summary>What the autoplayer saw at its last look.</summary>
    public ScreenReader Eyes { get; } = new();

    /// <summary>Swipes started so far.</summary>
    public int Swipes { get; private set; }

    /// <summary>Buttons pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// Makes this the runtime's pointer and takes the player's place: each level it loads stops
    /// starting itself and pressing its own continue button (what a run without a window otherwise
    /// does), so the level starts and ends only by what the autoplayer does on screen.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        runtime.PointerSource = this;
        runtime.SceneLoaded += _ => TakeOver(runtime);
        TakeOver(runtime);
    }

    /// <summary>Switches off a level's unattended start and continue.</summary>
    public static void TakeOver(Runtime runtime)
    {
        foreach (var start in runtime.FindAll<Ui.AutoStart>(includeInactive: true))
        {
            start.autoStartDelay = -1f;
            start.CancelInvoke(Ui.AutoStart.PlayCall);
            start.autoContinue = false;
        }
    }

    public void Poll(Pointer pointer, Runtime runtime)
    {
        Eyes.Read(runtime);
        if (_steps.Count == 0)
        {
            double now = runtime.Time.RealTimeSinceStartup;
            if (now >= _restUntil) Decide(runtime, now);
        }
        if (_steps.Count > 0)
        {
            var (down, at) = _steps.Dequeue();
            _at = at;
            pointer.Set(down, at);
        }
        else pointer.Set(false, _at);
    }

    private float Scale => Eyes.Screen.X / 540f;

    private void Decide(Runtime rt, double now)
    {
        // The interface as it stands, laid out once for every press this decision weighs.
        UiLayout.Collect(rt, Eyes.Screen, _ui, _canvases);
        float reaction = Skill.ReactionTime * _random.Range(0.8f, 1.25f);
        ScreenThing? button = null, target = null;
        foreach (var t in Eyes.Things)
        {
            if (now - Eyes.FirstSeen(t.Key) < reaction) continue;
            if (t.Kind == ScreenThingKind.Button)
            {
                // Only a button the eye can reach: one covered by something (a full-screen ad) is waited out.
                if (UiEventSystem.HitTest(_ui, t.At).Button?.GameObject.Id != t.Key) continue;
                // An ad is looked at for a moment before it is closed.
                if (t.Urgency >= ScreenReader.AdCloseUrgency && now - Eyes.FirstSeen(t.Key) < reaction + 1.5) continue;
                if (button is null || t.Urgency > button.Value.Urgency) button = t;
            }
            else if (t.Kind == ScreenThingKind.Target && (target is null || t.Urgency > target.Value.Urgency)) target = t;
        }

        if (button is { } b)
        {
            // The double offer is weighed once per showing; the continue button is always pressed.
            bool isDouble = b.Urgency is > 1.5f and < 2.5f;
            if (isDouble && (!_decided.Add(b.Key) || _random.Value >= Skill.DoubleChance))
            {
                var cont = ContinueButton();
                if (cont.Kind != ScreenThingKind.Button || now - Eyes.FirstSeen(cont.Key) < reaction) return;
                b = cont;
            }
            Tap(b.At + _random.InsideUnitCircle * (Skill.AimError * 0.3f * Scale));
            Presses++;
            _restUntil = now + 0.5;
            return;
        }
        if (target is not { } aim) return;
        if (_random.Value < Skill.Distraction)
        {
            _restUntil = now + _random.Range(0.5f, 1.5f);
            return;
        }
        Swipe(rt, aim, now);
    }

    /// <summary>The first reachable button that is not the double offer (default when there is none).</summary>
    private ScreenThing ContinueButton()
    {
        foreach (var t in Eyes.Things)
            if (t.Kind == ScreenThingKind.Button && t.Urgency < 1.5f && UiEventSystem.HitTest(_ui, t.At).Button?.GameObject.Id == t.Key)
                return t;
        return default;
    }

    private void Tap(Vector2 at)
    {
        for (int i = 0; i < 3; i++) _steps.Enqueue((true, at));
        _steps.Enqueue((false, at));
    }

    /// <summary>Plans a swipe across the target, clear of every bomb; none when no clear swipe is found.</summary>
    private void Swipe(Runtime rt, ScreenThing target, double now)
    {
        float scale = Scale;
        float speed = Skill.SwipeSpeed * scale;
        float length = Skill.SwipeLength * scale * _random.Range(0.85f, 1.15f);
        float frame = Runtime.FrameTime;
        // Where the swipe's middle will meet it: after the reaction is spent, half a swipe from now.
        float toMiddle = length * 0.5f / speed + frame;
        var meet = target.At + target.Velocity * (toMiddle * Skill.Lead);
        var error = new Vector2(Gauss(), Gauss()) * (Skill.AimError * scale);
        var cross = meet + error;
        float margin = Skill.BombMargin * scale;

        float baseAngle = _random.Range(-25f, 25f);
        float side = _random.Value < 0.5f ? 1f : -1f;
        // Near a bomb, cross the target on its far side from the bomb (the legs of a carrier).
        var away = AwayFromBomb(target.At, margin * 3f);
        // Back and forth across it, as players saw at a crowd or a tough one: each pass is a hit.
        int passes = Skill.Passes(target.Boss);
        float duration = passes * length / speed + 2f * frame;
        for (int shift = 0; shift < (away == Vector2.Zero ? 1 : 4); shift++)
        {
            var through = cross + away * (margin * 0.8f * shift);
            foreach (float turn in Turns)
            {
                float a = (baseAngle + turn) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a)) * side;
                var from = Clamp(through - dir * length * 0.5f);
                var to = Clamp(through + dir * length * 0.5f);
                if (Vector2.Distance(from, to) < length * 0.5f) continue;
                if (!ClearOfBombs(from, to, margin, duration)) continue;
                if (UiEventSystem.HitTest(_ui, from).OverUi) continue;
                int frames = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(from, to) / (speed * frame)));
                _steps.Enqueue((true, from));
                for (int pass = 0; pass < passes; pass++)
                {
                    var (a0, a1) = pass % 2 == 0 ? (from, to) : (to, from);
                    for (int i = 1; i <= frames; i++) _steps.Enqueue((true, Vector2.Lerp(a0, a1, (float)i / frames)));
                }
                _steps.Enqueue((false, passes % 2 == 0 ? from : to));
                Swipes++;
                _restUntil = now + (passes * frames + 2) * frame + Skill.Rest * _random.Range(0.7f, 1.3f);
                return;
            }
        }
        // Nothing clear: look again a moment later, as a player holds back from a bomb.
        _restUntil = now + 0.1;
    }

    /// <summary>Swipe directions tried in turn: near the planned one, then steeper, then across.</summary>
    private static readonly float[] Turns = [0f, 30f, -30f, 60f, -60f, 90f];

    /// <summary>
    /// Whether a swipe keeps <paramref name="margin"/> from every bomb. The blade reaches past the
    /// pointer — its tip leads by about <see cref="BladeReach"/> pixels along the swipe — and, at
    /// the first step, may still point the way the last swipe went, so the path is lengthened ahead
    /// and the press point must keep the reach all round.
    /// </summary>
    private bool ClearOfBombs(Vector2 from, Vector2 to, float margin, float duration)
    {
        float reach = BladeReach * Scale;
        var dir = Vector2.Normalize(to - from);
        var tail = from - dir * (reach * 0.3f);
        var tip = to + dir * reach;
        foreach (var t in Eyes.Things)
        {
            if (t.Kind != ScreenThingKind.Bomb) continue;
            float speed = t.Velocity.Length();
            // Where the bomb may be while the swipe passes, the doubt growing with its speed.
            for (int k = 0; k <= 4; k++)
            {
                float at = duration * k / 4f;
                var p = t.At + t.Velocity * at;
                float keep = margin + 0.5f * speed * at;
                if (DistanceToSegment(p, tail, tip) < keep || Vector2.Distance(p, from) < keep + reach) return false;
            }
        }
        return true;
    }

    /// <summary>How far the blade reaches ahead of the pointer, in pixels of a 540-pixel-wide screen.</summary>
    private const float BladeReach = 45f;

    /// <summary>
    /// Which way to cross a target that has a bomb near it: behind the bomb's motion (below a rising
    /// carrier), or straight away from a bomb at rest; zero when no bomb is within <paramref name="within"/>.
    /// </summary>
    private Vector2 AwayFromBomb(Vector2 at, float within)
    {
        var best = Vector2.Zero;
        float nearest = within;
        foreach (var t in Eyes.Things)
        {
            if (t.Kind != ScreenThingKind.Bomb) continue;
            float d = Vector2.Distance(t.At, at);
            if (d >= nearest) continue;
            nearest = d;
            if (t.Velocity.Length() > 30f * Scale) best = -Vector2.Normalize(t.Velocity);
            else best = d < 1e-3f ? -Vector2.UnitY : Vector2.Normalize(at - t.At);
        }
        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, new Vector2(2f), Eyes.Screen - new Vector2(2f));

    /// <summary>A standard normal number (Box–Muller).</summary>
    private float Gauss()
    {
        float u = MathF.Max(1e-6f, _random.Value);
        float v = _random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}
