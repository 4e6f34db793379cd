using TowerBlade.Engine;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Tower;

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
        TowerScene.Register(runtime);
        ServicesCheckScene.Register(runtime);
    }

    /// <summary>Every text the game may show, so the window's fonts can be built to cover them.</summary>
    public static IEnumerable<string> DisplayTexts(Runtime runtime) => new[]
    {
        "Tower Blade", "Reset", "0123456789+-×%:/", "GOLD", "PLAY", "BONUS", "WAVE",
        // A level file's problem is shown as it is written: any printable ASCII.
        new string(Enumerable.Range(32, 95).Select(c => (char)c).ToArray()) + "–…",
    };

    /// <summary>The scene a run starts in when none is asked for.</summary>
    public static string DefaultScene(Runtime runtime) => TowerScene.Name;

    /// <summary>
    /// Loads the saved progress and settings (they live for the whole run). Setting the gold raises
    /// its change on the event hub; a hub made for that here lives only until the next scene load,
    /// so the one hub of a level is always the level scene's own.
    /// </summary>
    public static void LoadSavedData(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        _ = PlayerData.Instance;
        _ = SettingData.Instance;
    }

    /// <summary>
    /// The designers' loop (F5 in the window): reads the level files again and, when they are all
    /// good, restarts the current level on them; a bad file leaves the level running and shows what
    /// is wrong on screen. Outside the scene "Tower" it only reloads the files.
    /// </summary>
    public static void ReloadLevels(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        string? problems = LevelFiles.Reload(runtime);
        if (problems is not null)
        {
            runtime.Log.Error("Level files not reloaded:" + Environment.NewLine + problems);
            LevelProblemBanner.Show(runtime, problems);
            return;
        }
        runtime.Log.Info($"Level files reloaded ({LevelFiles.Current(runtime).Length} levels).");
        if (runtime.CurrentScene == TowerScene.Name) runtime.LoadScene(TowerScene.Name);
    }
}
