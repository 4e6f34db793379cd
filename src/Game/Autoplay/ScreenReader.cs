using System.Numerics;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tower;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// What a player sees on screen, in pixels: the enemies running and climbing (each where the blade
/// would have to pass to meet it — on the tower face, or the ground plane for one still running),
/// the bombs they carry, the play object before a level, the balloons of a bonus level, and the end
/// popup's buttons. Each thing is followed from frame to frame so its motion on screen is known.
/// Nothing here changes the game: it only looks.
/// </summary>
public sealed class ScreenReader
{
    private readonly Dictionary<int, (Vector2 At, Vector2 Velocity, double Time, double First)> _seen = new();
    private readonly List<UiElement> _ui = new();
    private readonly List<Canvas> _canvases = new();
    private readonly HashSet<int> _live = new();
    // Kept between looks, so looking at the screen every frame makes no garbage.
    private readonly List<Enemy> _enemies = new();
    private readonly List<UiButton> _uiButtons = new();
    private readonly List<Bonus.BonusItem> _balloons = new();
    private readonly List<int> _gone = new();
    private readonly List<UiText> _texts = new();

    /// <summary>What was on screen at the last <see cref="Read"/>.</summary>
    public List<ScreenThing> Things { get; } = new();

    public Vector2 Screen { get; private set; }

    public void Read(Runtime rt)
    {
        Things.Clear();
        _live.Clear();
        Screen = rt.Screen.Size;
        double now = rt.Time.RealTimeSinceStartup;
        var cam = Camera.Main(rt);
        if (cam is not null)
        {
            rt.FindAll(_enemies);
            foreach (var e in _enemies)
            {
                if (e.state is not (ENEMY_STATE.RUN or ENEMY_STATE.CLIMB)) continue;
                var center = e.mCol is BoxCollider box ? e.Transform.TransformPoint(box.Center) : e.Transform.Position + Vector3.UnitY;
                bool running = e.state == ENEMY_STATE.RUN;
                var aim = running ? new Vector3(center.X, Blade.GroundY, center.Z) : center;
                // The higher on the tower (or the nearer to it), the sooner it costs a heart.
                float urgency = running ? center.Z - TowerScene.SpawnZ : 10f + center.Y;
                if (e.isBoss) urgency += 5f;
                bool carrier = e.useBomb && e.bomb is { ActiveInHierarchy: true };
                // A bomb carried overhead is safe from a blade flat on the ground: cut carriers while they run.
                bool clearBelow = running && center.Z < Blade.FaceZ - 1.5f;
                if (carrier && clearBelow) urgency += 20f;
                Add(cam, rt, e.GameObject.Id, ScreenThingKind.Target, aim, urgency, now, e.isBoss);
                if (carrier && !clearBelow) Add(cam, rt, e.bomb!.Id, ScreenThingKind.Bomb, e.bomb.Transform.Position, 0f, now);
            }

            if (UIManager.Existing is { IsPlaying: false } && TowerManager.Existing?.playObject is { ActiveInHierarchy: true } play)
            {
                var col = play.GetComponentInChildren<BoxCollider>();
                var at = col is null ? play.Transform.Position + Vector3.UnitY : col.Transform.TransformPoint(col.Center);
                Add(cam, rt, play.Id, ScreenThingKind.Target, at, 0f, now);
            }

            if (UIManager.Existing is { isBonusLevel: true }) ReadBalloons(cam, rt, now);
        }

        // The buttons matter only when nothing is left to cut; they are looked for a few times a second.
        if (Things.Count > 0 || (++_uiLook % UiLookEvery) != 0)
        {
            KeepButtons(now);
            Forget();
            return;
        }
        _buttons.Clear();
        bool laidOut = false;
        if (rt.FindFirst<EndGamePopup>() is { IsClosed: false } popup)
        {
            UiLayout.Collect(rt, Screen, _ui, _canvases);
            laidOut = true;
            AddButton(popup.btnContinue, 1f, now);
            AddButton(popup.btnDouble, 2f, now);
        }
        ReadAdClose(rt, now, laidOut);

        Forget();
    }

    /// <summary>Between two looks at the interface, the buttons last seen are taken to be where they were.</summary>
    private void KeepButtons(double now)
    {
        foreach (var b in _buttons)
        {
            if (!b.Button.IsAlive() || !b.Button.IsActiveAndEnabled || !b.Button.Interactable) continue;
            Add(b.Button.GameObject.Id, ScreenThingKind.Button, b.At, b.Urgency, now);
        }
    }

