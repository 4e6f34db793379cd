using System.Numerics;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Random presses, taps, holds and drags anywhere on the screen — over the world, the HUD, the
/// buttons and the popups alike — from its own seeded random numbers, for shaking out what no
/// player would think of doing. Each frame it also checks the <see cref="HubInvariants"/>.
/// </summary>
public sealed class Monkey : IPointerSource
{
    private readonly GameRandom _random;
    private readonly Queue<(bool Down, Vector2 At)> _steps = new();
    private Vector2 _at;

    public Monkey(int seed) => _random = new GameRandom(seed);

    public HubInvariants Invariants { get; } = new();

    /// <summary>Gestures made so far.</summary>
    public int Gestures { get; private set; }

    public void Attach(Runtime runtime)
    {
        runtime.PointerSource = this;
        Invariants.Attach(runtime);
    }

    public void Poll(Pointer pointer, Runtime runtime)
    {
        Invariants.Check(runtime);
        if (_steps.Count == 0) Plan(runtime.Screen.Size);
        var (down, at) = _steps.Dequeue();
        _at = at;
        pointer.Set(down, at);
    }

    private Vector2 Anywhere(Vector2 screen) => new(_random.Range(0f, screen.X), _random.Range(0f, screen.Y));

    private void Plan(Vector2 screen)
    {
        Gestures++;
        int kind = _random.Range(0, 10);
        var from = Anywhere(screen);
        if (kind < 3)
        {
            // A tap: down for one to four frames.
            int n = _random.Range(1, 5);
            for (int i = 0; i < n; i++) _steps.Enqueue((true, from));
            _steps.Enqueue((false, from));
        }
        else if (kind < 7)
        {
            // A drag of any length and speed, sometimes off the edge of the screen.
            var to = Anywhere(screen) + new Vector2(_random.Range(-40f, 40f), _random.Range(-40f, 40f));
            int n = _random.Range(1, 40);
            _steps.Enqueue((true, from));
            for (int i = 1; i <= n; i++) _steps.Enqueue((true, Vector2.Lerp(from, to, (float)i / n)));
            _steps.Enqueue((false, to));
        }
        else if (kind < 8)
        {
            // A long press that does not move.
            int n = _random.Range(20, 120);
            for (int i = 0; i < n; i++) _steps.Enqueue((true, from));
            _steps.Enqueue((false, from));
        }
        else
        {
            // A pause with the pointer up.
            int n = _random.Range(1, 60);
            for (int i = 0; i < n; i++) _steps.Enqueue((false, _at));
        }
    }
}
