using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Audio;

namespace TowerBlade.Game.Tower;

/// <summary>
/// The game's scene, "Tower", reloaded after every level. Each load builds the level's own
/// managers — the event hub, the level state, the enemy director with its line-up places, the
/// camera — in the order their subscriptions must be made (the hub first, the level state before
/// the camera). The stage — tower, environments, menu and play objects, fireworks, the tagged
/// colliders — is built on the first load only: its tower manager survives scene loads and keeps
/// it, so a reload rebuilds a handful of objects and nothing heavy.
/// </summary>
/// <remarks>
/// Spawn-record ids name the enemy kinds in <see cref="EnemyModels"/>' order: 0 Grunt, 1 Scout,
/// 2 Knight, 3 Viking, 4 Wizard; bosses 100 Ogre, 101 Golem, 102 Warlord. Lanes run from x −3
/// (path 0) to x 3 (path 1); enemies drop from y 1 at z <see cref="SpawnZ"/>.
/// </remarks>
public static class TowerScene
{
    public const string Name = "Tower";

    /// <summary>The environment variable that starts the level at once (1) for screenshots of play.</summary>
    public const string AutoplayVariable = "TOWERBLADE_AUTOPLAY";

    /// <summary>Depth (z) at which enemies drop onto the ground, in front of the tower face.</summary>
    public const float SpawnZ = -6.5f;

    /// <summary>
    /// The line-up's places (x, z) on the ground before the tower, round the play object and clear of
    /// the banner ad at the foot of the screen: five for the level's kinds, and last the boss's, in
    /// the middle before the play object, where the second and fifth places (either side of it, by
    /// the banners) step aside for it.
    /// </summary>
    public static readonly Vector2[] LineUp =
    [
        new(-3.3f, -8.0f),
        new(-2.1f, -6.4f),
        new(0f, -8.6f),
        new(3.3f, -8.0f),
        new(2.1f, -6.4f),
        new(0f, -7.5f),
    ];

    public static void Register(Runtime runtime)
    {
        TowerTemplates.Register(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    public static void Build(Runtime rt)
    {
        // The hub first: everything below subscribes to it at creation or on its first frame.
        rt.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();
        var sounds = GameSounds.Of(rt);
        rt.CreateObject("GameTowerManager").AddComponent<GameTowerManager>().loseClip = sounds.Lose;
        // The run's sound manager; the copy that comes with a reload removes itself.
        rt.Instantiate(SoundManager.Template);

        if (TowerManager.Existing is null) TowerStage.Build(rt);

        var director = rt.CreateObject("EnemyManager", new Vector3(0f, 0f, SpawnZ), Quaternion.Identity);
        var places = new Transform[LineUp.Length];
        for (int i = 0; i < places.Length; i++)
        {
            places[i] = rt.CreateObject("ShowPos" + i, director.Transform).Transform;
            places[i].Position = new Vector3(LineUp[i].X, 0f, LineUp[i].Y);
        }
        var bonus = rt.CreateObject("BonusText", director.Transform);
        bonus.Transform.Position = new Vector3(0f, 9f, -6f);
        var label = bonus.AddComponent<TextMesh>();
        label.Text = "BONUS";
        label.Size = 1.4f;
        label.Color = Palette.Gold;
        bonus.SetActive(false);
        var em = director.AddComponent<EnemyManager>();
        em.levelData = LevelFiles.Current(rt);
        em.eSamples = [.. EnemyModels.Ordinary.Select(TowerTemplates.EnemyOf)];
        em.bSamples = [.. EnemyModels.Bosses.Select(TowerTemplates.EnemyOf)];
        em.minPath = -3f;
        em.maxPath = 3f;
        em.showPos = places;
        em.winClip = sounds.Win;
        em.loseClip = sounds.Lose;
        em.bonusText = bonus;

        var camera = rt.CreateObject("Main Camera", CameraViews.MenuPosition, Euler.ToQuaternion(CameraViews.MenuEuler));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = CameraViews.FieldOfView;
        var cm = camera.AddComponent<CameraManager>();
        cm.preparePos = CameraViews.MenuPosition;
        cm.initPos = CameraViews.PlayPosition;
        cm.initRot = CameraViews.PlayEuler;
        cm.initPos1 = CameraViews.PlayPosition;
        cm.initRot1 = CameraViews.PlayEuler;
        cm.endPos = CameraViews.EndPosition;
        cm.endRot = CameraViews.EndEuler;
        // The balloons of a bonus level fall in front of the tower, seen from the play view.
        cm.bonusPos = CameraViews.PlayPosition;
        cm.bonusRot = CameraViews.PlayEuler;

        Slicing.CuttingSetup.AddTo(rt);
        Ui.InterfaceSetup.AddTo(rt, camera, StartDelay(rt, Environment.GetEnvironmentVariable(AutoplayVariable)));
        Bonus.BonusSetup.AddTo(rt);
        Shop.ShopSetup.AddTo(rt);

        // A camera made by this load takes the look of the environment on show.
        foreach (var ambience in rt.FindAll<EnvironmentAmbience>()) ambience.Apply();
    }

    /// <summary>
    /// When the level starts by itself: at once with TOWERBLADE_AUTOPLAY=1 (for screenshots of
    /// play); otherwise (unset or 0) after 1.5 s in a run without a window, else when the player
    /// presses. Any other value is named in a warning and ignored.
    /// </summary>
    public static float StartDelay(Runtime rt, string? autoplay)
    {
        if (autoplay is not null)
        {
            if (autoplay == "1") return 0f;
            if (autoplay != "0") rt.Log.Warning($"{AutoplayVariable}='{autoplay}' is not 0 or 1; ignored");
        }
        return GameConfig.Current.Headless ? 1.5f : -1f;
    }
}
