using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// The busiest play the game can throw at the engine, built from its own content: the meadow and the
/// tower, 30 enemies climbing the face or running at it (animators and colliders), 100 gold coins
/// spinning on the ground, 40 cut pieces falling and coming to rest on convex colliders, every effect
/// replaying, 20 floating texts, a blade sweeping its trail and the HUD. The frame report and the
/// frame benchmarks measure against it; it changes nothing in the game's saved data.
/// </summary>
public static class StressScene
{
    public const string Name = "Stress";

    public const int Enemies = 30;
    public const int Coins = 100;
    public const int Pieces = 40;
    public const int Texts = 20;

    /// <summary>The layers of the scene's enemies and cut pieces, for its collision matrix.</summary>
    public const int EnemyLayer = 10;
    public const int PieceLayer = 11;

    public static void Register(Runtime runtime)
    {
        ContentScenes.Register(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    public static void Build(Runtime runtime)
    {
        var camObj = runtime.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraViews.FieldOfView;
        cam.Transform.Position = CameraViews.PlayPosition;
        cam.Transform.Rotation = Euler.ToQuaternion(CameraViews.PlayEuler);
        EnvironmentModels.ApplyTo(cam, EnvironmentModels.MeadowLook);
        cam.BackgroundTop = EnvironmentModels.MeadowLook.SkyTop;
        var sun = runtime.CreateObject("Sun").AddComponent<Light>();
        EnvironmentModels.ApplyTo(sun, EnvironmentModels.MeadowLook);

        // Climbing enemies are moved by the game, so nothing needs to push them; pieces land on the
        // ground and on each other but pass through the enemies.
        var matrix = runtime.Physics.LayerCollisions;
        matrix.Ignore(EnemyLayer, Layers.Default);
        matrix.Ignore(EnemyLayer, EnemyLayer);
        matrix.Ignore(EnemyLayer, PieceLayer);

        SandboxProps.BuildGround(runtime);
        SandboxProps.BuildTower(runtime);
        var director = runtime.CreateObject("Stress").AddComponent<StressDirector>();

        // Enemies: most climb the face in lanes, the rest run across the meadow towards it.
        var kinds = EnemyModels.All;
        for (int i = 0; i < Enemies; i++)
        {
            var kind = kinds[i % kinds.Count];
            bool climbing = i < 24;
            var e = runtime.Instantiate(kind.Template);
            e.Tag = "Enemy";
            e.Layer = EnemyLayer;
            e.Transform.FindDeep("bomb")?.GameObject.SetActive(i % 4 == 1);
            var body = e.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var col = e.AddComponent<BoxCollider>();
            col.Center = new Vector3(0f, 0f, kind.Height / 2f);
            col.Size = new Vector3(kind.Width * 0.8f, kind.IsBoss ? 1.6f : 0.9f, kind.Height);
            var mover = e.AddComponent<StressWalker>();
            mover.Climbing = climbing;
            mover.Phase = i * 0.37f;
            mover.Lane = climbing ? -2.8f + (i % 8) * 0.8f : -6f + (i % 6) * 2.4f;
            mover.Speed = kind.IsBoss ? 0.6f : 0.9f + 0.05f * (i % 5);
            if (kind.IsBoss) e.Transform.LocalScale = new Vector3(0.7f);
            e.GetComponent<Animator>()!.Play(climbing ? EnemyModels.Climb : EnemyModels.Run, 0.13f * i);
        }

        // Gold: a field of spinning coins in front of the tower.
        for (int i = 0; i < Coins; i++)
        {
            var coin = runtime.Instantiate(ContentCatalog.Gold);
            int row = i / 20, colIndex = i % 20;
            coin.Transform.Position = new Vector3(-7.6f + colIndex * 0.8f, RewardModels.CoinRadius + 0.05f, -9f + row * 0.9f);
            coin.GetComponent<Animator>()!.Play(RewardModels.CoinSpin, 0.05f * i);
        }

        // Cut pieces: twenty enemies cut once each, the halves dropped on the meadow.
        director.Pieces.AddRange(CutPieces(runtime, Pieces / 2));

        // Every effect kind, replaying.
        (Func<Runtime, GameObject> Make, Vector3 At, float Every)[] effects =
        [
            (r => EffectModels.JuiceSplash(r, EnemyModels.Grunt.Flesh), new Vector3(-2.2f, 3f, -4.4f), 1.3f),
            (r => EffectModels.JuiceSplash(r, EnemyModels.Scout.Flesh), new Vector3(2.0f, 6f, -4.4f), 1.5f),
            (EffectModels.LargeFlash, new Vector3(0.5f, 7.5f, -4.6f), 2.0f),
            (EffectModels.SmallFlash, new Vector3(-1f, 4.5f, -4.6f), 1.1f),
            (EffectModels.BombExplosion, new Vector3(3.5f, 0.5f, -7f), 2.6f),
            (EffectModels.BalloonPop, new Vector3(-3.5f, 9f, -5f), 1.4f),
            (EffectModels.FireworkShow, TowerLayout.Position, 2.6f),
        ];
        foreach (var (make, at, every) in effects)
        {
            var fx = make(runtime);
            fx.Transform.Position = at;
            director.AddEffect(fx, every);
        }
        var boss = runtime.FindObject(EnemyModels.Ogre.Name)?.Transform.FindDeep("root");
        if (boss is not null)
        {
            var glow = EffectModels.SliceGlow(runtime);
            glow.Transform.SetParent(boss, false);
            glow.Transform.LocalRotation = Euler.ToQuaternion(130f, 40f, 20f);
        }

        // Floating texts over the play area.
        for (int i = 0; i < Texts; i++)
        {
            var t = EffectModels.FloatingTextStyle(runtime);
            t.GetComponent<TextMesh>()!.Text = "+" + (i % 9 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.Transform.Position = new Vector3(-3.5f + (i % 5) * 1.75f, 2f + (i / 5) * 2.2f, -5.2f);
            director.AddText(t, 1.2f + 0.07f * i);
        }

        // The blade sweeping over the tower face.
        var design = BladeModels.All[8];
        var blade = BladeModels.Create(runtime, design);
        blade.Transform.Position = new Vector3(0f, 6f, TowerLayout.BladePlaneZ);
        BladeModels.AddTrail(blade, design.Trail);
        blade.AddComponent<BladeSweep>().Centre = new Vector3(0.5f, 6.5f, TowerLayout.BladePlaneZ);

        Hud(runtime, director);
    }

    /// <summary>Bakes enemies as they stand, cuts each across and gives both halves a body and a convex collider.</summary>
    private static List<GameObject> CutPieces(Runtime runtime, int cuts)
    {
        var pieces = new List<GameObject>(cuts * 2);
        var kinds = EnemyModels.Ordinary;
        for (int i = 0; i < cuts; i++)
        {
            var kind = kinds[i % kinds.Count];
            var dummy = SandboxProps.BuildDummy(runtime, new Vector3(-5f + (i % 10) * 1.1f, 0f, -6.5f + (i / 10) * 1.6f), kind);
            var normal = Vector3.Normalize(new Vector3(MathF.Sin(i * 1.3f) * 0.6f, 1f, MathF.Cos(i * 0.7f) * 0.3f));
            var hull = Slicer.Cut(dummy, dummy.Transform.Position + new Vector3(0f, kind.Height * 0.5f, 0f), normal, kind.CutMaterial);
            if (hull is null)
            {
                runtime.DestroyImmediate(dummy);
                continue;
            }
            foreach (var piece in new[] { hull.CreateUpperHull(dummy, kind.CutMaterial), hull.CreateLowerHull(dummy, kind.CutMaterial) })
            {
                piece.Tag = "PathBody";
                piece.Layer = PieceLayer;
                if (piece.GetComponent<MeshRenderer>() is { } r) r.BlobShadow = true;
                var body = piece.AddComponent<Rigidbody>();
                body.Mass = 2f;
                ConvexColliderBuilder.AddFor(piece, piece.GetComponent<MeshFilter>()!.Mesh!);
                pieces.Add(piece);
            }
            runtime.DestroyImmediate(dummy);
        }
        return pieces;
    }

    /// <summary>The play HUD: gold and diamond counters, the level's progress bar, a pause button and the wave banner.</summary>
    private static void Hud(Runtime runtime, StressDirector director)
    {
        var canvas = runtime.CreateObject("HUD");
        canvas.Layer = Layers.UI;
        canvas.AddComponent<Canvas>();
        var gold = Panel(runtime, canvas, "Gold", new Vector2(0f, 1f), new Vector2(190f, -90f), new Vector2(320f, 100f), Palette.Ink.WithAlpha(0.55f), 50f);
        director.GoldText = Label(runtime, gold, "0", 56f, Palette.Gold).GetComponent<UiText>()!;
        var gems = Panel(runtime, canvas, "Diamonds", new Vector2(1f, 1f), new Vector2(-190f, -90f), new Vector2(320f, 100f), Palette.Ink.WithAlpha(0.55f), 50f);
        Label(runtime, gems, "12", 56f, Palette.Snow);
        var bar = Panel(runtime, canvas, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(700f, 46f), Palette.Ink.WithAlpha(0.6f), 23f);
        var fill = Panel(runtime, bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 30f), Palette.Green, 15f);
        var img = fill.GetComponent<UiImage>()!;
        img.FillMethod = FillMethod.Horizontal;
        director.Progress = img;
        Label(runtime, Panel(runtime, canvas, "Level", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(360f, 80f), Palette.Ink.WithAlpha(0.4f), 40f), "LEVEL 12", 48f, Palette.Snow);
        var pause = Panel(runtime, canvas, "Pause", new Vector2(0f, 0f), new Vector2(120f, 120f), new Vector2(140f, 140f), Palette.Green, 70f);
        Label(runtime, pause, "II", 64f, Palette.Snow);
        pause.AddComponent<UiButton>();
        var wave = Panel(runtime, canvas, "Wave", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(520f, 110f), Palette.Ink.WithAlpha(0.5f), 30f);
        director.WaveText = Label(runtime, wave, "WAVE 3/4", 60f, Palette.Snow).GetComponent<UiText>()!;
    }
}
