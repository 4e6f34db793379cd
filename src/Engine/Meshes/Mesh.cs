using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// Triangle mesh data: per-vertex positions, normals, UVs and colours, and one triangle index list
/// per sub-mesh (each drawn with its own material). <see cref="Version"/> changes with every edit so
/// renderers and colliders know to rebuild their copies.
/// </summary>
/// <remarks>
/// <para><b>Winding.</b> A triangle (a, b, c) faces the side that <c>Vector3.Cross(b - a, c - a)</c>
/// points to, and for a solid that is the outside. So <see cref="RecalculateNormals"/> gives outward
/// normals, and a closed mesh has a positive signed volume, sum of <c>Dot(a, Cross(b, c)) / 6</c>.
/// In words: a, b, c turn counter-clockwise about the outward normal by the right-hand rule of the
/// vector algebra, which is all the code above the renderer ever needs. (Drawn on the game's
/// left-handed axes, +z going away from the camera, the same triangle looks clockwise to a viewer
/// outside; the renderer's z mirror into OpenGL's frame keeps that look, so it culls clockwise
/// front faces, or swaps two indices per triangle when it uploads.) Every procedural builder in
/// <see cref="MeshBuilder"/> and both parts that <see cref="Slicer"/> returns follow this rule.</para>
/// <para><b>Closed meshes.</b> Flat shading gives every face its own vertices, so closure is judged by
/// position, not by index: a mesh is closed when, for every directed edge p→q between two vertex
/// positions, triangles use q→p just as often. The builders compute each shared corner once and copy
/// the same float values into every face that meets there, so the positions match bit for bit; the
/// slicer relies on this to find the cut loops and puts its caps on exactly those positions.</para>
/// <para><b>Refilled meshes.</b> A mesh taken from a <see cref="MeshPool"/> is refilled cut after
/// cut in the arrays it already has, so its arrays may be longer than what is in use: read the
/// first <see cref="VertexCount"/> vertices and the first <see cref="IndexCount"/> indices of each
/// sub-mesh (or the spans, <see cref="PositionSpan"/> and <see cref="Triangles"/>). A mesh set
/// with <see cref="SetVertices"/> and <see cref="SetSubMeshes(int[][])"/> has arrays of exactly
/// that size.</para>
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new();
    private readonly List<int> _indexCounts = new();
    private readonly List<int[]> _spareIndexArrays = new();
    private int _vertexCount;
    private int[]? _shellIds;
    private bool _shellsInUse;

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;
    public Color[] Colors => _colors;
    public int VertexCount => _vertexCount;
    public int SubMeshCount => _subMeshes.Count;
    /// <summary>Each sub-mesh's index array; a refilled mesh's may be longer than its <see cref="IndexCount"/>.</summary>
    public IReadOnlyList<int[]> SubMeshes => _subMeshes;

    /// <summary>The vertex positions in use (the first <see cref="VertexCount"/>).</summary>
    public ReadOnlySpan<Vector3> PositionSpan => _positions.AsSpan(0, _vertexCount);

    /// <summary>How many indices (three per triangle) a sub-mesh has in use.</summary>
    public int IndexCount(int subMesh) => _indexCounts[subMesh];

    /// <summary>A sub-mesh's triangles in use, three indices each.</summary>
    public ReadOnlySpan<int> Triangles(int subMesh) => _subMeshes[subMesh].AsSpan(0, _indexCounts[subMesh]);

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int s = 0; s < _indexCounts.Count; s++) n += _indexCounts[s] / 3;
            return n;
        }
    }

    /// <summary>A sub-mesh's index array; on a refilled mesh it may be longer than <see cref="IndexCount"/>.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>
    /// Per vertex, which closed shell it belongs to when the mesh was put together from several
    /// (<see cref="MeshBuilder.Merge"/>, <see cref="MeshBuilder.Bake"/>, and the slicer's parts of
    /// such a mesh); null for one shell or when nobody said. The slicer caps each shell on its own,
    /// so shells that overlap or share faces and edges each get a cap of their own. Kept while the
    /// vertex count stays the same.
    /// </summary>
    internal int[]? ShellIds
    {
        get => _shellsInUse ? _shellIds : null;
        set
        {
            _shellIds = value;
            _shellsInUse = value is not null;
        }
    }

    /// <summary>Replaces the vertex data. Missing normals, UVs or colours get defaults (zero, zero, white).</summary>
    public void SetVertices(Vector3[] positions, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        int n = positions.Length;
        if (normals is not null && normals.Length != n) throw new ArgumentException("normals length differs from positions");
        if (uvs is not null && uvs.Length != n) throw new ArgumentException("uvs length differs from positions");
        if (colors is not null && colors.Length != n) throw new ArgumentException("colors length differs from positions");
        _positions = positions;
        _normals = normals ?? new Vector3[n];
        _uvs = uvs ?? new Vector2[n];
        if (colors is null)
        {
            colors = new Color[n];
            Array.Fill(colors, Color.White);
        }
        _colors = colors;
        if (_shellsInUse && (_shellIds!.Length < n || _vertexCount != n)) ShellIds = null;
        _vertexCount = n;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces every sub-mesh's triangles.</summary>
    public void SetSubMeshes(IEnumerable<int[]> subMeshes) => SetSubMeshes(subMeshes.ToArray());

    /// <summary>Replaces every sub-mesh's triangles (the same as the enumerable overload, without its enumerator).</summary>
    public void SetSubMeshes(int[][] subMeshes)
    {
        foreach (var s in subMeshes)
        {
            if (s.Length % 3 != 0) throw new ArgumentException("a triangle list's length must be a multiple of 3");
            foreach (int i in s)
                if ((uint)i >= (uint)_vertexCount) throw new ArgumentException($"index {i} out of range ({_vertexCount} vertices)");
        }
        _subMeshes.Clear();
        _subMeshes.AddRange(subMeshes);
        _indexCounts.Clear();
        foreach (var sub in subMeshes) _indexCounts.Add(sub.Length);
        Version++;
    }

    public void SetTriangles(int[] triangles) => SetSubMeshes(new[] { triangles });

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in PositionSpan)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals over shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertexCount];
        for (int sub = 0; sub < _subMeshes.Count; sub++)
        {
            var s = _subMeshes[sub];
            for (int i = 0; i + 2 < _indexCounts[sub]; i += 3)
            {
                var a = _positions[s[i]];
                var b = _positions[s[i + 1]];
                var c = _positions[s[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[s[i]] += f;
                n[s[i + 1]] += f;
                n[s[i + 2]] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        _normals = n;
        Version++;
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        int n = _vertexCount;
        m.SetVertices(_positions.AsSpan(0, n).ToArray(), _normals.AsSpan(0, n).ToArray(), _uvs.AsSpan(0, n).ToArray(), _colors.AsSpan(0, n).ToArray());
        var subMeshes = new int[_subMeshes.Count][];
        for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = Triangles(s).ToArray();
        m.SetSubMeshes(subMeshes);
        m.ShellIds = ShellIds?.AsSpan(0, n).ToArray();
        return m;
    }

    // ----- refilling in place (the slicer's pooled parts, the baked pose) -----

    /// <summary>
    /// Makes room for <paramref name="vertexCount"/> vertices and <paramref name="subMeshCount"/>
    /// sub-meshes, keeping the arrays when they are big enough; their old contents are garbage to
    /// be written over. Finish with <see cref="EndRefill"/>.
    /// </summary>
    internal void BeginRefill(int vertexCount, int subMeshCount)
    {
        _shellsInUse = false;
        if (_positions.Length < vertexCount)
        {
            int size = Math.Max(vertexCount, _positions.Length * 2);
            _positions = new Vector3[size];
            _normals = new Vector3[size];
            _uvs = new Vector2[size];
            _colors = new Color[size];
        }
        _vertexCount = vertexCount;
        // Every index array waits aside; each sub-mesh of the refill takes the one that fits it
        // (a part's sub-meshes differ in size from one cut to the next: the body, the head, the cap).
        foreach (var a in _subMeshes)
            if (a.Length > 0) _spareIndexArrays.Add(a);
        _subMeshes.Clear();
        _indexCounts.Clear();
        for (int s = 0; s < subMeshCount; s++)
        {
            _subMeshes.Add(Array.Empty<int>());
            _indexCounts.Add(0);
        }
    }

    /// <summary>How many index arrays this mesh keeps (in use or spare) and the length of the longest, for choosing a mesh to refill.</summary>
    internal void KeptIndexArrays(out int count, out int longest)
    {
        count = 0;
        longest = 0;
        foreach (var a in _subMeshes)
            if (a.Length > 0) { count++; longest = Math.Max(longest, a.Length); }
        foreach (var a in _spareIndexArrays)
        {
            count++;
            longest = Math.Max(longest, a.Length);
        }
    }

    /// <summary>The arrays to write a refill into (each at least the vertex count long).</summary>
    internal void RefillArrays(out Vector3[] positions, out Vector3[] normals, out Vector2[] uvs, out Color[] colors)
    {
        positions = _positions;
        normals = _normals;
        uvs = _uvs;
        colors = _colors;
    }

    /// <summary>Room for <paramref name="indexCount"/> indices in sub-mesh <paramref name="subMesh"/>; the array to write them into.</summary>
    internal int[] RefillSubMesh(int subMesh, int indexCount)
    {
        var a = _subMeshes[subMesh];
        if (a.Length < indexCount)
        {
            // The smallest spare with room; when none has room, a bigger one in place of the biggest.
            var spares = _spareIndexArrays;
            int best = -1;
            for (int i = 0; i < spares.Count; i++)
            {
                int length = spares[i].Length, bestLength = best < 0 ? -1 : spares[best].Length;
                if (best < 0 || BestFit.Beats(length >= indexCount, length, bestLength >= indexCount, bestLength)) best = i;
            }
            int[]? spare = null;
            if (best >= 0)
            {
                spare = spares[best];
                spares.RemoveAt(best);
            }
            if (a.Length > 0) spares.Add(a);
            a = spare is not null && spare.Length >= indexCount
                ? spare
                : new int[Math.Max(indexCount, Math.Max(spare?.Length ?? 0, a.Length) * 2)];
            _subMeshes[subMesh] = a;
        }
        _indexCounts[subMesh] = indexCount;
        return a;
    }

    /// <summary>Room for the per-vertex shell ids of a refill (null: one shell).</summary>
    internal int[]? RefillShells(bool shells)
    {
        _shellsInUse = shells;
        if (!shells) return null;
        if (_shellIds is null || _shellIds.Length < _vertexCount) _shellIds = new int[Math.Max(_vertexCount, (_shellIds?.Length ?? 0) * 2)];
        return _shellIds;
    }

    /// <summary>Ends a refill: the bounds follow the new vertices and the version moves on.</summary>
    internal void EndRefill()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Empties the mesh, keeping its arrays (a mesh going back to its pool).</summary>
    internal void Empty()
    {
        BeginRefill(0, 0);
        EndRefill();
    }
}
