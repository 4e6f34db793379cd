using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// Small helpers the model factories share: low-poly primitives, tinted and placed parts, objects
/// that draw a mesh, and the turn between the upright design space and the z-up space of the
/// standing models.
/// </summary>
public static class ModelKit
{
    // Shared low-poly primitives (Merge copies them, so sharing is safe).
    public static readonly Mesh Cube = MeshBuilder.Box(Vector3.One, "cube");
    public static readonly Mesh Ball = MeshBuilder.Sphere(0.5f, 10, 7, "ball");
    public static readonly Mesh SmallBall = MeshBuilder.Sphere(0.5f, 6, 4, "small ball");
    public static readonly Mesh Rock = MeshBuilder.Sphere(0.5f, 6, 4, "rock");
    public static readonly Mesh Drum = MeshBuilder.Cylinder(0.5f, 1f, 10, name: "drum");
    public static readonly Mesh Rod = MeshBuilder.Cylinder(0.5f, 1f, 6, name: "rod");
    public static readonly Mesh Disc = MeshBuilder.Cylinder(0.5f, 1f, 16, name: "disc");
    public static readonly Mesh Spike = MeshBuilder.Cone(0.5f, 1f, 6, "spike");
    public static readonly Mesh Cone = MeshBuilder.Cone(0.5f, 1f, 10, "cone");
    public static readonly Mesh Limb = MeshBuilder.Capsule(0.5f, 2f, 6, 2, "limb");

    /// <summary>
    /// Turns the upright design space (y up, front towards +z) into the standing models' own space
    /// (height along +z, front towards −y), which the rotation (−90, 0, 0) turns back upright.
    /// </summary>
    public static readonly Quaternion DesignToStanding = Euler.ToQuaternion(90f, 0f, 0f);

    /// <summary>The rotation that stands a model authored with its height along +z upright: (−90, 0, 0).</summary>
    public static readonly Quaternion StandUp = Euler.ToQuaternion(-90f, 0f, 0f);

    public static Quaternion Rot(float x, float y, float z) => Euler.ToQuaternion(x, y, z);

    /// <summary>A tinted part at a place, turned by Euler degrees and scaled.</summary>
    public static MeshPart P(Mesh mesh, Vector3 position, Vector3 scale, Color color, Vector3 euler = default) =>
        new(mesh, position, Euler.ToQuaternion(euler), scale, color);

    /// <summary>A part placed by a whole matrix (the caller composes it).</summary>
    public static MeshPart P(Mesh mesh, Matrix4x4 transform, Color color) => new(mesh, transform, color);

    /// <summary>A rod from <paramref name="a"/> to <paramref name="b"/> of the given radius (any primitive along y, 1 tall).</summary>
    public static MeshPart Between(Mesh unitAlongY, Vector3 a, Vector3 b, float radius, Color color)
    {
        var d = b - a;
        float len = d.Length();
        var rot = RotationFromY(d / MathF.Max(len, 1e-6f));
        return new MeshPart(unitAlongY, MeshBuilder.Trs((a + b) * 0.5f, rot, new Vector3(radius * 2f, len, radius * 2f)), color);
    }

    /// <summary>The rotation that turns +y onto <paramref name="dir"/> (a unit vector).</summary>
    public static Quaternion RotationFromY(Vector3 dir)
    {
        var y = Vector3.UnitY;
        float dot = Vector3.Dot(y, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(y, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>Merges parts into one named mesh.</summary>
    public static Mesh Build(string name, IEnumerable<MeshPart> parts)
    {
        var mesh = MeshBuilder.Merge(parts.ToArray());
        mesh.Name = name;
        return mesh;
    }

    /// <summary>Merges parts into one named mesh.</summary>
    public static Mesh Build(string name, params MeshPart[] parts)
    {
        var mesh = MeshBuilder.Merge(parts);
        mesh.Name = name;
        return mesh;
    }

    /// <summary>A mesh painted one colour (the builders' white tinted).</summary>
    public static Mesh Tint(Mesh mesh, Color color, string? name = null) =>
        Build(name ?? mesh.Name, new MeshPart(mesh, Matrix4x4.Identity, color));

    /// <summary>An empty object, placed in its parent.</summary>
    public static GameObject Node(Runtime runtime, string name, Transform? parent, Vector3 position = default, Quaternion? rotation = null)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return o;
    }

    /// <summary>An object that draws <paramref name="mesh"/> with <paramref name="material"/> (painted by default).</summary>
    public static GameObject MeshObject(Runtime runtime, string name, Transform? parent, Mesh mesh, Material? material = null,
        Vector3 position = default, Quaternion? rotation = null, bool shadow = false)
    {
        var o = Node(runtime, name, parent, position, rotation);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material ?? ContentMaterials.Painted;
        r.BlobShadow = shadow;
        return o;
    }

    /// <summary>Every transform under <paramref name="root"/>, itself included, depth first.</summary>
    public static IEnumerable<Transform> Walk(Transform root)
    {
        yield return root;
        foreach (var c in root.Children)
            foreach (var t in Walk(c)) yield return t;
    }
}
