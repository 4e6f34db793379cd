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
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;
    public Color[] Colors => _colors;
    public int VertexCount => _positions.Length;
    public int SubMeshCount => _subMeshes.Count;
    public IReadOnlyList<int[]> SubMeshes => _subMeshes;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length / 3;
            return n;
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>
    /// Per vertex, which closed shell it belongs to when the mesh was put together from several
    /// (<see cref="MeshBuilder.Merge"/>, <see cref="MeshBuilder.Bake"/>, and the slicer's parts of
    /// such a mesh); null for one shell or when nobody said. The slicer caps each shell on its own,
    /// so shells that overlap or share faces and edges each get a cap of their own. Kept while the
    /// vertex count stays the same.
    /// </summary>
    internal int[]? ShellIds { get; set; }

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
        if (ShellIds is not null && ShellIds.Length != n) ShellIds = null;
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
                if ((uint)i >= (uint)_positions.Length) throw new ArgumentException($"index {i} out of range ({_positions.Length} vertices)");
        }
        _subMeshes.Clear();
        _subMeshes.AddRange(subMeshes);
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
        if (_positions.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals over shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        foreach (var s in _subMeshes)
        {
            for (int i = 0; i < s.Length; i += 3)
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
        m.SetVertices((Vector3[])_positions.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uvs.Clone(), (Color[])_colors.Clone());
        m.SetSubMeshes(_subMeshes.Select(s => (int[])s.Clone()));
        m.ShellIds = (int[]?)ShellIds?.Clone();
        return m;
    }
}
