using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// Puts the cutting game into a scene: the touch input and its listener, the twelve blades and the
/// blade manager, the effect spawner with its templates and warm pools, the combo counter, and the
/// shake on the scene's camera. The managers live for the whole run, so a later load of the scene
/// finds them and adds only what belongs to that load (the camera's shake, the level's splashes).
/// </summary>
public static class CuttingSetup
{
    public const string PathBodyTemplate = "Cutting.PathBody";
    public const string GoldTemplate = "Cutting.Gold";
    public const string ScratchTemplate = "Cutting.Scratch";
    public const string TextTemplate = "Cutting.Text";
    public const string SliceLightTemplate = "Cutting.SliceLight";
    public const string BombDropTemplate = "Cutting.BombDrop";
    public const string FlashTemplate = "Cutting.Flash";
    public const string MiniFlashTemplate = "Cutting.MiniFlash";
    public const string ExplosionTemplate = "Cutting.Explosion";
    public const string BalloonBurstTemplate = "Cutting.BalloonBurst";

    /// <summary>Mass of a cut piece (kg): the 250 push lifts it by about 2.5 m/s.</summary>
    public const float PieceMass = 2f;
    /// <summary>Splashes of each enemy kind made ready with each load of the level (they live one level).</summary>
    public const int JuicePerKind = 4;

    /// <summary>Adds what is missing to the scene being built on <paramref name="rt"/>.</summary>
    public static void AddTo(Runtime rt)
    {
        RegisterTemplates(rt);

        if (EffectManager.Existing is null)
        {
            var em = rt.CreateObject("EffectManager").AddComponent<EffectManager>();
            em.scratch = ScratchTemplate;
            em.gold = GoldTemplate;
            em.textEff = TextTemplate;
            em.bombEff = ExplosionTemplate;
            em.bombDrop = BombDropTemplate;
            em.sliceLight = SliceLightTemplate;
            em.flashEffect = FlashTemplate;
            em.miniFlashEffect = MiniFlashTemplate;
            em.ballonEffect = BalloonBurstTemplate;
            em.pathBody = PathBodyTemplate;
            em.bombClip = GameSounds.Of(rt).Explosion;
            em.Preload();
        }

        if (ComboCounter.Existing is null) rt.CreateObject("ComboCounter").AddComponent<ComboCounter>();

        if (BladeManager.Existing is null)
        {
            var bm = rt.CreateObject("BladeManager").AddComponent<BladeManager>();
            foreach (var design in BladeModels.All) bm.blades.Add(BuildBlade(rt, design));
        }

        if (InputManager.Existing is null)
        {
            var im = rt.CreateObject("InputManager").AddComponent<InputManager>();
            im.input = im.AddComponent<HandleInput>();
        }

        // The play object is met by the blade's trigger: it needs a collider of its own shape, on the
        // layer the pointer looks for it on.
        if (Tower.TowerManager.Existing?.playObject is { } play)
        {
            play.Layer = Level.FieldLayers.PlayTarget;
            if (play.GetComponent<Collider>() is null) play.AddComponent<MeshCollider>();
        }

        if (Camera.Main(rt) is { } camera && camera.GetComponent<CameraShake>() is null)
            camera.AddComponent<CameraShake>();

        // The enemies' splashes are the level's own: ready them before play rather than during it.
        foreach (var kind in EnemyModels.All)
        {
            var juice = EffectModels.JuiceOf(kind);
            if (rt.Templates.Contains(juice)) rt.Pool.Preload(juice, JuicePerKind);
        }
    }

    /// <summary>The templates the cutting game takes from the pool; their copies survive scene loads with the pools.</summary>
    public static void RegisterTemplates(Runtime rt)
    {
        if (rt.Templates.Contains(PathBodyTemplate)) return;
        if (!rt.Templates.Contains(EffectModels.Flash)) ContentScenes.Register(rt);
        Keep(rt, PathBodyTemplate, BuildPathBody);
        Keep(rt, GoldTemplate, BuildGold);
        Keep(rt, ScratchTemplate, BuildScratch);
        Keep(rt, TextTemplate, BuildText);
        Keep(rt, SliceLightTemplate, BuildSliceLight);
        Keep(rt, BombDropTemplate, BuildBombDrop);
        Keep(rt, FlashTemplate, r => r.Instantiate(EffectModels.Flash));
        Keep(rt, MiniFlashTemplate, r => r.Instantiate(EffectModels.MiniFlash));
        Keep(rt, ExplosionTemplate, r => r.Instantiate(EffectModels.Explosion));
        Keep(rt, BalloonBurstTemplate, r => r.Instantiate(EffectModels.BalloonBurst));
    }

