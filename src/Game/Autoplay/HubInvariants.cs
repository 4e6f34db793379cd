using System.Globalization;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Watches the event hub of every level a runtime loads and checks what must always hold: hearts
/// stay within 0–3, the player's gold is never negative, and a level ends at most once (a bonus
/// level's end counts as its end). Each broken rule is written down once, in one line naming it.
/// </summary>
public sealed class HubInvariants
{
    private readonly List<string> _broken = new();
    private GameTowerEvent? _hub;
    private int _ends;
    private int _level;

    public IReadOnlyList<string> Broken => _broken;

    /// <summary>The first broken rule, or null while everything holds.</summary>
    public string? FirstFailure => _broken.Count > 0 ? _broken[0] : null;

    /// <summary>Levels seen to their end.</summary>
    public int LevelsEnded { get; private set; }

    public void Attach(Runtime runtime)
    {
        runtime.SceneLoaded += _ => Listen(runtime);
        Listen(runtime);
    }

    /// <summary>Checks the level state and the saved progress as they stand (call once a frame).</summary>
    public void Check(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        if (GameTowerEvent.Existing != _hub) Listen(runtime);
        if (GameTowerManager.Existing is { } level) Hearts(level.HEALTH);
        if (PlayerData.Existing is { } player) Gold(player.GOLD);
    }

    private void Listen(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        var hub = GameTowerEvent.Existing;
        if (hub == _hub || hub is null) return;
        _hub = hub;
        _ends = 0;
        _level = PlayerData.Existing?.LEVEL ?? 0;
        hub.HealthChange += v => Hearts(v is int n ? n : -1);
        hub.GoldChange += v => Gold(v is int n ? n : -1);
        hub.GameEnd += _ => End();
        hub.BonusGameEnd += End;
    }

    private void Hearts(int n)
    {
        if (n is < 0 or > GameTowerManager.StartHearts) Break($"hearts must stay within 0-{GameTowerManager.StartHearts}, but were {n}");
    }

    private void Gold(int n)
    {
        if (n < 0) Break(string.Create(CultureInfo.InvariantCulture, $"gold must never be negative, but was {n}"));
    }

    private void End()
    {
        _ends++;
        if (_ends == 1) LevelsEnded++;
        else Break(string.Create(CultureInfo.InvariantCulture, $"a level ends once, but level {_level} ended {_ends} times"));
    }

    private void Break(string what)
    {
        if (!_broken.Contains(what, StringComparer.Ordinal)) _broken.Add(what);
    }
}
