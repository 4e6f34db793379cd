using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// Growable vertex and index buffers the builders fill face by face. Faces get their own vertices
/// and one face normal, which is what gives the low-poly models their faceted look.
/// </summary>
internal sealed class MeshWriter
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Color[] _colors;
    private int _vertexCount;
    private readonly List<IndexList> _subMeshes = new();

    public MeshWriter(int vertexCapacity = 64)
    {
        vertexCapacity = Math.Max(4, vertexCapacity);
        _positions = new Vector3[vertexCapacity];
        _normals = new Vector3[vertexCapacity];
        _uvs = new Vector2[vertexCapacity];
        _colors = new Color[vertexCapacity];
        _subMeshes.Add(new IndexList());
    }

    public int VertexCount => _vertexCount;

    /// <summary>The sub-mesh that the Add… calls write triangles into.</summary>
    public int CurrentSubMesh { get; set; }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        if (_vertexCount == _positions.Length) Grow();
        int i = _vertexCount++;
        _positions[i] = position;
        _normals[i] = normal;
        _uvs[i] = uv;
        _colors[i] = color;
        return i;
    }

    public void AddIndices(int a, int b, int c)
    {
        while (_subMeshes.Count <= CurrentSubMesh) _subMeshes.Add(new IndexList());
        var list = _subMeshes[CurrentSubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>Makes sure sub-meshes up to <paramref name="count"/> − 1 exist, even if they stay empty.</summary>
    public void EnsureSubMeshes(int count)
    {
        while (_subMeshes.Count < count) _subMeshes.Add(new IndexList());
    }

    /// <summary>A flat triangle, wound as given (the face normal follows the winding rule).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = FaceNormal(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, uvA, Color.White);
        AddVertex(b, n, uvB, Color.White);
        AddVertex(c, n, uvC, Color.White);
        AddIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat, planar quad a→b→c→d, split along a–c.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        // The diagonals' cross product is the quad's area vector, well defined even when one side is short.
        var n = FaceNormal(Vector3.Cross(c - a, d - b));
        int i = AddVertex(a, n, uvA, Color.White);
        AddVertex(b, n, uvB, Color.White);
        AddVertex(c, n, uvC, Color.White);
        AddVertex(d, n, uvD, Color.White);
        AddIndices(i, i + 1, i + 2);
        AddIndices(i, i + 2, i + 3);
    }

    public static Vector3 FaceNormal(Vector3 areaVector)
    {
        float l = areaVector.Length();
        return l > 1e-30f ? areaVector / l : Vector3.UnitY;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions.AsSpan(0, _vertexCount).ToArray(), _normals.AsSpan(0, _vertexCount).ToArray(),
            _uvs.AsSpan(0, _vertexCount).ToArray(), _colors.AsSpan(0, _vertexCount).ToArray());
        var subs = new int[_subMeshes.Count][];
        for (int i = 0; i < subs.Length; i++) subs[i] = _subMeshes[i].ToArray();
        mesh.SetSubMeshes(subs);
        return mesh;
    }

    private void Grow()
    {
        int n = _positions.Length * 2;
        Array.Resize(ref _positions, n);
        Array.Resize(ref _normals, n);
        Array.Resize(ref _uvs, n);
        Array.Resize(ref _colors, n);
    }
}

/// <summary>A growable int list without the enumerator and bounds overhead of List&lt;int&gt;.</summary>
internal sealed class IndexList
{
    private int[] _items;

    public IndexList(int capacity = 16) => _items = new int[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public int this[int index]
    {
        get => _items[index];
        set => _items[index] = value;
    }

    public void Add(int value)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = value;
    }

    public void Add(int a, int b, int c)
    {
        int n = Count;
        if (n + 3 > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, n + 3));
        _items[n] = a;
        _items[n + 1] = b;
        _items[n + 2] = c;
        Count = n + 3;
    }

    public void Clear() => Count = 0;

    public Span<int> AsSpan() => _items.AsSpan(0, Count);

    public int[] ToArray() => _items.AsSpan(0, Count).ToArray();
}
