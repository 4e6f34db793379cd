using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Bonus;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Tests.Bonus;

/// <summary>
/// A small bonus level on a headless runtime with the virtual clock: the hub, the ground, a chest
/// for the coins to fly to, the bonus manager high above x = 0, z = 0 (its own balloons fall
/// there) and a blade stand-in — a trigger tagged "Blade" — parked out of the way until a test
/// moves it onto a balloon. Tests place their own balloons in a lane of their own (z = 10).
/// </summary>
internal sealed class BonusFixture : IDisposable
{
    public const float OwnLaneZ = 10f;
    private static readonly Vector3 Parked = new(0f, 5f, 40f);

    public readonly Runtime Rt;
    private readonly IDisposable _scope;
    public readonly List<(float Time, int Left)> Ticks = new();
    public int Blasts;

    public BonusFixture(int bonusTime = 60, int level = 3, int seed = 5)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = seed }) { ThrowComponentErrors = true };
        _scope = Rt.MakeCurrent();
        Rt.SetService(new GameConfig { Headless = true });
        Rt.Store.SetInt(Const.LEVEL, level);
        Rt.Store.SetInt(Const.GOLD, 100);
        BonusSetup.RegisterTemplates(Rt);
        Rt.Scenes.Register("Bonus", rt =>
        {
            rt.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();
            var ground = rt.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
            ground.Tag = "Ground";
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            var tower = rt.CreateObject("Tower");
            var chest = rt.CreateObject("Chest", new Vector3(0f, 14f, 2f), Quaternion.Identity);
            tower.AddComponent<TowerManager>().goldBox = chest.Transform;
            var blade = rt.CreateObject("Blade", Parked, Quaternion.Identity);
            blade.Tag = "Blade";
            blade.AddComponent<Rigidbody>().IsKinematic = true;
            var box = blade.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.3f, 1.8f, 0.8f);
            var o = rt.CreateObject("BonusManager", new Vector3(0f, BonusSetup.SpawnHeight, 0f), Quaternion.Identity);
            var bonus = o.AddComponent<BonusManager>();
            bonus.bonusTime = bonusTime;
            bonus.item = BonusSetup.BalloonTemplate;
        });
        Rt.LoadSceneNow("Bonus");
        var hub = GameTowerEvent.Instance;
        hub.TimeChange += v => Ticks.Add((Now, (int)v!));
        hub.BonusBombExplode += () => Blasts++;
    }

    public BonusManager Bonus => BonusManager.Instance;
    public float Now => Rt.Time.Time;
    public int Level => Rt.Store.GetInt(Const.LEVEL);
    public int Gold => PlayerData.Instance.GOLD;
    public GameObject Blade => Rt.FindObject("Blade")!;

    /// <summary>Times the phase was closed (the end of the level taken).</summary>
    public int Ends => Rt.Log.Lines.Count(l => l.Text.StartsWith("[Level] bonus over", StringComparison.Ordinal));

    public void Run(float seconds) => Rt.RunSeconds(seconds);

    /// <summary>A balloon of the test's own lane at height <paramref name="y"/>, hanging still until the test lets it fall.</summary>
    public BonusItem Balloon(bool gold, float x = 0f, float y = 8f, float gravity = 0f)
    {
        var o = Rt.Pool.Take(BonusSetup.BalloonTemplate, new Vector3(x, y, OwnLaneZ), Quaternion.Identity);
        var b = o.GetComponent<BonusItem>()!;
        b.Init(o.Transform.Position, gravity, gold);
        if (!gold) b.gravity.Force = Vector3.Zero; // bombs get an extra pull; keep test balloons still
        return b;
    }

    /// <summary>Moves the blade onto the balloon until the contact has been resolved, then parks it again.</summary>
    public void Cut(BonusItem b)
    {
        Blade.Transform.Position = b.mTrans.Position;
        for (int i = 0; i < 10 && b.InPlay; i++) Rt.Step(Runtime.FrameTime);
        Assert.False(b.InPlay, "the blade's contact ended the balloon");
        Blade.Transform.Position = Parked;
        Rt.Step(Runtime.FrameTime);
    }

    public void Dispose()
    {
        _scope.Dispose();
        Rt.Dispose();
    }
}
