using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// One sub-mesh for the GPU with its corners shared: a vertex wherever position and colour (and,
/// for a textured material, the texture coordinate) agree, and triangles that index them. There is
/// no normal: the lit shader takes each face's normal from how its world position changes across
/// the pixels (the screen-space derivatives), which is the face normal <see cref="FlatMesh"/> would
/// have given, so the flat look stays as it is with a third or less of the vertices to transform.
/// Triangles are wound as <see cref="FlatMesh"/> winds them: counter-clockwise seen from outside
/// once the z mirror of <see cref="GlSpace"/> is applied.
/// <para>A sub-mesh with more corners than a 16-bit index reaches is kept unrolled (three corners
/// per triangle, <see cref="Indices"/> null), drawn the same way.</para>
/// </summary>
public sealed class SharedMesh
{
    /// <summary>The most vertices 16-bit indices can reach.</summary>
    public const int MaxIndexedVertices = 65536;

    private SharedMesh(float[] positions, byte[] colors, float[]? uvs, ushort[]? indices, int triangles)
    {
        Positions = positions;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        TriangleCount = triangles;
    }

    public int TriangleCount { get; }
    /// <summary>The box round its corners, in the mesh's local frame.</summary>
    public Bounds Bounds { get; private init; }
    public int VertexCount => Positions.Length / 3;
    /// <summary>x, y, z per vertex, in the mesh's local game frame.</summary>
    public float[] Positions { get; }
    /// <summary>r, g, b, a bytes per vertex.</summary>
    public byte[] Colors { get; }
    /// <summary>u, v per vertex, or null when made without them.</summary>
    public float[]? Uvs { get; }
    /// <summary>Three per triangle; null when the vertices are unrolled.</summary>
    public ushort[]? Indices { get; }

    /// <summary>Bytes the GPU holds for it.</summary>
    public long Bytes => VertexCount * (16L + (Uvs is null ? 0 : 8)) + (Indices?.Length ?? 0) * 2L;

    private readonly record struct Corner(Vector3 Position, uint Color, Vector2 Uv);

    public static SharedMesh From(Mesh mesh, int subMesh, bool withUvs) => From(mesh, mesh.Triangles(subMesh), withUvs);

    /// <summary>The triangles <paramref name="tris"/> (three indices into the mesh's vertices each), as <see cref="From(Mesh, int, bool)"/> makes a whole sub-mesh.</summary>
    public static SharedMesh From(Mesh mesh, ReadOnlySpan<int> tris, bool withUvs)
    {
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        int triangles = tris.Length / 3;
        var slots = new Dictionary<Corner, int>(Math.Min(tris.Length, 1 << 16));
        var corners = new List<Corner>(Math.Min(tris.Length, 1 << 16));
        var order = new int[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            // Wound out as the flat copy winds it.
            if (FlatMesh.FacesIn(pos, nor, a, b, c, out _, out _)) (b, c) = (c, b);
            // Mirrored, (a, c, b) is counter-clockwise from outside for a triangle whose (b−a)×(c−a) is out.
            order[t * 3] = Slot(a);
            order[t * 3 + 1] = Slot(c);
            order[t * 3 + 2] = Slot(b);
        }

        int Slot(int i)
        {
            var c = col[i];
            uint packed = FlatMesh.ToByte(c.R) | (uint)FlatMesh.ToByte(c.G) << 8 | (uint)FlatMesh.ToByte(c.B) << 16 | (uint)FlatMesh.ToByte(c.A) << 24;
            var corner = new Corner(pos[i], packed, withUvs ? uv[i] : Vector2.Zero);
            if (!slots.TryGetValue(corner, out int slot))
            {
                slot = corners.Count;
                slots.Add(corner, slot);
                corners.Add(corner);
            }
            return slot;
        }

        bool indexed = corners.Count <= MaxIndexedVertices;
        int n = indexed ? corners.Count : order.Length;
        var positions = new float[n * 3];
        var colors = new byte[n * 4];
        var uvs = withUvs ? new float[n * 2] : null;
        for (int v = 0; v < n; v++)
        {
            var k = corners[indexed ? v : order[v]];
            positions[v * 3] = k.Position.X;
            positions[v * 3 + 1] = k.Position.Y;
            positions[v * 3 + 2] = k.Position.Z;
            colors[v * 4] = (byte)k.Color;
            colors[v * 4 + 1] = (byte)(k.Color >> 8);
            colors[v * 4 + 2] = (byte)(k.Color >> 16);
            colors[v * 4 + 3] = (byte)(k.Color >> 24);
            if (uvs is not null)
            {
                uvs[v * 2] = k.Uv.X;
                uvs[v * 2 + 1] = k.Uv.Y;
            }
        }
        ushort[]? indices = null;
        if (indexed)
        {
            indices = new ushort[order.Length];
            for (int i = 0; i < order.Length; i++) indices[i] = (ushort)order[i];
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < n; v++)
        {
            var p = new Vector3(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var bounds = n > 0 ? Bounds.FromMinMax(min, max) : default;
        return new SharedMesh(positions, colors, uvs, indices, triangles) { Bounds = bounds };
    }
}
