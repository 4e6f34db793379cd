/*
 * Checks how ConvexColliderBuilder turns a point cloud into no collider, a box or a convex hull,
 * and how the result behaves in a running scene. Sets holds the named point clouds, and the theory
 * tables refer to them by key. Tests that call Plan look at the chosen kind, points, volume or
 * inertia; tests that call AddFor attach the collider to a piece, add a Rigidbody, step the scene
 * and measure where the piece comes to rest. The last two tests cover meshes that change under a
 * live collider and planner buffers reused on one thread.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Tests.Physics;

public class ConvexColliderBuilderTests
{
    /// <summary>
    /// Turned about all three axes, so the sliver lines up with no world axis and an axis-aligned
    /// bounding box would not come out thin.
    /// </summary>
    private static readonly Quaternion Tilt = Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0.3f);

    /// <summary>
    /// Makes a 1 by 0.8 grid in the tilted plane and moves each point along the plane's normal. The
    /// noise is the full spread: the remainder runs from 0 to 10, so the factor runs from -0.5 to
    /// 0.5. With 0.004, point 0 moves by -0.002 and point 1 (7919 % 11 = 10) by +0.002. The pattern
    /// is the same in every run.
    /// </summary>
    private static Vector3[] TiltedSliver(float noise)
    {
        var pts = TestPoints.Grid(12, Vector3.Transform(Vector3.UnitX, Tilt), Vector3.Transform(Vector3.UnitZ * 0.8f, Tilt), new Vector3(0.2f, 0.3f, -0.1f));
        var n = Vector3.Transform(Vector3.UnitY, Tilt);
        for (int i = 0; i < pts.Length; i++) pts[i] += n * (noise * ((i * 7919) % 11 / 10f - 0.5f));
        return pts;
    }

    /// <summary>
    /// Factories, run only when a test asks for the set. A key must match the string in AwkwardSets
    /// or Pieces exactly, or the lookup in the test throws.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector3[]>> Sets = new()
    {
        ["empty"] = () => Array.Empty<Vector3>(),
        ["one point"] = () => new[] { new Vector3(1f, 2f, 3f) },
        ["one point many times"] = () => Enumerable.Repeat(new Vector3(-4f, 0.5f, 9f), 300).ToArray(),
        ["a tiny cube"] = () => TestPoints.CubeCorners(0.005f, Vector3.One),
        ["two points"] = () => new[] { Vector3.Zero, new Vector3(0.3f, 1f, 0.2f) },
        ["collinear"] = () => Enumerable.Range(0, 50).Select(i => new Vector3(1f, 2f, 3f) * (i / 49f)).ToArray(),
        ["coplanar sliver"] = () => TiltedSliver(0f),
        ["nearly coplanar sliver"] = () => TiltedSliver(0.004f),
        ["huge cube far from the origin"] = () => TestPoints.CubeCorners(1000f, new Vector3(1e5f, -2e5f, 3e4f)),
        ["a cube, every corner three times"] = () => Enumerable.Repeat(TestPoints.CubeCorners(1f, Vector3.Zero), 3).SelectMany(p => p).ToArray(),
        ["half a sphere"] = () => TestPoints.HalfSphere(0.6f),
        ["figure"] = TestPoints.Figure,
    };

    /// <summary>
    /// Extent decides before shape does: a cube of 0.005 gets nothing although it has volume, while
    /// two points about 1.06 apart get a box although they have none. The sliver's 0.004 of noise
    /// must not turn it into a hull.
    /// </summary>
    public static TheoryData<string, ConvexPlanKind> AwkwardSets => new()
    {
        { "empty", ConvexPlanKind.None },
        { "one point", ConvexPlanKind.None },
        { "one point many times", ConvexPlanKind.None },
        { "a tiny cube", ConvexPlanKind.None },
        { "two points", ConvexPlanKind.Box },
        { "collinear", ConvexPlanKind.Box },
        { "coplanar sliver", ConvexPlanKind.Box },
        { "nearly coplanar sliver", ConvexPlanKind.Box },
        { "huge cube far from the origin", ConvexPlanKind.Hull },
        { "a cube, every corner three times", ConvexPlanKind.Hull },
        { "half a sphere", ConvexPlanKind.Hull },
    };

    /// <summary>
    /// Runs the same points through Plan and then through AddFor, so the planned kind and the
    /// collider that is really attached must agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwkwardSets))]
    public void Building_never_throws_and_picks_a_fitting_shape(string what, ConvexPlanKind kind)
    {
        var points = Sets[what]();
        var plan = ConvexColliderBuilder.Plan(points, Vector3.One);
        Assert.True(plan.Kind == kind, $"{what}: planned {plan.Kind}");

        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Runtime.CreateObject("Piece", new Vector3(0f, 0f, 0f), Quaternion.Identity);
        var collider = ConvexColliderBuilder.AddFor(piece, TestPoints.AsMesh(points));
        // A plan of None shows up as a null collider, and a hull is carried by a MeshCollider.
        switch (kind)
        {
            case ConvexPlanKind.None: Assert.Null(collider); break;
            case ConvexPlanKind.Box: Assert.IsType<BoxCollider>(collider); break;
            default: Assert.IsType<MeshCollider>(collider); break;
        }
        // Added even when there is no collider: a body without a shape must also step without its
        // position becoming NaN or infinite.
        piece.AddComponent<Rigidbody>();
        s.Seconds(0.2f);
        Assert.True(JitterFinite(piece.Transform.Position), $"{what}: the piece went to {piece.Transform.Position}");
        if (collider is not null) Assert.True(collider.IsInSimulation, $"{what}: no shape in the world");
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_sliver_gets_a_thin_box_across_its_plane_and_lies_flat_when_dropped()
    {
        // The sliver is built in the plane spanned by the tilted X and Z axes, so the tilted Y
        // axis is its normal.
        var normal = Vector3.Transform(Vector3.UnitY, Tilt);
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Runtime.CreateObject("Sliver", new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var box = Assert.IsType<BoxCollider>(ConvexColliderBuilder.AddFor(piece, TestPoints.AsMesh(TiltedSliver(0f))));

        // Longest axis first; the thin third axis is the sliver's normal, and the box is made thin, not flat.
        PhysicsAssert.Near(1f, box.Size.X, 0.01f, "length");
        PhysicsAssert.Near(0.8f, box.Size.Y, 0.01f, "width");
        PhysicsAssert.Near(ConvexColliderBuilder.MinBoxThicknessRatio * 1f, box.Size.Z, 1e-3f, "thickness");
        // The absolute value accepts either direction along the normal, since a box is the same
        // both ways; 0.999 allows about 2.6 degrees.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, box.Rotation), normal)) > 0.999f, "thin axis along the normal");

        piece.AddComponent<Rigidbody>();
        s.Seconds(4f);
        Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, "settles");
        // The order matters: the box's own rotation takes its thin axis into the piece's space,
        // then the piece's rotation takes it into the world.
        var worldThin = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, box.Rotation), piece.Transform.Rotation);
        Assert.True(MathF.Abs(worldThin.Y) > 0.99f, $"lies flat; thin axis now {worldThin}");
    }

    [Fact]
    public void A_half_sphere_piece_rests_on_its_cut_face()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Runtime.CreateObject("Half", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var collider = Assert.IsType<MeshCollider>(ConvexColliderBuilder.AddFor(piece, TestPoints.AsMesh(TestPoints.HalfSphere(0.6f))));
        piece.AddComponent<Rigidbody>().Mass = 3f;
        // Plans again from the mesh the collider holds, at unit scale, to see the corner count and
        // volume, which are read from the plan.
        var plan = ConvexColliderBuilder.Plan(collider.SourceMesh!.Positions, Vector3.One);
        Assert.InRange(plan.Points.Count, 8, ConvexColliderBuilder.MaxHullPoints);
        // The kept corners' hull is most of the half sphere's volume.
        Assert.InRange(plan.Volume, 0.9f * (2f / 3f) * MathF.PI * 0.216f, (2f / 3f) * MathF.PI * 0.216f);

        s.Seconds(4f);
        // The piece's origin lies in the plane of the cut face, so resting on that face puts the
        // position itself at height 0.
        PhysicsAssert.Near(0f, piece.Transform.Position.Y, 0.03f, "cut face on the ground");
        Assert.True(Vector3.Dot(piece.Transform.Up, Vector3.UnitY) > 0.99f, "dome up");
    }

    /// <summary>
    /// The two numbers are the starting turns about X and Z, in degrees.
    /// </summary>
    public static TheoryData<string, string, float, float> Pieces => new()
    {
        // A low-poly figure (body, arms, head) lying on its side: the arms' tips must not be cut off.
        { "figure on its side", "figure", 90f, 0f },
        { "figure tipped over", "figure", 0f, 70f },
        { "half sphere on its dome", "half a sphere", 180f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_rests_on_its_mesh_not_sunk_into_the_ground(string what, string set, float turnX, float turnZ)
    {
        const float tolerance = 0.03f;
        var points = Sets[set]();
        using var s = new PhysicsScene();
        s.Ground();
        var piece = s.Runtime.CreateObject("Piece", new Vector3(0f, 2.5f, 0f), Euler.ToQuaternion(turnX, 0f, turnZ));
        Assert.IsType<MeshCollider>(ConvexColliderBuilder.AddFor(piece, TestPoints.AsMesh(points)));
        piece.AddComponent<Rigidbody>().Mass = 2f;

        s.Seconds(5f);
        var rb = piece.GetComponent<Rigidbody>()!;
        Assert.True(rb.Velocity.Length() < 0.05f, $"{what}: still moving at {rb.Velocity}");
        // Measures the mesh's own points, not the kept hull corners. If the planner dropped an
        // arm's tip that stuck out 0.05 beyond the hull, the body would rest on the hull and this
        // would give about -0.05, outside the range. A value above 0.01 would mean that the hull
        // bulges out past the mesh.
        float lowest = points.Min(p => piece.Transform.TransformPoint(p).Y);
        // The hull hugs the mesh: its lowest point touches the ground (Jitter lets bodies sink ~1 cm).
        Assert.InRange(lowest, -tolerance, 0.01f);
    }

    /// <summary>
    /// Offset 0 checks the plain inertia, offset 2 the shift away from the origin. A unit cube of
    /// mass 1 has 1/6 on the diagonal; moved by 2 along x, M22 and M33 gain 1 * 2 * 2 and become
    /// about 4.167, while M11 stays at 1/6.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_hull_has_the_mass_properties_of_the_solid_it_wraps(float offsetX)
    {
        // A unit cube's corners, off the origin: volume, centre of mass and inertia about the origin
        // must match Jitter's own box (which includes the parallel-axis part).
        var plan = ConvexColliderBuilder.Plan(TestPoints.CubeCorners(1f, new Vector3(offsetX, 0f, 0f)), Vector3.One);
        Assert.Equal(ConvexPlanKind.Hull, plan.Kind);
        var shape = ConvexColliderBuilder.CreateShape(plan, out _, out _)!;
        shape.CalculateMassInertia(out var inertia, out var com, out var mass);

        RigidBodyShape reference = offsetX == 0f ? new BoxShape(1f) : new TransformedShape(new BoxShape(1f), new JVector(offsetX, 0f, 0f));
        reference.CalculateMassInertia(out var refInertia, out var refCom, out var refMass);
        PhysicsAssert.Near(refMass, mass, 1e-4f, "volume");
        PhysicsAssert.Near(refCom.X, com.X, 1e-4f, "centre of mass");
        // The tensor is symmetric, so six entries cover all nine. The tolerance is absolute up to
        // 1 and relative above it: 0.001 for an entry of 1/6, about 0.004 for 4.167.
        foreach (var (a, b) in new[] { (inertia.M11, refInertia.M11), (inertia.M22, refInertia.M22), (inertia.M33, refInertia.M33), (inertia.M12, refInertia.M12), (inertia.M13, refInertia.M13), (inertia.M23, refInertia.M23) })
            PhysicsAssert.Near(b, a, 1e-3f * MathF.Max(1f, MathF.Abs(b)), "inertia");
    }

    /// <summary>
    /// Covers two ways for a mesh to change: new vertices in the same mesh object, and another mesh
    /// put into the filter. In both, the body has already settled, so the new shape must also get a
    /// resting body moving again.
    /// </summary>
    [Fact]
    public void A_mesh_collider_follows_its_mesh_when_the_mesh_changes()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var o = s.Runtime.CreateObject("Block", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var mesh = TestMeshes.Cube(1f);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        // Given no mesh of its own, so the shape has to come from the MeshFilter on the same
        // object.
        o.AddComponent<MeshCollider>();
        o.AddComponent<Rigidbody>().FreezeRotation = true;
        s.Seconds(2f);
        PhysicsAssert.Near(0.5f, o.Transform.Position.Y, 0.03f, "on a unit cube");

        // Only positions are replaced, which works because both cubes come from the same builder.
        // The centre is at 0.5 and the new half height is 1, so the cube starts half a unit deep
        // in the ground and must be pushed up.
        mesh.SetVertices(TestMeshes.Cube(2f).Positions);
        s.Seconds(2f);
        PhysicsAssert.Near(1f, o.Transform.Position.Y, 0.03f, "after the mesh grew");

        // The new box is 0.5 high, so its centre has to drop from 1 to 0.25.
        o.GetComponent<MeshFilter>()!.Mesh = TestMeshes.Box(new Vector3(1f, 0.5f, 1f));
        s.Seconds(2f);
        PhysicsAssert.Near(0.25f, o.Transform.Position.Y, 0.03f, "after the mesh was swapped");
    }

    [Fact]
    public void A_plan_made_after_bigger_ones_on_the_same_thread_is_the_plan_a_fresh_thread_makes()
    {
        // The planner keeps its buffers from piece to piece: what an earlier, bigger piece left in them must not show.
        var small = MeshBuilder.Capsule(0.4f, 1.5f, 10, 4).Positions;
        var scale = new Vector3(1.2f, 0.9f, 1.1f);
        ConvexPlan fresh = default;
        // A new thread starts without anything left over from earlier plans. Join must come before
        // fresh is read, or the comparison could see the default value.
        var thread = new Thread(() => fresh = ConvexColliderBuilder.Plan(small, scale));
        thread.Start();
        thread.Join();

        // These two results are thrown away; the calls only fill this thread's buffers with other
        // data, first from many points and then from a cube away from the origin.
        ConvexColliderBuilder.Plan(MeshBuilder.Sphere(2f, 48, 32).Positions, Vector3.One);
        ConvexColliderBuilder.Plan(TestPoints.CubeCorners(3f, new Vector3(5f, 0f, 0f)), Vector3.One);
        var used = ConvexColliderBuilder.Plan(small, scale);

        // Makes sure that the comparison is between real hulls and not between two empty plans.
        Assert.Equal(ConvexPlanKind.Hull, fresh.Kind);
        // No tolerance here or below: the same input has to give exactly the same floats, in the
        // same order.
        Assert.Equal(fresh.Points, used.Points);
        Assert.Equal(fresh.Volume, used.Volume);
        Assert.Equal(fresh.Center, used.Center);
    }
}
