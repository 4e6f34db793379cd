using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Makes a sub-mesh's shared corners (what <see cref="SharedMesh"/> holds) in working space it keeps:
/// built again and again, it allocates only when a mesh has more corners than any before it. The
/// renderer uploads from it straight away, so a cut's new pieces reach the GPU without the copies
/// a <see cref="SharedMesh"/> of their own would make. One builder serves one thread.
/// </summary>
public sealed class SharedCorners
{
    private readonly record struct Corner(Vector3 Position, uint Color, Vector2 Uv);

    private readonly Dictionary<Corner, int> _slots = new();
    private readonly List<Corner> _corners = new();
    private int[] _order = [];
    private float[] _positions = [];
    private byte[] _colors = [];
    private float[] _uvs = [];
    private ushort[] _indices = [];

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public bool WithUvs { get; private set; }
    /// <summary>Whether the triangles index the corners (false: unrolled, three corners per triangle, past 16-bit indices).</summary>
    public bool Indexed { get; private set; }
    /// <summary>The box round the corners, in the mesh's local frame.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>x, y, z per vertex.</summary>
    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, VertexCount * 3);
    /// <summary>r, g, b, a bytes per vertex.</summary>
    public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, VertexCount * 4);
    /// <summary>u, v per vertex; empty when built without them.</summary>
    public ReadOnlySpan<float> Uvs => WithUvs ? _uvs.AsSpan(0, VertexCount * 2) : default;
    /// <summary>Three per triangle; empty when unrolled.</summary>
    public ReadOnlySpan<ushort> Indices => Indexed ? _indices.AsSpan(0, TriangleCount * 3) : default;

    /// <summary>Bytes the GPU holds for it.</summary>
    public long Bytes => VertexCount * (16L + (WithUvs ? 8 : 0)) + (Indexed ? TriangleCount * 3 * 2L : 0);

    /// <summary>
    /// Shares the corners of the triangles <paramref name="tris"/> (three indices into the mesh's
    /// vertices each): a vertex wherever position and colour (and, <paramref name="withUvs"/>, the
    /// texture coordinate) agree, wound as <see cref="FlatMesh"/> winds them.
    /// </summary>
    public void Build(Mesh mesh, ReadOnlySpan<int> tris, bool withUvs)
    {
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        int triangles = tris.Length / 3;
        _slots.Clear();
        _corners.Clear();
        Grow(ref _order, triangles * 3);
        for (int t = 0; t < triangles; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            // Wound out as the flat copy winds it.
            if (FlatMesh.FacesIn(pos, nor, a, b, c, out _, out _)) (b, c) = (c, b);
            // Mirrored, (a, c, b) is counter-clockwise from outside for a triangle whose (b−a)×(c−a) is out.
            _order[t * 3] = Slot(a);
            _order[t * 3 + 1] = Slot(c);
            _order[t * 3 + 2] = Slot(b);
        }

        int Slot(int i)
        {
            var c = col[i];
            uint packed = FlatMesh.ToByte(c.R) | (uint)FlatMesh.ToByte(c.G) << 8 | (uint)FlatMesh.ToByte(c.B) << 16 | (uint)FlatMesh.ToByte(c.A) << 24;
            var corner = new Corner(pos[i], packed, withUvs ? uv[i] : Vector2.Zero);
            if (!_slots.TryGetValue(corner, out int slot))
            {
                slot = _corners.Count;
                _slots.Add(corner, slot);
                _corners.Add(corner);
            }
            return slot;
        }

        bool indexed = _corners.Count <= SharedMesh.MaxIndexedVertices;
        int n = indexed ? _corners.Count : triangles * 3;
        Grow(ref _positions, n * 3);
        Grow(ref _colors, n * 4);
        if (withUvs) Grow(ref _uvs, n * 2);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < n; v++)
        {
            var k = _corners[indexed ? v : _order[v]];
            _positions[v * 3] = k.Position.X;
            _positions[v * 3 + 1] = k.Position.Y;
            _positions[v * 3 + 2] = k.Position.Z;
            _colors[v * 4] = (byte)k.Color;
            _colors[v * 4 + 1] = (byte)(k.Color >> 8);
            _colors[v * 4 + 2] = (byte)(k.Color >> 16);
            _colors[v * 4 + 3] = (byte)(k.Color >> 24);
            if (withUvs)
            {
                _uvs[v * 2] = k.Uv.X;
                _uvs[v * 2 + 1] = k.Uv.Y;
            }
            min = Vector3.Min(min, k.Position);
            max = Vector3.Max(max, k.Position);
        }
        if (indexed)
        {
            Grow(ref _indices, triangles * 3);
            for (int i = 0; i < triangles * 3; i++) _indices[i] = (ushort)_order[i];
        }
        VertexCount = n;
        TriangleCount = triangles;
        WithUvs = withUvs;
        Indexed = indexed;
        Bounds = n > 0 ? Bounds.FromMinMax(min, max) : default;
    }

    /// <summary>What was built last, as a <see cref="SharedMesh"/> of its own.</summary>
    public SharedMesh ToMesh() => SharedMesh.Of(Positions.ToArray(), Colors.ToArray(), WithUvs ? Uvs.ToArray() : null,
        Indexed ? Indices.ToArray() : null, TriangleCount, Bounds);

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }
}
