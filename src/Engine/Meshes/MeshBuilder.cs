using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// Procedural low-poly meshes. Every face has its own vertices and a face normal (the faceted look),
/// triangles follow the winding rule in <see cref="Mesh"/> (outward), and every solid is closed by
/// position. Shapes are centred on the origin with their axis along +y unless said otherwise; UVs run
/// 0..1 around (u) and along (v) each shape. Vertex colours are white; <see cref="Merge"/> tints parts.
/// </summary>
public static class MeshBuilder
{
    /// <summary>An axis-aligned box of <paramref name="size"/> centred on the origin; each face maps UVs 0..1.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size * 0.5f;
        if (!(h.X > 0f && h.Y > 0f && h.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "a box needs a positive size");
        var w = new MeshWriter(24);
        // Each face: the outward axis, then two tangents t1, t2 with t1 × t2 = the outward axis,
        // so corners (−,−) (+,−) (+,+) (−,+) in (t1, t2) go round counter-clockwise about it.
        Face(w, h, 0, +1, 1, 2);
        Face(w, h, 0, -1, 2, 1);
        Face(w, h, 1, +1, 2, 0);
        Face(w, h, 1, -1, 0, 2);
        Face(w, h, 2, +1, 0, 1);
        Face(w, h, 2, -1, 1, 0);
        return w.ToMesh(name);

        static void Face(MeshWriter w, Vector3 h, int axis, int sign, int t1, int t2)
        {
            Vector3 Corner(int s1, int s2)
            {
                // Corners are built from signs alone, so all three faces meeting there agree exactly.
                Span<float> c = stackalloc float[3];
                c[axis] = sign * h[axis];
                c[t1] = s1 * h[t1];
                c[t2] = s2 * h[t2];
                return new Vector3(c[0], c[1], c[2]);
            }
            w.AddQuad(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1),
                new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f));
        }
    }

    /// <summary>
    /// A cylinder of <paramref name="height"/> along y from −height/2 to +height/2, with flat end caps.
    /// A <paramref name="topRadius"/> other than <paramref name="radius"/> makes a frustum (0: a cone).
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, float? topRadius = null, string name = "cylinder")
    {
        float top = topRadius ?? radius;
        if (!(radius >= 0f && top >= 0f && radius + top > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "radii must be non-negative and not both zero");
        if (!(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), "height must be positive");
        float y = height * 0.5f;
        Span<Vector2> profile = [new(0f, -y), new(radius, -y), new(top, y), new(0f, y)];
        return Lathe(profile, segments, closedProfile: false, name);
    }

    /// <summary>A cone with its base (radius <paramref name="radius"/>) at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, string name = "cone") =>
        Cylinder(radius, height, segments, 0f, name);

    /// <summary>A UV sphere: <paramref name="segments"/> around y, <paramref name="rings"/> from pole to pole (2·segments·(rings − 1) triangles).</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, string name = "sphere")
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "radius must be positive");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least 2 rings");
        var profile = new Vector2[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            double phi = -Math.PI / 2 + Math.PI * k / rings;
            profile[k] = new Vector2(k == 0 || k == rings ? 0f : (float)(radius * Math.Cos(phi)), (float)(radius * Math.Sin(phi)));
        }
        return Lathe(profile, segments, closedProfile: false, name);
    }

    /// <summary>
    /// A capsule of total <paramref name="height"/> (at least 2·radius) along y: a cylinder with a
    /// hemisphere of <paramref name="rings"/> rings at each end.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int rings = 4, string name = "capsule")
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "radius must be positive");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), "a capsule needs at least 1 ring per end");
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new Vector2[2 * rings + 2];
        int n = 0;
        for (int k = 0; k <= rings; k++)
        {
            double phi = -Math.PI / 2 + Math.PI / 2 * k / rings;
            float r = k == 0 ? 0f : k == rings ? radius : (float)(radius * Math.Cos(phi));
            profile[n++] = new Vector2(r, -half + (k == rings ? 0f : (float)(radius * Math.Sin(phi))));
        }
        for (int k = 0; k <= rings; k++)
        {
            double phi = Math.PI / 2 * k / rings;
            float r = k == rings ? 0f : k == 0 ? radius : (float)(radius * Math.Cos(phi));
            profile[n++] = new Vector2(r, half + (k == 0 ? 0f : (float)(radius * Math.Sin(phi))));
        }
        return Lathe(profile, segments, closedProfile: false, name);
    }

    /// <summary>A torus around the y axis: ring radius <paramref name="majorRadius"/>, tube radius <paramref name="minorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 16, int minorSegments = 8, string name = "torus")
    {
        if (!(minorRadius > 0f && majorRadius > minorRadius)) throw new ArgumentOutOfRangeException(nameof(minorRadius), "need 0 < minor radius < major radius");
        if (minorSegments < 3) throw new ArgumentOutOfRangeException(nameof(minorSegments), "at least 3 segments");
        var profile = new Vector2[minorSegments];
        for (int k = 0; k < minorSegments; k++)
        {
            double a = 2 * Math.PI * k / minorSegments;
            profile[k] = new Vector2((float)(majorRadius + minorRadius * Math.Cos(a)), (float)(minorRadius * Math.Sin(a)));
        }
        return Lathe(profile, majorSegments, closedProfile: true, name);
    }

    /// <summary>A thick-walled pipe along y: radii <paramref name="innerRadius"/> &lt; <paramref name="outerRadius"/>, flat ring ends.</summary>
    public static Mesh Tube(float outerRadius, float innerRadius, float height, int segments = 16, string name = "tube")
    {
        if (!(innerRadius > 0f && outerRadius > innerRadius)) throw new ArgumentOutOfRangeException(nameof(innerRadius), "need 0 < inner radius < outer radius");
        if (!(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), "height must be positive");
        float y = height * 0.5f;
        Span<Vector2> profile = [new(innerRadius, -y), new(outerRadius, -y), new(outerRadius, y), new(innerRadius, y)];
        return Lathe(profile, segments, closedProfile: true, name);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points round the y axis in <paramref name="segments"/> flat
    /// steps. An open profile should start and end on the axis (radius 0) to make a closed solid; a
    /// closed profile (its last point joins its first) makes a ring. Either direction of the profile
    /// works: it is turned so the faces point outward.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments, bool closedProfile, string name = "lathe")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "at least 3 segments");
        if (profile.Length < 2) throw new ArgumentException("a profile needs at least 2 points", nameof(profile));
        foreach (var p in profile)
            if (!(p.X >= 0f) || !float.IsFinite(p.Y)) throw new ArgumentException("profile radii must be non-negative and finite", nameof(profile));

        // Counter-clockwise in the (radius, height) plane, the axis closing an open profile, puts the
        // solid on the left of each step, which is what the face order below expects.
        double area = 0;
        for (int k = 0; k < profile.Length; k++)
        {
            var a = profile[k];
            var b = profile[(k + 1) % profile.Length];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        Vector2[]? reversed = null;
        if (area < 0)
        {
            reversed = profile.ToArray();
            Array.Reverse(reversed);
            profile = reversed;
        }

        var cos = new float[segments];
        var sin = new float[segments];
        for (int i = 0; i < segments; i++)
        {
            double t = 2 * Math.PI * i / segments;
            cos[i] = (float)Math.Cos(t);
            sin[i] = (float)Math.Sin(t);
        }

        int steps = closedProfile ? profile.Length : profile.Length - 1;
        var along = new float[steps + 1];
        for (int k = 0; k < steps; k++) along[k + 1] = along[k] + Vector2.Distance(profile[k], profile[(k + 1) % profile.Length]);
        float total = along[steps] > 0f ? along[steps] : 1f;

        var w = new MeshWriter(segments * steps * 4);
        for (int k = 0; k < steps; k++)
        {
            var p0 = profile[k];
            var p1 = profile[(k + 1) % profile.Length];
            if (p0 == p1 || (p0.X == 0f && p1.X == 0f)) continue; // no surface
            float v0 = along[k] / total, v1 = along[k + 1] / total;
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
                // Round the axis by +i, up the profile by +k: (k,i) (k+1,i) (k+1,j) (k,j) faces out.
                var a = At(p0, i);
                var b = At(p1, i);
                var c = At(p1, j);
                var d = At(p0, j);
                if (p0.X == 0f)
                    w.AddTriangle(a, b, c, new Vector2((u0 + u1) * 0.5f, v0), new Vector2(u0, v1), new Vector2(u1, v1));
                else if (p1.X == 0f)
                    w.AddTriangle(a, b, d, new Vector2(u0, v0), new Vector2((u0 + u1) * 0.5f, v1), new Vector2(u1, v0));
                else
                    w.AddQuad(a, b, c, d, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
            }
        }
        return w.ToMesh(name);

        // One formula for every face that meets at a point keeps shared corners bit-identical.
        Vector3 At(Vector2 p, int i) => p.X == 0f ? new Vector3(0f, p.Y + 0f, 0f) : new Vector3(p.X * cos[i], p.Y + 0f, p.X * sin[i]);
    }

    /// <summary>
    /// A prism: the <paramref name="outline"/> in the xy plane (optionally with <paramref name="holes"/>),
    /// extruded along z from −depth/2 to +depth/2. Outlines and holes may be given either way round;
    /// they must be simple and the holes inside the outline. Cap UVs map the outline's box to 0..1.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float depth, IReadOnlyList<Vector2[]>? holes = null, string name = "extrusion")
    {
        if (outline.Length < 3) throw new ArgumentException("an outline needs at least 3 points", nameof(outline));
        if (!(depth > 0f)) throw new ArgumentOutOfRangeException(nameof(depth), "depth must be positive");
        int loopCount = 1 + (holes?.Count ?? 0);
        var loops = new Vector2[loopCount][];
        loops[0] = Oriented(outline, counterClockwise: true);
        for (int h = 1; h < loopCount; h++) loops[h] = Oriented(holes![h - 1], counterClockwise: false);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in loops[0])
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var span = Vector2.Max(max - min, new Vector2(1e-30f));
        float z = depth * 0.5f;

        var w = new MeshWriter();
        var triangulator = new PolygonTriangulator();
        foreach (var loop in loops)
        {
            foreach (var p in loop) triangulator.AddPoint(p.X, p.Y);
            triangulator.EndLoop();
        }
        var tris = new IndexList();
        triangulator.Triangulate(tris);
        var all = new List<Vector2>();
        foreach (var loop in loops) all.AddRange(loop);
        // Counter-clockwise in xy faces +z: the back cap as it comes, the front cap turned over.
        foreach (float side in stackalloc[] { z, -z })
        {
            int first = w.VertexCount;
            var normal = new Vector3(0f, 0f, MathF.Sign(side));
            foreach (var p in all) w.AddVertex(new Vector3(p.X, p.Y, side), normal, (p - min) / span, Color.White);
            for (int t = 0; t < tris.Count; t += 3)
            {
                if (side > 0f) w.AddIndices(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
                else w.AddIndices(first + tris[t], first + tris[t + 2], first + tris[t + 1]);
            }
        }
        foreach (var loop in loops)
        {
            float perimeter = 0f;
            for (int i = 0; i < loop.Length; i++) perimeter += Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]);
            float u = 0f;
            for (int i = 0; i < loop.Length; i++)
            {
                var a = loop[i];
                var b = loop[(i + 1) % loop.Length];
                float u1 = u + Vector2.Distance(a, b) / perimeter;
                if (a != b)
                    w.AddQuad(new Vector3(a.X, a.Y, -z), new Vector3(b.X, b.Y, -z), new Vector3(b.X, b.Y, z), new Vector3(a.X, a.Y, z),
                        new Vector2(u, 0f), new Vector2(u1, 0f), new Vector2(u1, 1f), new Vector2(u, 1f));
                u = u1;
            }
        }
        return w.ToMesh(name);
    }

    /// <summary>
    /// A U standing in the xy plane, open towards +y: <paramref name="width"/> across, <paramref name="height"/>
    /// tall, walls and floor <paramref name="thickness"/> thick, <paramref name="depth"/> deep along z.
    /// </summary>
    public static Mesh UShape(float width, float height, float thickness, float depth, string name = "u")
    {
        if (!(thickness > 0f && 2f * thickness < width && thickness < height)) throw new ArgumentOutOfRangeException(nameof(thickness), "the walls must leave a gap");
        float x = width * 0.5f, y = height * 0.5f, t = thickness;
        ReadOnlySpan<Vector2> outline =
        [
            new(-x, -y), new(x, -y), new(x, y), new(x - t, y),
            new(x - t, -y + t), new(-x + t, -y + t), new(-x + t, y), new(-x, y),
        ];
        return Extrude(outline, depth, null, name);
    }

    private static Vector2[] Oriented(ReadOnlySpan<Vector2> loop, bool counterClockwise)
    {
        double area = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Length];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        var copy = loop.ToArray();
        if (area > 0 != counterClockwise) Array.Reverse(copy);
        return copy;
    }

    /// <summary>The matrix of a position, rotation and scale, composed as a <see cref="Transform"/> does.</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Combines parts into one mesh. Each part is transformed by its matrix (normals by the inverse
    /// transpose, winding flipped for mirroring matrices), its vertex colours multiplied by its colour,
    /// and its sub-mesh s lands in sub-mesh <c>MaterialIndex + s</c> of the result.
    /// </summary>
    public static Mesh Merge(params ReadOnlySpan<MeshPart> parts)
    {
        var scratch = new BakeScratch();
        foreach (var part in parts)
        {
            int first = scratch.Targets.Count;
            for (int s = 0; s < part.Mesh.SubMeshCount; s++) scratch.Targets.Add(part.MaterialIndex + s);
            scratch.Sources.Add(new Source(part.Mesh, part.Transform, part.Color, first, part.Mesh.SubMeshCount));
        }
        var mesh = new Mesh("merged");
        Combine(scratch, mesh);
        return mesh;
    }

    /// <summary>
    /// Bakes a posed hierarchy as it stands: every active object under <paramref name="root"/>
    /// (itself included) with a mesh filter and an enabled mesh renderer is put into one mesh in the
    /// root's local space, one sub-mesh per distinct material (in order of first use). A renderer with
    /// fewer materials than its mesh has sub-meshes draws the extra ones with its last material, here
    /// as on screen; objects without a mesh or without materials are left out.
    /// </summary>
    public static BakedMesh Bake(GameObject root, string? name = null)
    {
        var mesh = new Mesh(name ?? root.Name + " (baked)");
        var materials = new List<Material>();
        BakeInto(root, mesh, materials);
        return new BakedMesh(mesh, materials.ToArray());
    }

    // One thread's bake at a time: the walk's lists are kept from bake to bake.
    [ThreadStatic] private static BakeScratch? t_bake;

    /// <summary>
    /// <see cref="Bake"/> refilled into <paramref name="into"/> (its arrays kept when big enough),
    /// the sub-meshes' materials into <paramref name="materials"/> (cleared first): the pose a pooled
    /// cut bakes, without new arrays once the mesh has grown to the figure's size.
    /// </summary>
    internal static void BakeInto(GameObject root, Mesh into, List<Material> materials)
    {
        var scratch = t_bake ??= new BakeScratch();
        scratch.Clear();
        materials.Clear();
        Gather(root, root.Transform, scratch, materials);
        Combine(scratch, into);
        scratch.Clear();
    }

    private static void Gather(GameObject root, Transform at, BakeScratch scratch, List<Material> materials)
    {
        var o = at.GameObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c].IsDestroyed || comps[c] is not MeshFilter filter) continue;
            var mesh = filter.Mesh;
            var renderer = o.GetComponent<MeshRenderer>();
            if (mesh is null || renderer is null || !renderer.Enabled || renderer.Materials.Length == 0) continue;
            int first = scratch.Targets.Count;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var m = renderer.Materials[Math.Min(s, renderer.Materials.Length - 1)];
                int index = materials.IndexOf(m);
                if (index < 0)
                {
                    index = materials.Count;
                    materials.Add(m);
                }
                scratch.Targets.Add(index);
            }
            // Compose local matrices up to the root rather than inverting the root's world matrix:
            // exact for the root itself and free of the inverse's rounding.
            var toRoot = Matrix4x4.Identity;
            for (var t = filter.Transform; t is not null && !ReferenceEquals(t, root.Transform); t = t.Parent)
                toRoot *= Trs(t.LocalPosition, t.LocalRotation, t.LocalScale);
            scratch.Sources.Add(new Source(mesh, toRoot, null, first, mesh.SubMeshCount));
        }
        for (int i = 0; i < at.ChildCount; i++) Gather(root, at.GetChild(i), scratch, materials);
    }

    private readonly record struct Source(Mesh Mesh, Matrix4x4 Transform, Color? Color, int FirstTarget, int TargetCount);

    /// <summary>The parts of one merge or bake, and the sub-mesh each of their sub-meshes goes to.</summary>
    private sealed class BakeScratch
    {
        public readonly List<Source> Sources = new();
        public readonly List<int> Targets = new();
        public int[] Fill = new int[8];

        public void Clear()
        {
            Sources.Clear();
            Targets.Clear();
        }
    }

    private static void Combine(BakeScratch scratch, Mesh into)
    {
        var sources = scratch.Sources;
        var targets = scratch.Targets;
        int vertexCount = 0, subMeshCount = 0;
        foreach (var s in sources) vertexCount += s.Mesh.VertexCount;
        foreach (int t in targets) subMeshCount = Math.Max(subMeshCount, t + 1);
        into.BeginRefill(vertexCount, subMeshCount);
        into.RefillArrays(out var positions, out var normals, out var uvs, out var colors);
        if (scratch.Fill.Length < subMeshCount) scratch.Fill = new int[Math.Max(subMeshCount, scratch.Fill.Length * 2)];
        var fill = scratch.Fill.AsSpan(0, subMeshCount);
        fill.Clear();
        foreach (var s in sources)
            for (int k = 0; k < s.TargetCount; k++) fill[targets[s.FirstTarget + k]] += s.Mesh.IndexCount(k);
        for (int k = 0; k < subMeshCount; k++) into.RefillSubMesh(k, fill[k]);
        fill.Clear();
        // Each part is a shell of its own (or several, if it was merged before).
        int shellCount = 0;
        foreach (var s in sources) shellCount += s.Mesh.ShellIds is null ? (s.Mesh.VertexCount > 0 ? 1 : 0) : 2;
        var shells = into.RefillShells(shellCount > 1)!;
        int shellBase = 0;

        int baseVertex = 0;
        foreach (var s in sources)
        {
            var m = s.Transform;
            bool identity = m.IsIdentity;
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            var src = s.Mesh;
            for (int i = 0; i < src.VertexCount; i++)
            {
                int o = baseVertex + i;
                positions[o] = identity ? src.Positions[i] : Vector3.Transform(src.Positions[i], m);
                var n = identity ? src.Normals[i] : Vector3.TransformNormal(src.Normals[i], normalMatrix);
                float l = n.Length();
                normals[o] = l > 1e-30f ? n / l : n;
                uvs[o] = src.Uvs[i];
                colors[o] = s.Color is { } tint ? src.Colors[i] * tint : src.Colors[i];
            }
            var ids = src.ShellIds;
            int partShells = src.VertexCount > 0 ? 1 : 0;
            for (int i = 0; i < src.VertexCount; i++)
            {
                int id = ids is null ? 0 : ids[i];
                if (shells is not null) shells[baseVertex + i] = shellBase + id;
                partShells = Math.Max(partShells, id + 1);
            }
            shellBase += partShells;
            for (int k = 0; k < s.TargetCount; k++)
            {
                var tris = src.Triangles(k);
                int target = targets[s.FirstTarget + k];
                var dst = into.GetTriangles(target);
                ref int f = ref fill[target];
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    dst[f++] = baseVertex + tris[t];
                    dst[f++] = baseVertex + (mirrored ? tris[t + 2] : tris[t + 1]);
                    dst[f++] = baseVertex + (mirrored ? tris[t + 1] : tris[t + 2]);
                }
            }
            baseVertex += src.VertexCount;
        }
        // One shell after all (a single part, or parts that were empty): no ids.
        if (shellBase <= 1) into.RefillShells(false);
        into.EndRefill();
    }
}
