namespace TowerBlade.Game.Autoplay;

/// <summary>What a headless play session starts from; everything has the game's default.</summary>
public sealed record PlaySetup
{
    public int Seed { get; init; } = 1;
    public string Scene { get; init; } = Tower.TowerScene.Name;
    /// <summary>The pinned level, or −1 to play the saved progress.</summary>
    public int Level { get; init; } = -1;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>The wall clock, fixed for the session so saved dates come out the same.</summary>
    public DateTime Clock { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Unspecified);
    public bool UseAdmob { get; init; } = true;
    public bool Offline { get; init; }
    public string? Language { get; init; }
    /// <summary>Play as the window does (ads wait to be closed, the level waits for a press), though nothing is drawn.</summary>
    public bool Windowed { get; init; }
    /// <summary>The saved data (a fresh in-memory save when null).</summary>
    public IKeyValueStore? Store { get; init; }
    /// <summary>The assets folder (the shipped one when null).</summary>
    public AssetLibrary? Assets { get; init; }
    /// <summary>Runs on the new runtime before the first scene loads (a test hands in its own level files here).</summary>
    public Action<Runtime>? Prepare { get; init; }

    /// <summary>The start of a recorded run.</summary>
    public static PlaySetup Of(Replay r) => new()
    {
        Seed = r.Seed,
        Scene = r.Scene,
        Level = r.Level,
        ScreenWidth = r.ScreenWidth,
        ScreenHeight = r.ScreenHeight,
        Clock = r.Clock,
        UseAdmob = r.UseAdmob,
        Offline = r.Offline,
        Language = r.Language,
        Windowed = !r.Headless,
        Store = SavedKeys.Restore(r),
    };
}
