using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class TransformTests
{
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // (angles, a local direction, where it points in the world)
        { new Vector3(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },   // lays a vertical blade flat, pointing at the tower
        { new Vector3(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },  // stands up a model built along +z
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // a quarter turn of the tower
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_turn_directions_as_the_world_expects(Vector3 angles, Vector3 local, Vector3 expected)
    {
        var q = Euler.ToQuaternion(angles);
        var v = Vector3.Transform(local, q);
        Assert.True(Vector3.Distance(v, expected) < 1e-5f, $"{angles} turned {local} into {v}");
    }

    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
        // z is applied first: the same as turning about z, then x, then y.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180f)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180f)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.99999f);
    }

    [Fact]
    public void World_values_follow_the_parent_and_reparenting_keeps_the_world_pose()
    {
        using var rt = Kit.NewRuntime();
        var parent = rt.CreateObject("p").Transform;
        var child = rt.CreateObject("c", parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2f);
        child.LocalPosition = new Vector3(0, 0, 1);
        Assert.True(Vector3.Distance(child.Position, new Vector3(12, 0, 0)) < 1e-5f);

        var before = child.Position;
        var beforeRot = child.Rotation;
        child.SetParent(null);
        Assert.True(Vector3.Distance(child.Position, before) < 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(child.Rotation, beforeRot)) > 0.99999f);
        Assert.True(Vector3.Distance(child.LocalScale, new Vector3(2f)) < 1e-5f);

        parent.Position = Vector3.Zero;
        Assert.True(Vector3.Distance(child.Position, before) < 1e-5f);
    }

    [Fact]
    public void Every_move_of_an_ancestor_moves_the_version_of_its_descendants_read_or_not()
    {
        // Physics pushes a transform into Jitter when its version moved since it last looked. A
        // second move of a parent that nobody read in between must still count, or whether a
        // child's new pose reaches the physics would depend on who happened to read it.
        using var rt = Kit.NewRuntime();
        var root = rt.CreateObject("root").Transform;
        var parent = rt.CreateObject("parent", root).Transform;
        var child = rt.CreateObject("child", parent).Transform;
        _ = child.Position;

        root.Position = new Vector3(1f, 0f, 0f);
        int seen = child.Version;
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Assert.NotEqual(seen, child.Version);
        seen = child.Version;
        parent.LocalScale = new Vector3(2f);
        Assert.NotEqual(seen, child.Version);
        seen = child.Version;
        root.Position = new Vector3(3f, 0f, 0f);
        Assert.NotEqual(seen, child.Version);

        Assert.True(Vector3.Distance(child.Position, new Vector3(3f, 0f, 0f)) < 1e-5f);
    }
}
