using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;
using TowerBlade.Game;
using TowerBlade.Game.Core;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Level;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tower;

namespace TowerBlade.Bench;

/// <summary>
/// One kill by the blade on the scene "Tower", as the game makes it: a climbing enemy baked as it
/// stands and cut along the swipe, its two pieces taken from the pool with their materials and
/// released, the convex colliders planned for both, the scratch, flash and splash from their pools,
/// the death (hub event, combo) — and the same for a boss in four pieces from two cuts. Each
/// invocation then puts the pieces back and runs one long frame in which every effect's time is up,
/// so each starts from the same scene; <see cref="NoKill"/> is that tidy-up alone, to subtract. The
/// stepped kinds first run the frame with the physics step that follows a kill in play, in which the
/// pieces' colliders and bodies are built and the coins' bodies join the world.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class CutBench
{
    private static readonly Quaternion Standing = Euler.ToQuaternion(-90f, 0f, 0f);

    // The level names its templates once; the bench does too (a name made per kill would be counted).
    private static readonly string GruntTemplate = TowerTemplates.EnemyOf(EnemyModels.Grunt);
    private static readonly string OgreTemplate = TowerTemplates.EnemyOf(EnemyModels.Ogre);

    // A frame a little longer than the fixed step: exactly one physics step.
    private const float PhysicsFrame = 0.025f;

    private Runtime _rt = null!;
    private Blade _blade = null!;

    [GlobalSetup(Targets = [nameof(NoKill), nameof(OneKill), nameof(BossKill), nameof(NoKillStepped), nameof(OneKillStepped), nameof(BossKillStepped)])]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        using var _ = _rt.MakeCurrent();
        _rt.SetService(new GameConfig { FixLevel = 1, Headless = true });
        LevelFiles.Use(_rt, [new DataLevel { level = 1, climbSpeed = 1f, waves = [new WaveConfig { enemies = [new EnemyConfig { id = 0 }] }] }]);
        GameSetup.Register(_rt);
        _rt.LoadSceneNow(TowerScene.Name);
        _rt.FindFirst<TowerBlade.Game.Ui.AutoStart>()!.autoStartDelay = 1e6f;
        _rt.Step(Runtime.FrameTime);
        _blade = BladeManager.Instance.BLADE!;
        // Warm every pool the kills use.
        for (int i = 0; i < 4; i++)
            foreach (bool stepped in new[] { false, true }) { Kill(EnemyModels.Grunt, stepped); Kill(EnemyModels.Ogre, stepped); }
    }

    private Runtime _busy = null!;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _list = new();

    /// <summary>
    /// A busy frame of play: 30 enemies running and climbing, 40 cut pieces held in the air with
    /// their colliders (dynamic bodies, as a boss's halves are between its two cuts), 100 coins lying
    /// on the ground, a combo text rising; the frame and then the camera's draw list.
    /// </summary>
    [GlobalSetup(Target = nameof(BusyFrame))]
    public void SetupBusy()
    {
        _busy = new Runtime(new RuntimeOptions { Seed = 2, ScreenWidth = 540, ScreenHeight = 960 });
        using var _ = _busy.MakeCurrent();
        _busy.SetService(new GameConfig { FixLevel = 1, Headless = true });
        LevelFiles.Use(_busy, [new DataLevel
        {
            level = 1,
            climbSpeed = 0.01f,
            waves = [new WaveConfig { enemies = [.. Enumerable.Range(0, 30).Select(i => new EnemyConfig { id = i % 5, path = (i % 6) / 5f, nextDelay = 0.05f })] }],
        }]);
        GameSetup.Register(_busy);
        _busy.LoadSceneNow(TowerScene.Name);
        _busy.FindFirst<TowerBlade.Game.Ui.AutoStart>()!.autoStartDelay = 0f;
        _busy.RunSeconds(5f);

        var baked = EnemyModels.BakeForCut(_busy.Pool.Take(TowerTemplates.EnemyOf(EnemyModels.Grunt), new Vector3(0f, -20f, 0f), Standing));
        var hull = Slicer.Cut(baked.Mesh, new Vector3(0f, 0f, 0.7f), Vector3.Normalize(new Vector3(0.3f, 0.2f, 1f)), EnemyModels.Grunt.CutMaterial)!;
        var source = _busy.CreateObject("cut source", new Vector3(0f, -20f, 0f), Standing);
        for (int i = 0; i < 40; i++)
        {
            var piece = (i % 2 == 0 ? hull.CreateLowerBodyHull(source, EnemyModels.Grunt.CutMaterial, CuttingSetup.PathBodyTemplate)
                                    : hull.CreateUpperBodyHull(source, EnemyModels.Grunt.CutMaterial, CuttingSetup.PathBodyTemplate))!;
            piece.mRend.Materials = hull.MaterialsFor(source, EnemyModels.Grunt.CutMaterial);
            piece.mTrans.Position = new Vector3(-4f + (i % 8), 2f + (i / 8), -10f);
            piece.PreInit(i % 2 == 0, EnemyModels.Grunt.CutMaterial);
        }
        EffectManager.Instance.SpawnGoldEffect(new Vector3(0f, 2f, -12f), 100, true);
        _busy.RunSeconds(2f);
        EffectManager.Instance.SpawnText(new Vector3(0f, 6f, -6f), "COMBO x5");
        _busy.RunFrames(2);
    }

    [Benchmark]
    public int BusyFrame()
    {
        // No current-runtime scope around it: the frame makes its own, and the window's loop does not
        // make one either (the scope object would be the only allocation measured).
        _busy.Step(Runtime.FrameTime);
        _builder.BeginFrame();
        _builder.Build(_busy, Camera.Main(_busy)!, new Vector2(540f, 960f), _list);
        return _list.Opaque.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt?.Dispose();
        _busy?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int NoKill()
    {
        using var _ = _rt.MakeCurrent();
        return TidyUp(stepped: false);
    }

    [Benchmark]
    public int OneKill()
    {
        using var _ = _rt.MakeCurrent();
        return Kill(EnemyModels.Grunt, stepped: false);
    }

    [Benchmark]
    public int BossKill()
    {
        using var _ = _rt.MakeCurrent();
        return Kill(EnemyModels.Ogre, stepped: false);
    }

    /// <summary>The tidy-up of the kills with their physics step (baseline of the two below).</summary>
    [Benchmark]
    public int NoKillStepped()
    {
        using var _ = _rt.MakeCurrent();
        return TidyUp(stepped: true);
    }

    /// <summary>A Grunt's kill and the physics step after it, in which its pieces' colliders and bodies are built.</summary>
    [Benchmark]
    public int OneKillStepped()
    {
        using var _ = _rt.MakeCurrent();
        return Kill(EnemyModels.Grunt, stepped: true);
    }

    /// <summary>A boss's kill and the physics step after it: four pieces' colliders, 20 coins' bodies.</summary>
    [Benchmark]
    public int BossKillStepped()
    {
        using var _ = _rt.MakeCurrent();
        return Kill(EnemyModels.Ogre, stepped: true);
    }

    private int Kill(EnemyKind kind, bool stepped)
    {
        var at = new Vector3(0f, 3f, TowerLayout.Position.Z - TowerLayout.HalfWidth - (kind.IsBoss ? 0.72f : 0.42f));
        var e = _rt.Pool.Take(kind.IsBoss ? OgreTemplate : GruntTemplate, at, Standing).GetComponent<Enemy>()!;
        e.Init(at, false, 1f, 0f);
        e.state = ENEMY_STATE.CLIMB;
        var middle = at + new Vector3(0f, kind.Height * 0.5f, 0f);
        _blade.Active(middle - new Vector3(0.3f, 0.1f, 0f), true);
        _blade.Move(middle, true);
        _blade.Resolve(e.mCol!);
        _blade.Deactive();
        return TidyUp(stepped);
    }

    /// <summary>
    /// With <paramref name="stepped"/>, first one frame with one physics step, in which the pieces'
    /// convex colliders and bodies are built as in play (the plan, the shape, the body) and the coins'
    /// bodies join the world. Then the pieces back to the pool and one frame long enough for every
    /// effect's time to run out. Returns how many pieces there were, and how many of them got a collider.
    /// </summary>
    private int TidyUp(bool stepped)
    {
        if (stepped) _rt.Step(PhysicsFrame);
        _rt.FindAll(_pieces);
        int n = _pieces.Count;
        foreach (var p in _pieces)
            if (p.mCol.BuiltKind != ConvexPlanKind.None) n += 100;
        foreach (var p in _pieces) p.AutoDestroy();
        _rt.FindAll(_coins);
        foreach (var g in _coins) EffectManager.Despawn(g.GameObject);
        _rt.Step(3f);
        return n;
    }

    // The bench's own look-ups fill these, so what it measures is the game's allocations alone.
    private readonly List<PathBody> _pieces = new(64);
    private readonly List<GoldEffect> _coins = new(256);
}
