using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>The cartoon bomb shared by the carried bomb, the dropped bomb and the bomb balloon.</summary>
public static class BombParts
{
    private static readonly Mesh SparkStar = ShapeWriter.Prism(ShapeWriter.Star(0.5f, 0.2f, 5), 0.3f, Color.White, "spark");
    private static readonly Mesh Fuse = MeshBuilder.Cylinder(0.5f, 1f, 5, name: "fuse");

    /// <summary>
    /// The bomb's painted shapes for a ball of <paramref name="radius"/> centred on the origin, fuse
    /// up (+y): a dark ball with a highlight, a metal cap and a bent fuse.
    /// </summary>
    public static List<MeshPart> Painted(float radius, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        float r = radius;
        var parts = new List<MeshPart>
        {
            P(Ball, Vector3.Zero, new Vector3(2f * r), Palette.Ink),
            // A window highlight that reads as "shiny" from far away.
            P(SmallBall, new Vector3(-0.42f * r, 0.45f * r, -0.62f * r), new Vector3(0.32f * r, 0.22f * r, 0.12f * r), Palette.Slate, new Vector3(30f, 0f, 30f)),
            P(Drum, new Vector3(0f, 0.98f * r, 0f), new Vector3(0.62f * r, 0.26f * r, 0.62f * r), Palette.Iron),
            Between(Fuse, new Vector3(0f, 1.05f * r, 0f), new Vector3(0.1f * r, 1.45f * r, 0f), 0.07f * r, Palette.WoodLight),
            Between(Fuse, new Vector3(0.1f * r, 1.45f * r, 0f), new Vector3(0.38f * r, 1.68f * r, 0f), 0.07f * r, Palette.WoodLight),
        };
        return parts.Select(p => new MeshPart(p.Mesh, p.Transform * m, p.Color)).ToList();
    }

    /// <summary>Where the spark sits on a bomb of <paramref name="radius"/>.</summary>
    public static Vector3 SparkPoint(float radius) => new(0.4f * radius, 1.72f * radius, 0f);

    /// <summary>The glowing spark at the fuse's tip (drawn unlit), a star facing −z, the camera.</summary>
    public static List<MeshPart> Spark(float radius, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        var at = SparkPoint(radius);
        return
        [
            new MeshPart(SparkStar, MeshBuilder.Trs(at, Quaternion.Identity, new Vector3(0.7f * radius)) * m, Palette.Spark),
            new MeshPart(SparkStar, MeshBuilder.Trs(at, Euler.ToQuaternion(0f, 90f, 36f), new Vector3(0.55f * radius)) * m, Palette.Orange),
        ];
    }

    /// <summary>A bomb object (painted ball, glowing spark child "Spark") of <paramref name="radius"/>.</summary>
    public static GameObject Object(Runtime runtime, string name, Transform? parent, float radius, Vector3 position = default)
    {
        var meshes = Shared.GetOrAdd((name, radius), static key => (Build(key.Name, Painted(key.Radius)), Build(key.Name + " spark", Spark(key.Radius))));
        var bomb = MeshObject(runtime, name, parent, meshes.Ball, position: position);
        MeshObject(runtime, "Spark", bomb.Transform, meshes.Spark, ContentMaterials.Glowing);
        return bomb;
    }

    // Bombs of one name and size draw the same two meshes: every enemy carries one, and the game
    // keeps fifty enemies in its pools from its first frame. Nothing changes them.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, float Radius), (Mesh Ball, Mesh Spark)> Shared = new();
}
