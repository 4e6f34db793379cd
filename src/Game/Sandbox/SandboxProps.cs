using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Sandbox;

/// <summary>The sandbox's scenery and actors, built from the mesh builders.</summary>
public static class SandboxProps
{
    /// <summary>The kinds the training dummy takes, in turn: a new one after every reset.</summary>
    public static IReadOnlyList<EnemyKind> DummyKinds => EnemyModels.All;

    /// <summary>The meadow around the tower, and an invisible solid ground for the pieces to land on.</summary>
    public static GameObject BuildGround(Runtime rt)
    {
        var meadow = EnvironmentModels.Meadow(rt);
        var ground = rt.CreateObject("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        return meadow;
    }

    /// <summary>The stone tower with its face just behind the blade's plane.</summary>
    public static GameObject BuildTower(Runtime rt)
    {
        var tower = TowerModels.Tower(rt);
        tower.Transform.Position = TowerLayout.Position;
        var body = rt.CreateObject("TowerCollider", tower.Transform);
        body.Tag = "Tower";
        var col = body.AddComponent<BoxCollider>();
        col.Size = new Vector3(TowerLayout.HalfWidth * 2f, TowerLayout.TopY, TowerLayout.HalfWidth * 2f);
        col.Center = new Vector3(0f, TowerLayout.TopY / 2f, 0f);
        return tower;
    }

    /// <summary>
    /// A training dummy: an enemy model posed once, standing up and facing the camera, baked into a
    /// single mesh so the blade can cut it.
    /// </summary>
    public static GameObject BuildDummy(Runtime rt, Vector3 position, EnemyKind kind)
    {
        var model = EnemyModels.Create(rt, kind);
        model.GetComponent<Animator>()?.Advance(0.3f); // a mid-stride pose reads better than the rest pose
        var baked = EnemyModels.BakeForCut(model);
        rt.DestroyImmediate(model);

        var dummy = rt.CreateObject("Dummy");
        dummy.Tag = "Enemy";
        dummy.Transform.Position = position;
        dummy.Transform.Rotation = Euler.ToQuaternion(-90f, 180f, 0f); // stood up, turned to face the player
        dummy.AddComponent<MeshFilter>().Mesh = baked.Mesh;
        var renderer = dummy.AddComponent<MeshRenderer>();
        renderer.Materials = baked.Materials;
        renderer.BlobShadow = true;
        var body = dummy.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var col = dummy.AddComponent<BoxCollider>();
        // In the model's own space its height runs along +z.
        col.Center = new Vector3(0f, 0f, kind.Height / 2f);
        col.Size = new Vector3(kind.Width * 0.8f, kind.IsBoss ? 1.6f : 0.9f, kind.Height);
        return dummy;
    }

    /// <summary>The blade: the default sword with its trail, and a trigger volume that cuts what it touches.</summary>
    public static GameObject BuildBlade(Runtime rt)
    {
        var design = BladeModels.All[0];
        var blade = BladeModels.Create(rt, design);
        blade.Name = "Blade";
        blade.Tag = "Blade";
        var body = blade.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var col = blade.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Center = new Vector3(0f, 0.5f, 0f);
        col.Size = new Vector3(0.3f, 1.8f, 0.8f);
        blade.AddComponent<SandboxBlade>();
        BladeModels.AddTrail(blade, design.Trail);
        blade.SetActive(false);
        return blade;
    }
}
