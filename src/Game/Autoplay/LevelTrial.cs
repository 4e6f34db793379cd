namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Plays one level headless with the autoplayer, from the menu to the level's end, on a session of
/// its own (a fresh save, the level pinned), and says how it went. Trials share nothing, so many
/// can run at once, one per thread.
/// </summary>
public static class LevelTrial
{
    /// <summary>Game seconds a level may take before the trial gives up on it (the longest levels take about a minute).</summary>
    public const float DefaultLimit = 180f;

    public static TrialResult Run(int level, float skill, int seed, float limit = DefaultLimit, Action<Runtime>? prepare = null)
    {
        using var session = PlaySession.Start(new PlaySetup { Seed = seed, Level = level, Prepare = prepare });
        var rt = session.Runtime;
        var player = new Autoplayer(skill, unchecked(seed * 31 + 7));
        player.Attach(rt);

        float started = -1f, ended = -1f;
        bool won = false;
        string? loss = null;
        var hub = GameTowerEvent.Instance;
        hub.GameStart += () => started = rt.Time.Time;
        hub.BonusGameStart += () => started = rt.Time.Time;
        hub.BombExplode += () => loss ??= "Bomb";
        hub.BossOnTop += () => loss ??= "Boss";
        hub.BonusBombExplode += () => loss ??= "Bomb";
        hub.GameEnd += v =>
        {
            if (ended >= 0f) return;
            ended = rt.Time.Time;
            won = v is true;
        };

        bool bonus = false;
        hub.BonusGameStart += () => bonus = true;
        int frames = (int)MathF.Ceiling(limit / Runtime.FrameTime);
        for (int i = 0; i < frames && ended < 0f; i++)
        {
            rt.Step(Runtime.FrameTime);
            // A bonus level ends with its popup: it raises no end of its own on the hub.
            if (bonus && ended < 0f && rt.FindFirst<Ui.EndGamePopup>() is { IsClosed: false })
            {
                ended = rt.Time.Time;
                won = true;
            }
        }

        bool finished = ended >= 0f;
        // A bonus level has no hearts to lose.
        int hearts = bonus ? GameTowerManager.StartHearts : GameTowerManager.Existing?.HEALTH ?? 0;
        // A bonus level is always passed; a bomb balloon only cuts it short (its loss type stays to say so).
        if (won && !bonus) loss = null;
        else if (finished) loss ??= "Enemy";
        float duration = finished && started >= 0f ? ended - started : rt.Time.Time - Math.Max(0f, started);
        return new TrialResult(level, skill, seed, finished, won, duration, hearts, loss);
    }
}
