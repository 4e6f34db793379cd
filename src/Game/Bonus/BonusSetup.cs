using System.Numerics;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Bonus;

/// <summary>
/// Puts the bonus level into the scene being built: the balloon and coin templates, a warm pool of
/// balloons, and the bonus manager high above the tower face, in the plane the blade moves in, so
/// the balloons fall through the blade's reach. The camera starts the phase when it reaches the
/// bonus view. The balloons belong to the pool and survive scene loads (building them takes a
/// few tens of milliseconds), so only the first load of the scene builds them.
/// </summary>
public static class BonusSetup
{
    public const string BalloonTemplate = "Bonus.Balloon";
    public const string CoinTemplate = "Bonus.Coin";

    /// <summary>Height the balloons start at: just above the top of the play view.</summary>
    public const float SpawnHeight = 24f;

    /// <summary>
    /// Mass of a balloon (kg). The pulls are tiny (0.01 to 0.07 N), so this makes a gold balloon
    /// take about six seconds to fall to the ground at the start and under three at the end.
    /// </summary>
    public const float BalloonMass = 0.0075f;

    /// <summary>Radius of the balloon's trigger volume.</summary>
    public const float BalloonRadius = 0.6f;

    /// <summary>Balloons built before play.</summary>
    public const int Preload = 24;

    public static void AddTo(Runtime rt)
    {
        RegisterTemplates(rt);
        var o = rt.CreateObject("BonusManager", new Vector3(0f, SpawnHeight, Blade.FaceZ), Quaternion.Identity);
        var bonus = o.AddComponent<BonusManager>();
        bonus.item = BalloonTemplate;
        rt.Pool.Preload(BalloonTemplate, Preload);
        if (CameraManager.Existing is { } camera)
            camera.bonusViewReached = () => BonusManager.Instance.Active();
    }

    public static void RegisterTemplates(Runtime rt)
    {
        if (rt.Templates.Contains(BalloonTemplate)) return;
        // The pool keeps its balloons and coins from one level to the next: a reload builds none.
        rt.Templates.Register(BalloonTemplate, r => Keep(BuildBalloon(r)));
        rt.Templates.Register(CoinTemplate, r => Keep(RewardModels.Coin(r)));
    }

    private static GameObject Keep(GameObject o)
    {
        o.MarkSurvivesSceneLoads();
        return o;
    }

    /// <summary>A balloon: the content's model, a light body without gravity, a trigger sphere, its behaviour.</summary>
    public static GameObject BuildBalloon(Runtime rt)
    {
        var o = RewardModels.Balloon(rt);
        o.Name = "BonusBalloon";
        var body = o.AddComponent<Rigidbody>();
        body.Mass = BalloonMass;
        body.UseGravity = false;
        body.FreezeRotation = true;
        var col = o.AddComponent<SphereCollider>();
        col.Radius = BalloonRadius;
        col.IsTrigger = true;
        var sounds = GameSounds.Of(rt);
        var item = o.AddComponent<BonusItem>();
        item.mRigi = body;
        item.mCol = col;
        item.itemObj = CoinTemplate;
        item.goldObj = o.Transform.Find("GoldLook")?.GameObject;
        item.bombObj = o.Transform.Find("BombLook")?.GameObject;
        item.breakBallon = sounds.BalloonPop;
        item.goldCollect = sounds.Coin;
        o.GetComponent<Animator>()?.Play("Float");
        return o;
    }
}
