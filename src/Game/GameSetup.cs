using TowerBlade.Engine;
using TowerBlade.Game.Audio;

namespace TowerBlade.Game;

/// <summary>How the game is put together on a runtime: its scenes, templates and saved-data managers.</summary>
public static class GameSetup
{
    /// <summary>An empty scene: the saved-data managers and nothing else.</summary>
    public const string EmptyScene = "Empty";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(EmptyScene, _ => { });
        SandboxScene.Register(runtime);
        SandboxDemo.Register(runtime);
        GalleryScene.Register(runtime);
        StressScene.Register(runtime);
        SoundManager.Register(runtime);
    }

    /// <summary>Every text the game may show, so the window's fonts can be built to cover them.</summary>
    public static IEnumerable<string> DisplayTexts(Runtime runtime) => new[] { "Tower Blade", "Reset", "0123456789+-×%:/", "GOLD", "PLAY" };

    /// <summary>The scene a run starts in when none is asked for.</summary>
    public static string DefaultScene(Runtime runtime) => SandboxScene.Name;

    /// <summary>Loads the saved progress and settings (they live for the whole run).</summary>
    public static void LoadSavedData(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        _ = PlayerData.Instance;
        _ = SettingData.Instance;
    }
}
