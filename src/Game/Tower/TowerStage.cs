using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// What stands for the whole run: the three environments (one shown at a time), the tower with
/// its tower manager, chest and fireworks, the menu objects and the play object, the sun, and the
/// tagged colliders enemies meet — "Ground", "Tower", "Top", "Collector" — and the blade's hit
/// areas "HitArea" (the tower face) and "BotHitArea" (the ground before it). Every root here
/// survives scene loads, so the tower manager's references stay good across levels.
/// </summary>
public static class TowerStage
{
    /// <summary>The plane in front of the tower face that the blade slides on.</summary>
    public const float BladePlaneZ = TowerLayout.BladePlaneZ;
    /// <summary>Height of the plane the blade slides on over the ground.</summary>
    public const float GroundBladeY = 0.5f;

    public static TowerManager Build(Runtime rt)
    {
        var envirs = new GameObject[EnvironmentModels.Looks.Count];
        for (int i = 0; i < envirs.Length; i++)
        {
            envirs[i] = Keep(rt.Instantiate(ContentCatalog.Environment(EnvironmentModels.Looks[i])));
            envirs[i].SetActive(i == 0);
        }

        var sun = Keep(rt.CreateObject("Sun"));
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = Keep(rt.CreateObject("Ground", new Vector3(0f, -0.5f, 10f), Quaternion.Identity));
        ground.Tag = "Ground";
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        // Anything that falls past the field is caught here and put back.
        var collector = Keep(rt.CreateObject("Collector", new Vector3(0f, -6f, 0f), Quaternion.Identity));
        collector.Tag = "Collector";
        var cc = collector.AddComponent<BoxCollider>();
        cc.Size = new Vector3(200f, 2f, 200f);
        cc.IsTrigger = true;

        BuildHitAreas(rt);

        var tower = Keep(rt.Instantiate(ContentCatalog.Tower, TowerLayout.Position, Quaternion.Identity));
        var body = rt.CreateObject("TowerCollider", tower.Transform);
        body.Tag = "Tower";
        var col = body.AddComponent<BoxCollider>();
        col.Size = new Vector3(TowerLayout.HalfWidth * 2f, TowerLayout.TopY, TowerLayout.HalfWidth * 2f);
        col.Center = new Vector3(0f, TowerLayout.TopY / 2f, 0f);
        var top = tower.Transform.Find("Top")!.GameObject;
        var tc = top.AddComponent<BoxCollider>();
        tc.Size = TowerLayout.TopSize;
        tc.IsTrigger = true;
        var chest = tower.Transform.FindDeep("Chest")!;
        var goldParent = rt.CreateObject("GoldParent", tower.Transform);
        var paintParent = rt.CreateObject("PaintParent", tower.Transform);
        var fireworks = rt.Instantiate(EffectModels.Fireworks);
        fireworks.Transform.SetParent(tower.Transform, false);

        var menuObjects = Keep(rt.Instantiate(ContentCatalog.MenuObjects));
        menuObjects.SetActive(false);
        var playObject = Keep(rt.Instantiate(ContentCatalog.PlayObject, MenuModels.PlayObjectPosition, Quaternion.Identity));
        playObject.SetActive(false);

        var tm = tower.AddComponent<TowerManager>();
        tm.goldBox = chest;
        tm.goldParent = goldParent.Transform;
        tm.paintParent = paintParent.Transform;
        tm.chestAnim = chest.GameObject.GetComponent<Animator>();
        tm.uiObject = menuObjects;
        tm.playObject = playObject;
        tm.effects = [.. fireworks.GetComponentsInChildren<ParticleSystem>()];
        tm.envirs = envirs;
        return tm;
    }

    private static GameObject Keep(GameObject o)
    {
        o.MarkSurvivesSceneLoads();
        return o;
    }

    /// <summary>Two invisible triggers on the "HitArea" layer: the tower face and the ground in front of it.</summary>
    private static void BuildHitAreas(Runtime rt)
    {
        var face = Keep(rt.CreateObject("TowerHitArea", new Vector3(0f, 7f, BladePlaneZ), Quaternion.Identity));
        face.Tag = "HitArea";
        face.Layer = Layers.HitArea;
        var fc = face.AddComponent<BoxCollider>();
        fc.Size = new Vector3(9f, 14f, 0.02f);
        fc.IsTrigger = true;

        var bottom = Keep(rt.CreateObject("GroundHitArea", new Vector3(0f, GroundBladeY, -9f), Quaternion.Identity));
        bottom.Tag = "BotHitArea";
        bottom.Layer = Layers.HitArea;
        var gc = bottom.AddComponent<BoxCollider>();
        gc.Size = new Vector3(14f, 0.02f, 10f);
        gc.IsTrigger = true;
    }
}
