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

    public static SharedMesh From(Mesh mesh, int subMesh, bool withUvs) => From(mesh, mesh.Triangles(subMesh), withUvs);

    /// <summary>The triangles <paramref name="tris"/> (three indices into the mesh's vertices each), as <see cref="From(Mesh, int, bool)"/> makes a whole sub-mesh.</summary>
    public static SharedMesh From(Mesh mesh, ReadOnlySpan<int> tris, bool withUvs)
    {
        var corners = new SharedCorners();
        corners.Build(mesh, tris, withUvs);
        return corners.ToMesh();
    }

    internal static SharedMesh Of(float[] positions, byte[] colors, float[]? uvs, ushort[]? indices, int triangles, Bounds bounds) =>
        new(positions, colors, uvs, indices, triangles) { Bounds = bounds };
}
