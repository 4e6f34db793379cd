/*
 * Cuts meshes with planes through Slicer.Cut or a SliceContext and measures the resulting parts
 * with MeshChecks: closed edges, volumes, cap area and facing. The upper part is the one on the
 * side the plane normal points to, so its cap faces against the normal and the lower part's cap
 * faces along it. Two tables drive the theories by name: Cases pairs a mesh with one plane and
 * known figures, while Shapes gives meshes that Planes runs many planes through. A context and a
 * pool are kept per thread between cuts, so leftovers from earlier work can show up as a
 * difference from a fresh cut. The remaining tests take one subject each: misses, open rims,
 * interpolated attributes, objects in the world and repeated cuts.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Meshes;

public class SlicerTests
{
    /// <summary>
    /// A translation that costs float precision: near 20000 neighbouring floats are 1/512 (about
    /// 0.002) apart, so tests that use it need tolerances that grow with the coordinates.
    /// </summary>
    private static readonly Vector3 Far = new(10000f, 5000f, 20000f);
    private static readonly Quaternion Turn = Euler.ToQuaternion(0f, 30f, 0f);

    /// <summary>
    /// NaN in UpperVolume or CapArea means the figure is not known exactly, and the test then skips
    /// that comparison. Normal need not have unit length: the cut receives it as written, while the
    /// checks use a normalized copy. Build is a function, so a test works on a mesh of its own.
    /// </summary>
    private sealed record Case(Func<Mesh> Build, Vector3 Point, Vector3 Normal, double UpperVolume = double.NaN, double CapArea = double.NaN, bool ThroughVertices = false);

    /// <summary>
    /// Area of a regular polygon with n corners at radius r, as n triangles of r² · sin(2π/n) / 2.
    /// Round meshes have polygon sections, so the circle's area would be wrong here: Ngon(10, 1) is
    /// about 2.939, against 3.142 for the circle.
    /// </summary>
    private static double Ngon(int n, double r) => n / 2.0 * Math.Sin(2 * Math.PI / n) * r * r;

    // Name → mesh, plane, and what is known exactly: the upper part's volume, the cap's area, and
    // whether the plane runs through vertices only (then it must make no new ones, hence no slivers).
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["cube, tilted plane off centre"] = new(() => MeshBuilder.Box(Vector3.One), new(0.1f, 0.05f, -0.1f), new(0.3f, 1f, 0.2f)),
        ["cube, level cut"] = new(() => MeshBuilder.Box(new Vector3(2f, 1f, 3f)), new(0f, 0.25f, 0f), Vector3.UnitY, 2 * 0.25 * 3, CapArea: 6),
        ["cube, diagonally through four corners"] = new(() => MeshBuilder.Box(Vector3.One), Vector3.Zero, new(1f, 0f, -1f), 0.5, CapArea: Math.Sqrt(2), ThroughVertices: true),
        ["cylinder, through its middle ring of vertices"] = new(
            () => MeshBuilder.Lathe([new(0f, -1f), new(1f, -1f), new(1f, 0f), new(1f, 1f), new(0f, 1f)], 10, closedProfile: false),
            Vector3.Zero, Vector3.UnitY, Ngon(10, 1), CapArea: Ngon(10, 1), ThroughVertices: true),
        ["sphere, through its equator ring"] = new(() => MeshBuilder.Sphere(1f, 16, 12), Vector3.Zero, -Vector3.UnitY,
            0.5 * MeshChecks.Volume(MeshBuilder.Sphere(1f, 16, 12)), CapArea: Ngon(16, 1), ThroughVertices: true),
        ["sphere, just off a ring of vertices (slivers)"] = new(() => MeshBuilder.Sphere(1f, 16, 12), new(0f, 6e-5f, 0f), Vector3.UnitY),
        ["sphere, steep plane"] = new(() => MeshBuilder.Sphere(1f, 24, 16), new(0.3f, -0.2f, 0.1f), new(1f, 0.2f, -0.5f)),
        ["torus, through its hole (two caps)"] = new(() => MeshBuilder.Torus(2f, 0.5f, 16, 8), Vector3.Zero, Vector3.UnitX,
            0.5 * MeshChecks.Volume(MeshBuilder.Torus(2f, 0.5f, 16, 8)), CapArea: 2 * Ngon(8, 0.5), ThroughVertices: true),
        ["torus, flat through its tube (a ring with a hole)"] = new(() => MeshBuilder.Torus(2f, 0.5f, 16, 8), new(0f, 0.1f, 0f), Vector3.UnitY),
        ["tube, across (a ring with a hole)"] = new(() => MeshBuilder.Tube(2f, 1f, 1f, 16), new(0f, 0.1f, 0f), Vector3.UnitY,
            (Ngon(16, 2) - Ngon(16, 1)) * 0.4, CapArea: Ngon(16, 2) - Ngon(16, 1)),
        ["tube, along its axis (two caps)"] = new(() => MeshBuilder.Tube(2f, 1f, 1f, 16), new(0.05f, 0f, 0f), new(1f, 0f, 0.1f)),
        ["u shape, across both arms (two caps)"] = new(() => MeshBuilder.UShape(3f, 2f, 0.5f, 1.5f), new(0f, 0.5f, 0f), Vector3.UnitY,
            2 * 0.5 * 0.5 * 1.5, CapArea: 2 * 0.5 * 1.5),
        ["u shape, along its inner floor (a face in the plane)"] = new(() => MeshBuilder.UShape(3f, 2f, 0.5f, 1.5f), new(0f, -0.5f, 0f), Vector3.UnitY,
            2 * 0.5 * 1.5 * 1.5, CapArea: 2 * 0.5 * 1.5),
        ["u shape, through the floor"] = new(() => MeshBuilder.UShape(3f, 2f, 0.5f, 1.5f), Vector3.Zero, new(1f, 0f, 0f), 0.5 * (6 - 3) * 1.5),
        ["sphere far from the origin"] = new(() => MeshBuilder.Merge(new MeshPart(MeshBuilder.Sphere(2f, 24, 16), Matrix4x4.CreateTranslation(Far))),
            Far + new Vector3(0.3f, 0.2f, -0.1f), new(0.2f, 1f, 0.4f)),
        // Out here floats step by a thousandth, so the turned corners sit that far off any plane
        // through them: the tolerance must follow the coordinates, not just the mesh's size.
        ["cube far out, turned, through four corners"] = new(
            () => MeshBuilder.Merge(new MeshPart(MeshBuilder.Box(Vector3.One), Far, Turn, Vector3.One)),
            Far, Vector3.Transform(new Vector3(1f, 0f, -1f), Turn), ThroughVertices: true),
        ["posed figure"] = new(PosedFigure, new(0.1f, 1.1f, 0f), new(0.3f, 1f, -0.2f)),
    };

    /// <summary>
    /// Passes the keys and not the cases, so a failing row is reported by its readable name and the
    /// test looks the case up itself.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Checks one known case from the outside in: volumes first, then the sides, rim and attributes
    /// of both parts, and last the cap's area against two separate references, the known figure and
    /// the rim of the body.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_cut_gives_two_closed_capped_parts_on_their_sides(string name)
    {
        var c = Cases[name];
        var mesh = c.Build();
        var n = Vector3.Normalize(c.Normal);

        var hull = Slicer.Cut(mesh, c.Point, c.Normal);

        Assert.NotNull(hull);
        var (upper, lower) = (hull.UpperHull, hull.LowerHull);
        double volume = MeshChecks.Volume(mesh);
        double vu = MeshChecks.Volume(upper), vl = MeshChecks.Volume(lower);
        // The sum below cannot catch this alone: a part turned inside out has negative volume,
        // which a too large other part could balance.
        Assert.True(vu > 0 && vl > 0, $"volumes {vu}, {vl}");
        Assert.True(Math.Abs(vu + vl - volume) <= 1e-4 * volume, $"{vu} + {vl} != {volume}");
        // The error is measured against the whole mesh, not the upper part. For the level cut of
        // the 2 × 1 × 3 box at height 0.25, the upper part is 2 · 0.25 · 3 = 1.5 of 6, and 0.0006
        // is allowed.
        if (!double.IsNaN(c.UpperVolume)) Assert.True(Math.Abs(vu - c.UpperVolume) <= 1e-4 * volume, $"upper volume {vu}, expected {c.UpperVolume}");

        float size = mesh.Bounds.Size.Length();
        // Length of the vector of largest absolute coordinates, which sets how coarse the floats
        // are. For the cube far out it is about 22,900, so the second term of the tolerance gives
        // about 0.0115 and outweighs the first, which is about 0.00003 for a unit cube.
        float magnitude = (Vector3.Abs(mesh.Bounds.Center) + mesh.Bounds.Extents).Length();
        double tolerance = 2e-5 * size + 5e-7 * magnitude;
        // The cap is appended after the mesh's own sub-meshes, so its index equals their count,
        // and sub-meshes 0 to cap - 1 of a part are the body.
        int cap = mesh.SubMeshCount;
        // The sign lets one set of checks serve both parts: multiplied by it, a distance from the
        // plane is positive on the part's own side, and -sign * n is the direction its cap faces.
        foreach (var (part, sign, what) in new[] { (upper, 1, "upper"), (lower, -1, "lower") })
        {
            MeshChecks.AssertClosed(part, what);
            Assert.Equal(cap + 1, part.SubMeshCount);
            Assert.Equal(cap, hull.CrossSectionSubMesh);
            Assert.All(part.Positions, p => Assert.True(sign * MeshChecks.SignedDistance(p, c.Point, n) >= -tolerance, $"{what} vertex {p} is on the wrong side"));
            // One sum covers the three components, because a NaN or an infinity in any of them
            // leaves the sum not finite.
            Assert.All(part.Normals, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
            Assert.All(part.Uvs, v => Assert.True(float.IsFinite(v.X + v.Y)));

            // The cap: in the plane, white, facing out of its part, every triangle the right way up,
            // and covering exactly what the body's rim encloses (a filled hole would cover more).
            var capTris = part.GetTriangles(cap);
            // Without this an absent cap would pass, since the loop below would have nothing to
            // check.
            Assert.NotEmpty(capTris);
            foreach (int i in capTris)
            {
                Assert.True(Math.Abs(MeshChecks.SignedDistance(part.Positions[i], c.Point, n)) <= tolerance);
                // Compared without tolerance: cap normals must be the normalized plane normal
                // itself or its exact negative, not directions worked out from the cap's
                // triangles.
                Assert.Equal(-sign * n, part.Normals[i]);
                Assert.Equal(Color.White, part.Colors[i]);
                Assert.InRange(part.Uvs[i].X, -1e-4f, 1.0001f);
                Assert.InRange(part.Uvs[i].Y, -1e-4f, 1.0001f);
            }
            // (Far out, floats are coarse enough to tilt small triangles a little; none may turn over.)
            MeshChecks.AssertFlatNormalsFollowWinding(part, what + " cap", cap, minDot: 0.9f);
            // Signed along n, so the upper cap comes out negative and the lower one positive. For
            // the cube cut through four corners that is about -1.414 and +1.414, and -sign turns
            // both into the expected √2.
            double capArea = MeshChecks.ProjectedArea(part, cap, n);
            if (!double.IsNaN(c.CapArea)) Assert.True(Math.Abs(-sign * capArea - c.CapArea) <= 1e-4 * c.CapArea, $"{what}: cap area {capArea}, expected {c.CapArea}");
            // Exact membership: a plane through existing vertices must reuse their positions bit
            // for bit, so even a new point a rounding away from a corner fails.
            if (c.ThroughVertices) Assert.All(part.Positions, p => Assert.Contains(p, mesh.Positions));
            // The rim is read from the body alone, with the cap left out. Its open edges run
            // opposite to the cap's outer edges, so the two signed areas cancel, and a hole is
            // subtracted in both. The 1e-9 keeps the comparison usable when the rim encloses next
            // to nothing.
            double rimArea = MeshChecks.RimArea(part, cap, n, c.Point);
            Assert.True(Math.Abs(capArea + rimArea) <= 1e-4 * Math.Abs(rimArea) + 1e-9, $"{what}: cap covers {capArea}, rim encloses {-rimArea}");
        }
    }

    // Shapes whose sections go concave, fall apart, have holes, or touch themselves at a point.
    private static readonly Dictionary<string, Func<Mesh>> Shapes = new()
    {
        ["box"] = () => MeshBuilder.Box(new Vector3(1f, 0.6f, 0.8f)),
        ["L extrusion"] = () => MeshBuilder.Extrude([new(0f, 0f), new(1f, 0f), new(1f, 0.3f), new(0.3f, 0.3f), new(0.3f, 1f), new(0f, 1f)], 0.4f),
        ["U extrusion"] = () => MeshBuilder.UShape(3f, 2f, 0.5f, 1.5f),
        ["frame (extrusion with a hole)"] = () => MeshBuilder.Extrude([new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)], 0.5f,
            [[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)]]),
        ["torus"] = () => MeshBuilder.Torus(2f, 0.5f, 12, 6),
        ["tube"] = () => MeshBuilder.Tube(2f, 1f, 1f, 12),
        ["sphere"] = () => MeshBuilder.Sphere(1f, 12, 8),
        ["capsule"] = () => MeshBuilder.Capsule(0.5f, 2f, 10, 3),
        // Two blocks on one face and a third touching them along an edge only, as models are built.
        ["blocks sharing a face and an edge"] = () => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity),
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(1f, 0f, 0f)),
            new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(0f, 1f, 1f))),
        // Two rods end to end and a ball on the joint, its equator on their shared end ring: shells
        // that share a face, overlap, and meet in a ring of corners.
        ["beaded rod"] = () => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(0.5f, 1f, 12), Matrix4x4.CreateTranslation(0f, -0.5f, 0f)),
            new MeshPart(MeshBuilder.Cylinder(0.5f, 1f, 12), Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
            new MeshPart(MeshBuilder.Sphere(0.5f, 12, 8), Matrix4x4.Identity)),
        // Limbs overlapping the body at the joints, baked as they stand.
        ["posed figure"] = PosedFigure,
    };

    public static TheoryData<string> ShapeNames() => new(Shapes.Keys);

    // A context that has already cut bigger meshes, so its tables have grown.
    [ThreadStatic] private static SliceContext? t_used;
    /// <summary>
    /// Meshes handed back after each plane and refilled by the next. Like the context it is created
    /// with ??= at the point of use, because an initializer on a thread-static field runs for one
    /// thread only and others would see null.
    /// </summary>
    [ThreadStatic] private static MeshPool? t_pool;

    /// <summary>
    /// Cuts each plane three ways, with a new context, a used one and a used one with a pool, and
    /// demands identical results. The new context's parts are then measured against the mesh
    /// itself. Faults are collected instead of asserted on the spot, so one run shows how many
    /// planes fail and not just the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Caps_cover_the_section_exactly_through_vertices_and_along_edges(string name)
    {
        var mesh = Shapes[name]();
        var used = t_used ??= Used();
        var failures = new List<string>();
        int cuts = 0;
        foreach (var (point, normal, how) in Planes(mesh))
        {
            // A new context for every plane, so this result cannot depend on earlier cuts and can
            // serve as the reference for the other two.
            var fresh = new SliceContext().Cut(mesh, point, normal, null, null);
            var again = used.Cut(mesh, point, normal, null, null);
            if (fresh is null)
            {
                // No result means the plane missed or only touched the mesh. The used context must
                // agree, and such a plane is neither counted nor tried with the pool.
                if (again is not null) failures.Add($"{how}: a used context cut where a fresh one did not");
                continue;
            }
            cuts++;
            if (again is null || !MeshChecks.Identical(fresh.UpperHull, again.UpperHull) || !MeshChecks.Identical(fresh.LowerHull, again.LowerHull))
                failures.Add($"{how}: a used context cut differently");
            // Refilled into pooled meshes that held bigger and smaller parts before, the parts are the
            // same in what they use (a stale vertex, index or shell id past the counts must not count).
            var pool = t_pool ??= DirtyPool();
            // A refilled mesh can keep arrays longer than its counts, while Identical compares
            // whole arrays. That is why the pooled parts are compared through Clone, and their
            // shell ids over the used length.
            var pooled = used.Cut(mesh, point, normal, null, null, pool);
            if (pooled is null || !MeshChecks.Identical(fresh.UpperHull, pooled.UpperHull.Clone()) || !MeshChecks.Identical(fresh.LowerHull, pooled.LowerHull.Clone())
                || !SameShells(fresh.UpperHull, pooled.UpperHull) || !SameShells(fresh.LowerHull, pooled.LowerHull))
                failures.Add($"{how}: a pooled cut differs from a fresh one");
            // Only after the comparison, because Return empties the meshes. Giving them back here
            // lets the next plane refill the same arrays with parts of other sizes.
            if (pooled is not null)
            {
                pool.Return(pooled.UpperHull);
                pool.Return(pooled.LowerHull);
            }
            // Many of these planes run through corners, edges or faces, where rounding would put
            // points at random on either side. Points within a millionth of the bounds' diagonal
            // therefore count as on the plane, about 1.4e-6 for the 1 × 0.6 × 0.8 box.
            double section = MeshChecks.SectionArea(mesh, point, normal, 1e-6 * mesh.Bounds.Size.Length());
            // Volumes add up shell by shell, so where shells overlap the shared space counts more
            // than once, in the whole and in the parts alike, and the sum still has to match.
            double volume = MeshChecks.Volume(mesh);
            double vu = MeshChecks.Volume(fresh.UpperHull), vl = MeshChecks.Volume(fresh.LowerHull);
            if (Math.Abs(vu + vl - volume) > 1e-4 * volume) failures.Add($"{how}: volumes {vu} + {vl} != {volume}");
            // The second term follows the mesh's size, so a section of almost no area still has
            // some leeway. For the 1 × 0.6 × 0.8 box, a section of 0.48 allows 4.8e-5 + 2e-5 =
            // 6.8e-5.
            double slack = 1e-4 * section + 1e-5 * mesh.Bounds.Size.LengthSquared();
            foreach (var (part, outward, what) in new[] { (fresh.UpperHull, -normal, "upper"), (fresh.LowerHull, normal, "lower") })
            {
                // No weld distance is given, so edges must match exactly: the cap has to use the
                // very positions the cut left on the body.
                if (MeshChecks.OpenEdges(part).Count > 0) failures.Add($"{how}: {what} part is open");
                var cap = MeshChecks.InspectCap(part, fresh.CrossSectionSubMesh, outward);
                if (cap.Flipped > 0 || cap.Slivers > 0 || Math.Abs(cap.Area - section) > slack)
                    failures.Add($"{how}: {what} cap has {cap.Flipped} flipped and {cap.Slivers} sliver triangles, covers {cap.Area:F5} of a section of {section:F5}");
            }
        }
        // Guards against an empty success. Planes yields at most 8 · (6 + 1 + 6) = 104 planes, and
        // if nearly all missed, the checks above would hardly have run.
        Assert.True(cuts > 10, $"only {cuts} planes cut {name}");
        Assert.True(failures.Count == 0, $"{failures.Count} faults, e.g.\n{string.Join("\n", failures.Take(5))}");

        // Both must lack shell ids or both have equal ones. The second mesh may be a pooled one,
        // so its array is read up to VertexCount; the first must have exactly the used length.
        static bool SameShells(Mesh a, Mesh b) =>
            a.ShellIds is null ? b.ShellIds is null : b.ShellIds is not null && a.ShellIds.AsSpan().SequenceEqual(b.ShellIds.AsSpan(0, b.VertexCount));

        // All four parts are taken before any goes back. Returned in between, the sphere's meshes
        // could be refilled with the figure's parts, and the pool would hold fewer meshes and
        // fewer sizes.
        static MeshPool DirtyPool()
        {
            var pool = new MeshPool();
            var context = new SliceContext();
            var big = context.Cut(MeshBuilder.Sphere(1f, 64, 64), new Vector3(0.1f, 0f, 0f), new Vector3(1f, 0.2f, 0.1f), null, null, pool)!;
            var figure = context.Cut(PosedFigure(), new Vector3(0.1f, 1.1f, 0f), new Vector3(0.3f, 1f, -0.2f), null, null, pool)!;
            foreach (var m in new[] { big.UpperHull, big.LowerHull, figure.UpperHull, figure.LowerHull }) pool.Return(m);
            return pool;
        }

        // The parts of these cuts are dropped; what matters is the state the context keeps from
        // meshes with far more triangles than those in Shapes.
        static SliceContext Used()
        {
            var context = new SliceContext();
            context.Cut(MeshBuilder.Sphere(1f, 64, 64), new Vector3(0.1f, 0f, 0f), new Vector3(1f, 0.2f, 0.1f), null, null);
            context.Cut(MeshBuilder.Torus(2f, 0.5f, 48, 24), Vector3.Zero, new Vector3(0.1f, 1f, 0.3f), null, null);
            return context;
        }
    }

    /// <summary>
    /// Pins one plane from the list in Planes to a known number, so the reference area from
    /// SectionArea is itself checked before the caps are compared with it.
    /// </summary>
    [Fact]
    public void The_folding_cut_through_the_corner_of_an_L_caps_its_section()
    {
        // Through the L's inner corner at the back face: the section is two pieces meeting at that corner.
        var mesh = Shapes["L extrusion"]();
        var point = new Vector3(0.3f, 0.3f, -0.2f);
        // Of unit length to float precision, which SectionArea and InspectCap rely on: they take
        // areas by a dot product with it and do not normalize.
        var normal = new Vector3(0.25169605f, 0.48016644f, -0.8402912f);

        var hull = Slicer.Cut(mesh, point, normal);

        Assert.NotNull(hull);
        double section = MeshChecks.SectionArea(mesh, point, normal);
        Assert.Equal(0.370, section, 3);
        foreach (var (part, outward) in new[] { (hull.UpperHull, -normal), (hull.LowerHull, normal) })
        {
            var cap = MeshChecks.InspectCap(part, hull.CrossSectionSubMesh, outward);
            Assert.Equal((0, 0), (cap.Flipped, cap.Slivers));
            Assert.Equal(section, cap.Area, 5);
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("L extrusion")]
    [InlineData("blocks sharing a face and an edge")]
    public void Corners_a_rounding_apart_still_close_the_rim(string name)
    {
        // Every vertex nudged by up to two millionths, so faces that meet at a corner disagree on it.
        var mesh = Shapes[name]();
        var nudged = (Vector3[])mesh.Positions.Clone();
        // Offsets run from -2 to 2 millionths per axis and follow the vertex index: vertex 3 moves
        // by (1, -1, 2) millionths. Vertices that share a corner but differ in index can so end up
        // at different positions.
        for (int i = 0; i < nudged.Length; i++)
            nudged[i] += 1e-6f * new Vector3(i % 5 - 2, i * 7 % 5 - 2, i * 3 % 5 - 2);
        mesh.SetVertices(nudged, mesh.Normals, mesh.Uvs, mesh.Colors);
        var point = mesh.Bounds.Center + new Vector3(0.05f, 0.02f, -0.03f);
        var normal = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));

        var hull = Slicer.Cut(mesh, point, normal);

        Assert.NotNull(hull);
        // The rim must be joined into full loops although its segments no longer meet exactly.
        Assert.Equal(0, hull.RimGaps);
        double section = MeshChecks.SectionArea(mesh, point, normal);
        foreach (var (part, outward) in new[] { (hull.UpperHull, -normal), (hull.LowerHull, normal) })
        {
            // Exact matching would report nudged corners as open. Two copies of a corner are at
            // most 4 millionths apart on each axis, about 6.9e-6 in all, so a weld of 1e-5 joins
            // them while real gaps stay visible.
            MeshChecks.AssertClosed(part, part.Name, weld: 1e-5f);
            var cap = MeshChecks.InspectCap(part, hull.CrossSectionSubMesh, outward);
            Assert.Equal(section, cap.Area, 4);
        }
        double volume = MeshChecks.Volume(mesh);
        Assert.Equal(volume, MeshChecks.Volume(hull.UpperHull) + MeshChecks.Volume(hull.LowerHull), 4);
    }

    [Fact]
    public void A_rim_left_open_by_a_missing_face_is_counted_and_logged()
    {
        // A box without its +x side: the cut's rim is a chain, not a loop.
        var mesh = MeshBuilder.Box(Vector3.One);
        var kept = new List<int>();
        var tris = mesh.GetTriangles(0);
        // Leaves out triangles with all three corners at x = 0.5. Those of the neighbouring sides
        // also have a corner at x = -0.5, so they stay.
        for (int t = 0; t < tris.Length; t += 3)
            if (!(mesh.Positions[tris[t]].X > 0.4f && mesh.Positions[tris[t + 1]].X > 0.4f && mesh.Positions[tris[t + 2]].X > 0.4f))
                kept.AddRange(tris.AsSpan(t, 3).ToArray());
        mesh.SetTriangles(kept.ToArray());
        // Slicer.Cut is given no runtime, so this one is made current before the cut for the
        // warning to land in its log, where the last assertion looks for it.
        using var runtime = new Runtime();
        using var _ = runtime.MakeCurrent();

        var hull = Slicer.Cut(mesh, new Vector3(0f, 0.1f, 0f), Vector3.UnitY);

        Assert.NotNull(hull);
        // Three of the four sides are left, and their segments join into one chain, which counts
        // as one gap. The cut still returns parts, and the upper one still gets a cap.
        Assert.Equal(1, hull.RimGaps);
        Assert.NotEmpty(hull.UpperHull.GetTriangles(hull.CrossSectionSubMesh));
        Assert.True(runtime.Log.Contains("open chain", LogLevel.Warning));
    }

    // Planes through vertices (several directions), along edges (tilted about them) and on faces.
    private static IEnumerable<(Vector3 Point, Vector3 Normal, string How)> Planes(Mesh mesh)
    {
        Vector3[] directions =
        [
            Vector3.Normalize(new Vector3(0.25169605f, 0.48016644f, -0.8402912f)), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.65f)),
        ];
        var tris = mesh.GetTriangles(0);
        int triangles = tris.Length / 3;
        for (int k = 0; k < 8; k++)
        {
            // Steps through the triangle list in strides of 7919, wrapped to its length, so the
            // picks are spread over the mesh yet the same on every run. With 12 triangles they are
            // 0, 11, 10 and so on down to 5. The factor 3 turns a triangle number into the index
            // of its first corner.
            int t = (int)((long)k * 7919 % triangles) * 3;
            var a = mesh.Positions[tris[t]];
            var b = mesh.Positions[tris[t + 1]];
            var c = mesh.Positions[tris[t + 2]];
            foreach (var d in directions) yield return (a, d, $"through vertex {a} facing {d}");
            var edge = b - a;
            var face = Vector3.Cross(edge, c - a);
            // The plane holds the whole triangle. On a convex mesh it only touches, and the cut
            // gives nothing; on shapes with inner corners it can split the mesh along an existing
            // face.
            yield return (a, Vector3.Normalize(face), $"on the face of triangle {t / 3}");
            foreach (var d in directions)
            {
                // The cross product is perpendicular to the edge and to d, so the plane contains
                // both. When the edge is nearly parallel to d (an angle under about 0.001 radians)
                // the product is too short to give a direction, and the plane is left out.
                var n = Vector3.Cross(edge, d);
                if (n.LengthSquared() > 1e-6f * edge.LengthSquared()) yield return (a, Vector3.Normalize(n), $"along edge {a}–{b}, about {d}");
            }
        }
    }

    /// <summary>
    /// The unit box spans -0.5 to 0.5, so planes at 0.5 touch it with nothing on one side. The zero
    /// and NaN rows define no plane at all; they must give null as well, not an exception or a
    /// broken part.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Misses() => new()
    {
        { "beyond the mesh", new Vector3(0f, 2f, 0f), Vector3.UnitY },
        { "along the top face", new Vector3(0f, 0.5f, 0f), Vector3.UnitY },
        { "along the top face, facing down", new Vector3(0f, 0.5f, 0f), -Vector3.UnitY },
        { "touching one corner", new Vector3(0.5f, 0.5f, 0.5f), Vector3.Normalize(Vector3.One) },
        { "zero normal", Vector3.Zero, Vector3.Zero },
        { "normal not a number", Vector3.Zero, new Vector3(float.NaN, 1f, 0f) },
        { "point not a number", new Vector3(0f, float.NaN, 0f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_misses_or_only_touches_gives_nothing(string why, Vector3 point, Vector3 normal)
    {
        Assert.True(Slicer.Cut(MeshBuilder.Box(Vector3.One), point, normal) is null, why);
    }

    [Fact]
    public void Split_edges_interpolate_uvs_colours_and_normals()
    {
        // Attributes that are linear in position must stay so on every new vertex.
        var mesh = MeshBuilder.Sphere(1f, 12, 8);
        // Unit positions serve as normals, so the right normal at any point is known from the
        // point itself.
        var smooth = new Vector3[mesh.VertexCount];
        var uvs = new Vector2[mesh.VertexCount];
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            smooth[i] = Vector3.Normalize(p);
            uvs[i] = Uv(p);
            colors[i] = Colour(p);
        }
        mesh.SetVertices(mesh.Positions, smooth, uvs, colors);

        var hull = Slicer.Cut(mesh, new Vector3(0.1f, 0.2f, 0f), new Vector3(0.4f, 1f, 0.3f));

        Assert.NotNull(hull);
        int split = 0;
        foreach (var part in new[] { hull.UpperHull, hull.LowerHull })
        {
            // Stops before the cap, whose vertices have flat normals, white colour and their own
            // uvs instead of interpolated values.
            for (int s = 0; s < hull.CrossSectionSubMesh; s++)
            {
                foreach (int i in part.GetTriangles(s))
                {
                    var p = part.Positions[i];
                    // Uv is linear, so its value at the split point must equal the value
                    // interpolated along the edge. The same goes for Colour: a quarter of the way
                    // from x = 0 to x = 1, red goes from 0.5 to 0.625, which is 0.5 + 0.5 · 0.25.
                    Assert.True(Vector2.Distance(Uv(p), part.Uvs[i]) < 1e-5f, $"uv {part.Uvs[i]} at {p}");
                    var expected = Colour(p);
                    var c = part.Colors[i];
                    Assert.True(MathF.Abs(c.R - expected.R) + MathF.Abs(c.G - expected.G) + MathF.Abs(c.B - expected.B) < 1e-5f, $"colour {c} at {p}");
                    // A straight blend of two different unit normals is shorter than 1, so this
                    // holds on split vertices only if the blend is normalized again.
                    Assert.Equal(1f, part.Normals[i].Length(), 4);
                    // A position the source mesh does not have marks a vertex made by the cut. It
                    // is counted once per triangle corner that uses it, which is enough to prove
                    // below that splits were checked.
                    if (!mesh.Positions.Contains(p))
                    {
                        split++;
                        // Between two unit normals of neighbouring corners: close to the sphere's own.
                        Assert.True(Vector3.Dot(part.Normals[i], Vector3.Normalize(p)) > 0.95f);
                    }
                }
            }
        }
        Assert.True(split > 0);

        static Vector2 Uv(Vector3 p) => new(0.5f + 0.25f * p.X - 0.1f * p.Z, 0.5f + 0.4f * p.Y);
        // On the unit sphere each channel stays between 0 and 1, so the expected colours are
        // within the normal range.
        static Color Colour(Vector3 p) => new(0.5f + 0.5f * p.X, 0.5f + 0.5f * p.Y, 0.5f + 0.5f * p.Z, 1f);
    }

    [Fact]
    public void An_object_is_cut_by_a_world_plane_in_its_own_space()
    {
        var runtime = new Runtime();
        var body = new Material("body", Color.Red);
        var flesh = new Material("flesh", Color.White);
        var o = runtime.CreateObject("enemy", Far, Euler.ToQuaternion(20f, 35f, -10f));
        o.Transform.LocalScale = new Vector3(0.5f, 2f, 1.5f);
        o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(1f, 16, 12);
        o.AddComponent<MeshRenderer>().Material = body;
        // Chosen in the object's local space, where it surely lies inside the sphere, then taken
        // to the world, because this overload expects a world plane.
        var point = o.Transform.TransformPoint(new Vector3(0.2f, 0.1f, 0f));
        var normal = Vector3.Normalize(new Vector3(1f, 1f, 0.3f));

        var hull = Slicer.Cut(o, point, normal, flesh);

        Assert.NotNull(hull);
        var upper = hull.CreateUpperHull(o);
        var lower = hull.CreateLowerHull(o);
        foreach (var (part, sign) in new[] { (upper, 1), (lower, -1) })
        {
            Assert.Equal(o.Transform.Position, part.Transform.Position);
            Assert.Equal(o.Transform.LossyScale, part.Transform.LocalScale);
            Assert.True(Quaternion.Dot(o.Transform.Rotation, part.Transform.Rotation) > 0.99999f);
            // Materials follow the sub-meshes: the object's own first, then the one given for the
            // cap.
            Assert.Equal(new[] { body, flesh }, part.GetComponent<MeshRenderer>()!.Materials);
            var mesh = part.GetComponent<MeshFilter>()!.Mesh!;
            MeshChecks.AssertClosed(mesh, part.Name);
            // Sides and the cap's facing hold in the world, through the rotation and uneven scale.
            var normalMatrix = Matrix4x4.Transpose(o.Transform.WorldToLocal);
            // The vertices are in the object's local space and go through its transform before
            // being measured. The leeway of 0.002 is about one float step at a coordinate of
            // 20000.
            foreach (var p in mesh.Positions)
                Assert.True(sign * MeshChecks.SignedDistance(o.Transform.TransformPoint(p), point, normal) >= -2e-3);
            foreach (int i in mesh.GetTriangles(hull.CrossSectionSubMesh))
            {
                // Normals need the transposed inverse under uneven scale. With scale (0.5, 2,
                // 1.5), a local normal along (1, 1, 0) becomes (2, 0.5, 0) before rotation;
                // scaling it like a position would give (0.5, 2, 0) and tilt it off the plane's
                // normal.
                var worldNormal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                Assert.True(Vector3.Dot(worldNormal, -sign * normal) > 0.9999f, $"cap normal {worldNormal}");
                Assert.True(Math.Abs(MeshChecks.SignedDistance(o.Transform.TransformPoint(mesh.Positions[i]), point, normal)) < 2e-3);
            }
        }
        // Measured in local space, where the hull meshes and the source share one scale, so the
        // volumes can be added directly.
        double total = MeshChecks.Volume(hull.UpperHull) + MeshChecks.Volume(hull.LowerHull);
        Assert.Equal(MeshChecks.Volume(o.GetComponent<MeshFilter>()!.Mesh!), total, 4);
    }

    [Fact]
    public void A_hierarchy_without_a_mesh_of_its_own_is_cut_as_it_stands()
    {
        var runtime = new Runtime();
        var cloth = new Material("cloth", Color.Blue);
        var skin = new Material("skin", Color.White);
        var flesh = new Material("flesh", Color.Red);
        var root = runtime.CreateObject("enemy", new Vector3(3f, 0f, 8f), Euler.ToQuaternion(0f, 60f, 0f));
        MeshBuilderTests.Part(runtime, "body", root, MeshBuilder.Box(new Vector3(1f, 1.6f, 0.6f)), new Vector3(0f, 0.8f, 0f), Vector3.Zero, Vector3.One, cloth);
        MeshBuilderTests.Part(runtime, "head", root, MeshBuilder.Sphere(0.35f, 10, 8), new Vector3(0f, 1.9f, 0f), new Vector3(0f, 0f, 15f), Vector3.One, skin);

        // The root has no mesh, so the cut works on its children baked together. The body reaches
        // from 0 to 1.6 in height and the head from 1.55 to 2.25, so this plane, which rises to
        // about 1.27 at most under the head, cuts the body alone.
        var hull = Slicer.Cut(root, root.Transform.TransformPoint(new Vector3(0f, 1.2f, 0f)), new Vector3(0.2f, 1f, 0f), flesh);

        Assert.NotNull(hull);
        // One sub-mesh for each of the two materials, plus the cap. The lower part keeps the skin
        // sub-mesh even though it is empty, so sub-mesh numbers still match the material order.
        Assert.Equal(3, hull.UpperHull.SubMeshCount);
        Assert.Equal(new[] { cloth, skin, flesh }, hull.CreateUpperHull(root).GetComponent<MeshRenderer>()!.Materials);
        // The head is all above the cut: the lower part draws no skin.
        Assert.Empty(hull.LowerHull.GetTriangles(1));
        MeshChecks.AssertClosed(hull.UpperHull, "upper");
        MeshChecks.AssertClosed(hull.LowerHull, "lower");
    }

    /// <summary>
    /// Each round cuts off the upper part, adds up its volume and goes on with the lower one. The
    /// cap of one cut is then an ordinary sub-mesh of the next input, so a bad cap edge would
    /// surface as an open part or a volume that no longer adds up.
    /// </summary>
    [Fact]
    public void Parts_cut_again_stay_closed()
    {
        // Debris gets cut too: a part's cap edges must work as input like any other.
        Mesh piece = MeshBuilder.Capsule(0.5f, 2f, 12, 4);
        double volume = MeshChecks.Volume(piece);
        double removed = 0;
        var planes = new[] { (new Vector3(0f, 0.3f, 0f), new Vector3(0.2f, 1f, 0f)), (new Vector3(0.1f, 0f, 0f), new Vector3(1f, 0.1f, 0.3f)), (new Vector3(0f, -0.4f, 0.1f), new Vector3(-0.3f, -1f, 0.5f)) };
        foreach (var (point, normal) in planes)
        {
            var hull = Slicer.Cut(piece, point, normal);
            Assert.NotNull(hull);
            MeshChecks.AssertClosed(hull.UpperHull, "upper");
            MeshChecks.AssertClosed(hull.LowerHull, "lower");
            removed += MeshChecks.Volume(hull.UpperHull);
            piece = hull.LowerHull;
        }
        Assert.Equal(volume, removed + MeshChecks.Volume(piece), 4);
    }

    // A few boxes and capsules under a parent, children turned and overlapping, baked as posed.
    private static Mesh PosedFigure()
    {
        var runtime = new Runtime();
        var m = new Material("m", Color.White);
        var root = runtime.CreateObject("figure");
        // The arms and head are children of the torso, so their positions count from its centre
        // and turn with it. The head's centre is at 1.2 + 0.85 = 2.05 and its half height 0.36, so
        // it starts at 1.69, inside the torso that ends at 1.8. Such overlaps give the cut several
        // shells at once.
        var torso = MeshBuilderTests.Part(runtime, "torso", root, MeshBuilder.Box(new Vector3(0.8f, 1.2f, 0.4f)), new Vector3(0f, 1.2f, 0f), new Vector3(0f, 10f, 0f), Vector3.One, m);
        MeshBuilderTests.Part(runtime, "arm", torso, MeshBuilder.Capsule(0.15f, 1f, 8, 3), new Vector3(0.5f, 0.1f, 0f), new Vector3(0f, 0f, 35f), Vector3.One, m);
        MeshBuilderTests.Part(runtime, "other arm", torso, MeshBuilder.Capsule(0.15f, 1f, 8, 3), new Vector3(-0.5f, 0.1f, 0f), new Vector3(20f, 0f, -50f), Vector3.One, m);
        MeshBuilderTests.Part(runtime, "leg", root, MeshBuilder.Box(new Vector3(0.25f, 1f, 0.25f)), new Vector3(0.2f, 0.5f, 0f), new Vector3(-15f, 0f, 5f), Vector3.One, m);
        MeshBuilderTests.Part(runtime, "head", torso, MeshBuilder.Sphere(0.3f, 10, 8), new Vector3(0f, 0.85f, 0f), Vector3.Zero, new Vector3(1f, 1.2f, 1f), m);
        return MeshBuilder.Bake(root).Mesh;
    }
}