    /// <summary>Forgets what has left the screen, so a pooled object that comes back starts afresh.</summary>
    private void Forget()
    {
        if (_seen.Count <= _live.Count) return;
        _gone.Clear();
        foreach (var key in _seen.Keys)
            if (!_live.Contains(key)) _gone.Add(key);
        foreach (var key in _gone) _seen.Remove(key);
    }

    /// <summary>Frames between two looks at the interface (ten a second at 60 frames a second).</summary>
    private const int UiLookEvery = 6;
    private int _uiLook;
    private readonly List<(UiButton Button, Vector2 At, float Urgency)> _buttons = new();

    /// <summary>The first moment (real seconds) a thing was seen, for reaction times.</summary>
    public double FirstSeen(int key) => _seen.TryGetValue(key, out var t) ? t.First : double.MaxValue;

    private void Add(Camera cam, Runtime rt, int key, ScreenThingKind kind, Vector3 world, float urgency, double now, bool boss = false)
    {
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > Screen.X || p.Y > Screen.Y) return;
        Add(key, kind, new Vector2(p.X, p.Y), urgency, now, boss);
    }

    private void Add(int key, ScreenThingKind kind, Vector2 at, float urgency, double now, bool boss = false)
    {
        if (!_live.Add(key)) return;
        var v = Vector2.Zero;
        double first = now;
        if (_seen.TryGetValue(key, out var last))
        {
            first = last.First;
            if (now > last.Time)
            {
                var step = (at - last.At) / (float)(now - last.Time);
                v = last.Velocity == Vector2.Zero ? step : Vector2.Lerp(last.Velocity, step, 0.5f);
            }
        }
        _seen[key] = (at, v, now, first);
        Things.Add(new ScreenThing(key, kind, at, v, urgency, boss));
    }

    /// <summary>The name of a full-screen ad's close button (the "X" in its corner).</summary>
    public const string AdCloseName = "AdClose";

    /// <summary>Urgency of a full-screen ad's close button: above everything, as the ad covers everything.</summary>
    public const float AdCloseUrgency = 3f;

    /// <summary>
    /// A full-screen ad's "X", as a player sees it: not while a rewarded video still counts down
    /// ("Reward in N s" on screen), since closing it then forfeits the reward.
    /// </summary>
    private void ReadAdClose(Runtime rt, double now, bool laidOut)
    {
        rt.FindAll(_uiButtons);
        foreach (var b in _uiButtons)
        {
            if (b.GameObject.Name != AdCloseName) continue;
            var root = b.Transform.Parent?.GameObject;
            if (root is not null && CountsDown(root)) continue;
            if (!laidOut)
            {
                UiLayout.Collect(rt, Screen, _ui, _canvases);
                laidOut = true;
            }
            AddButton(b, AdCloseUrgency, now);
        }
    }

    // Whether a rewarded video's countdown shows under the ad.
    private bool CountsDown(GameObject ad)
    {
        ad.GetComponentsInChildren(_texts);
        foreach (var t in _texts)
            if (t.Text.StartsWith("Reward in", StringComparison.Ordinal)) return true;
        return false;
    }

    private void AddButton(UiButton? button, float urgency, double now)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable) return;
        foreach (var e in _ui)
        {
            if (e.Object != button.GameObject) continue;
            Add(button.GameObject.Id, ScreenThingKind.Button, e.PixelRect.Center, urgency, now);
            _buttons.Add((button, e.PixelRect.Center, urgency));
            return;
        }
    }

    /// <summary>The balloons of a bonus level: a gold one is a target (the lower, the sooner it is gone), a bomb one is kept clear of.</summary>
    private void ReadBalloons(Camera cam, Runtime rt, double now)
    {
        rt.FindAll(_balloons);
        foreach (var b in _balloons)
        {
            if (!b.InPlay) continue;
            var at = b.mCol is { } col ? col.Transform.Position : b.Transform.Position;
            Add(cam, rt, b.GameObject.Id, b.isGold ? ScreenThingKind.Target : ScreenThingKind.Bomb, at, b.isGold ? 20f - at.Y : 0f, now);
        }
    }
}
