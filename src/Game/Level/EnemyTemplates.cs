using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Level;

/// <summary>
/// The playable enemies and bosses: each kind's model with a body, a box collider and an
/// <see cref="Enemy"/> whose authored fields (running speed, boss flag, cut material, juice
/// splash, carried bomb, effect anchor, animator) come from the kind. Registered as templates under
/// <see cref="NameOf"/> ("Actor.Enemy.Grunt", "Actor.Boss.Ogre"...), apart from the bare models the
/// gallery shows, so only the level's copies carry physics.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Mass of an ordinary enemy's body; bosses weigh four times as much.</summary>
    public const float Mass = 60f;

    /// <summary>The template name of the playable copy of <paramref name="kind"/>.</summary>
    public static string NameOf(EnemyKind kind) => "Actor." + kind.Template;

    /// <summary>Registers every kind of <see cref="EnemyModels.All"/>, and keeps their copies clear of the coins (<see cref="FieldLayers"/>).</summary>
    public static void Register(Runtime runtime)
    {
        FieldLayers.Apply(runtime);
        foreach (var kind in EnemyModels.All)
        {
            var k = kind;
            runtime.Templates.Register(NameOf(k), r => Create(r, k));
        }
    }

    /// <summary>
    /// Builds one playable enemy of <paramref name="kind"/>, tagged "Enemy", on the layer
    /// <see cref="FieldLayers.Enemy"/>. In its own space the height runs along +z (stand it up with
    /// the rotation (−90, 0, 0), as the pool's takes do).
    /// </summary>
    public static GameObject Create(Runtime runtime, EnemyKind kind)
    {
        var o = EnemyModels.Create(runtime, kind);
        o.Tag = "Enemy";
        o.Layer = FieldLayers.Enemy;

        var body = o.AddComponent<Rigidbody>();
        body.Mass = kind.IsBoss ? 4f * Mass : Mass;
        body.FreezeRotation = true;
        body.Friction = 0f;
        body.UseGravity = false;
        body.IsKinematic = true;

        var col = o.AddComponent<BoxCollider>();
        col.Center = new Vector3(0f, 0f, kind.Height * 0.5f);
        col.Size = new Vector3(kind.Width * 0.6f, kind.IsBoss ? 1.4f : 0.8f, kind.Height);

        var enemy = o.AddComponent<Enemy>();
        enemy.runSpeed = kind.RunSpeed;
        enemy.isBoss = kind.IsBoss;
        enemy.dieMat = kind.CutMaterial;
        enemy.juiceEff = EffectModels.JuiceOf(kind);
        enemy.mTrans = o.Transform;
        enemy.mRigi = body;
        enemy.mCol = col;
        enemy.mAnim = o.GetComponent<Animator>();
        enemy.bomb = o.Transform.FindDeep("bomb")?.GameObject;
        enemy.root = o.Transform.FindDeep("root");
        Slicing.CuttingSetup.AddBombTouch(o);
        return o;
    }
}
