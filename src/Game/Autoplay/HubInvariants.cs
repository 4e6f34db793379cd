using System.Globalization;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Watches the event hub of every level a runtime loads and checks what must always hold: hearts
/// stay within 0–3, the player's gold is never negative, and a level ends once — one outcome (never
/// both won and lost) and one report of its end. Each broken rule is written down once, in one line
/// naming it.
/// </summary>
/// <remarks>
/// A level lost on its last heart hears its end twice on the hub, by design: the level state says
/// so at once, and the director again when it stages the end 2 s later. Both say "lost", so the
/// rule counts outcomes and end reports ("[Level] end: …" in the log), not the raises.
/// </remarks>
public sealed class HubInvariants : ILogSink
{
    private readonly List<string> _broken = new();
    private GameTowerEvent? _hub;
    private bool? _outcome;
    private int _reports;
    private int _level;

    public IReadOnlyList<string> Broken => _broken;

    /// <summary>The first broken rule, or null while everything holds.</summary>
    public string? FirstFailure => _broken.Count > 0 ? _broken[0] : null;

    /// <summary>Levels seen to their end.</summary>
    public int LevelsEnded { get; private set; }

    public void Attach(Runtime runtime)
    {
        runtime.SceneLoaded += _ => Listen(runtime);
        runtime.Log.AddSink(this);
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
        _outcome = null;
        _reports = 0;
        _level = PlayerData.Existing?.LEVEL ?? 0;
        hub.HealthChange += v => Hearts(v is int n ? n : -1);
        hub.GoldChange += v => Gold(v is int n ? n : -1);
        hub.GameEnd += v => End(v is true);
        hub.BonusGameEnd += () => End(true);
    }

    /// <summary>Counts the level's end reports as they are logged.</summary>
    public void Write(LogLevel level, string text)
    {
        if (!text.StartsWith("[Level] end:", StringComparison.Ordinal)) return;
        if (++_reports > 1) Break(string.Create(CultureInfo.InvariantCulture, $"a level ends once, but level {_level} reported its end {_reports} times"));
    }

    private void Hearts(int n)
    {
        if (n is < 0 or > GameTowerManager.StartHearts) Break($"hearts must stay within 0-{GameTowerManager.StartHearts}, but were {n}");
    }

    private void Gold(int n)
    {
        if (n < 0) Break(string.Create(CultureInfo.InvariantCulture, $"gold must never be negative, but was {n}"));
    }

    private void End(bool won)
    {
        if (_outcome is null)
        {
            _outcome = won;
            LevelsEnded++;
        }
        else if (_outcome != won) Break(string.Create(CultureInfo.InvariantCulture, $"a level ends once, but level {_level} was both won and lost"));
    }

    private void Break(string what)
    {
        if (!_broken.Contains(what, StringComparer.Ordinal)) _broken.Add(what);
    }
}