    private static void Keep(Runtime rt, string name, Func<Runtime, GameObject> build) =>
        rt.Templates.Register(name, r =>
        {
            var o = build(r);
            o.MarkSurvivesSceneLoads();
            return o;
        });

    /// <summary>Radius of the touch volume round a carried bomb.</summary>
    public const float BombTouchRadius = 0.3f;

    /// <summary>
    /// Gives the bomb an enemy carries (its child "bomb") the touch volume the blade meets: a trigger
    /// tagged "Bomb". Enemy templates call it once as they are built; a touch then loses the level.
    /// </summary>
    public static void AddBombTouch(GameObject enemy)
    {
        var bomb = enemy.Transform.FindDeep("bomb")?.GameObject;
        if (bomb is null || bomb.GetComponent<Collider>() is not null) return;
        bomb.Tag = Blade.BombTag;
        var touch = bomb.AddComponent<SphereCollider>();
        touch.Radius = BombTouchRadius;
        touch.IsTrigger = true;
    }

    /// <summary>A blade of <paramref name="design"/>: its model and trail, a trigger volume along the cutting part, tagged "Blade".</summary>
    public static Blade BuildBlade(Runtime rt, BladeDesign design)
    {
        var o = BladeModels.Create(rt, design);
        o.Tag = "Blade";
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var col = o.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Center = new Vector3(0f, 0.5f, 0f);
        col.Size = new Vector3(0.3f, 1.8f, 0.8f);
        BladeModels.AddTrail(o, design.Trail);
        var blade = o.AddComponent<Blade>();
        blade.bladeSound.AddRange(GameSounds.Of(rt).BladeSounds);
        blade.img = BladeModels.Sprite(design);
        o.MarkSurvivesSceneLoads();
        o.SetActive(false);
        return blade;
    }

    private static GameObject BuildPathBody(Runtime rt)
    {
        var o = rt.CreateObject("PathBody");
        o.Tag = PathBody.TagName;
        var filter = o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.BlobShadow = true;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = PieceMass;
        body.UseGravity = false;
        var col = o.AddComponent<MeshCollider>();
        var piece = o.AddComponent<PathBody>();
        piece.mTrans = o.Transform;
        piece.mRigi = body;
        piece.mCol = col;
        piece.mFilter = filter;
        piece.mRend = renderer;
        return o;
    }

    private static GameObject BuildGold(Runtime rt)
    {
        var o = RewardModels.Coin(rt);
        // Enemies pass through coins: one dropped onto a lying coin still lands on the ground.
        o.Layer = FieldLayers.Coin;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.FreezeRotation = true;
        o.AddComponent<SphereCollider>().Radius = RewardModels.CoinRadius;
        var gold = o.AddComponent<GoldEffect>();
        gold.mTrans = o.Transform;
        gold.mRigi = body;
        gold.mAnim = o.GetComponent<Animator>();
        var coin = o.Transform.FindDeep("Coin")!.GameObject;
        gold.mRend = coin.GetComponent<MeshRenderer>();
        gold.diamond = o.Transform.FindDeep("Diamond")!.GameObject;
        gold.goldClip = GameSounds.Of(rt).Coin;
        coin.AddComponent<GoldVisibility>().owner = gold;
        gold.diamond.AddComponent<GoldVisibility>().owner = gold;
        return o;
    }

    private static GameObject BuildScratch(Runtime rt)
    {
        var o = RewardModels.Scratch(rt);
        var s = o.AddComponent<ScratchEffect>();
        s.meshs.AddRange(RewardModels.ScratchMeshes);
        return o;
    }

    private static GameObject BuildText(Runtime rt)
    {
        var o = EffectModels.FloatingTextStyle(rt);
        o.AddComponent<TextEffect>();
        return o;
    }

    private static GameObject BuildSliceLight(Runtime rt)
    {
        var o = EffectModels.SliceGlow(rt);
        o.AddComponent<SliceLight>();
        return o;
    }

    private static GameObject BuildBombDrop(Runtime rt)
    {
        var o = RewardModels.DroppedBomb(rt);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        var col = o.AddComponent<SphereCollider>();
        col.Radius = RewardModels.BombRadius;
        var bomb = o.AddComponent<Bomb>();
        bomb.mTrans = o.Transform;
        bomb.mRigi = body;
        bomb.mCol = col;
        return o;
    }
}
