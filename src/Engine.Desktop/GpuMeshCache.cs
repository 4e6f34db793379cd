using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = TowerBlade.Engine.Meshes.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// GPU copies of the game's meshes, one indexed vertex array per sub-mesh with its corners shared
/// (<see cref="SharedMesh"/>; the shader makes the flat face normals). A sub-mesh drawn with a texture
/// gets a second copy that keeps the texture coordinates; one without keeps only positions and
/// colours, so more of its corners are shared. A big sub-mesh spread over the ground (the scenery) is
/// uploaded in pieces by <see cref="MeshChunks"/>, each with the sphere round it, for the renderer
/// to cull one by one. The opaque copies of a scene's own meshes leave out the faces enclosed by
/// other solids of the same sub-mesh (<see cref="HideEnclosed"/>). A copy is rebuilt when its mesh's <see cref="EngineMesh.Version"/>
/// changes and released once no renderer has used the mesh for a while, so a long session of
/// slicing (every cut makes new meshes) does not grow the GPU's memory.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>One uploaded piece of a sub-mesh and the sphere round it in the mesh's local frame.</summary>
    public readonly record struct Piece(GpuMesh Mesh, Vector3 Center, float Radius);

    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        /// <summary>
        /// Per copy (<see cref="Variant"/>), per sub-mesh, its pieces (one unless it was split; none when
        /// the sub-mesh is empty); a copy is null until something draws with it.
        /// </summary>
        public readonly Piece[][]?[] Copies = new Piece[][]?[4];
        /// <summary>Per copy, the arrays of the copy last released, for the next upload of the same shape to fill again.</summary>
        public readonly Piece[][]?[] Spare = new Piece[][]?[4];
        public readonly long[] CopyBytes = new long[4];
        /// <summary>Whether the opaque copies leave out the faces enclosed by other solids (<see cref="HideEnclosed"/>).</summary>
        public bool Searched;
        /// <summary>Per sub-mesh, which of its triangles are enclosed (null: none); null when none anywhere.</summary>
        public bool[]?[]? Hidden;
    }

    /// <summary>0 plain, 1 with texture coordinates; plus 2 for a copy with every face (transparent drawing of a searched mesh).</summary>
    private static int Variant(bool textured, bool whole) => (textured ? 1 : 0) + (whole ? 2 : 0);

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, Ahead> _ahead = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A mesh's shared corners made ahead on the thread pool (<see cref="Prepare"/>), for the mesh as it
    /// was at <see cref="Version"/>: whoever asks first makes them, the other waits for them.
    /// </summary>
    private sealed record Ahead(int Version, bool Textured, Lazy<SharedMesh[][]> Shared);
    private readonly List<EngineMesh> _stale = new();

    public int Count => _entries.Count;
    public long Bytes { get; private set; }
    public int Uploads { get; private set; }
    public int Releases { get; private set; }

    /// <summary>Whether the mesh, as it is now, has its copy on the GPU.</summary>
    public bool Holds(EngineMesh mesh) => _entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version && e.Copies.Any(c => c is not null);

    /// <summary>Marks a mesh as still in use this frame (even when it was culled).</summary>
    public void Touch(EngineMesh mesh, int frame)
    {
        if (_entries.TryGetValue(mesh, out var e)) e.LastUsed = frame;
    }

    /// <summary>
    /// The GPU copy of a sub-mesh (its pieces), uploading (or re-uploading) it as needed. A transparent
    /// draw (<paramref name="opaque"/> false) gets every face: its inside shows through.
    /// </summary>
    public bool TryGet(EngineMesh mesh, int subMesh, int frame, bool textured, bool opaque, out Piece[] pieces)
    {
        var e = Current(mesh);
        int v = Variant(textured, whole: !opaque && e.Searched);
        var copy = e.Copies[v];
        if (copy is null)
        {
            var hidden = v < 2 ? e.Hidden : null;
            // Corners made ahead, else straight from the kept builder, else (enclosed faces left out,
            // or scenery in squares) the long way.
            copy = hidden is null && TakeAhead(mesh, textured) is { } ahead ? Upload(ahead, e, v)
                : (hidden is null ? UploadBuilt(mesh, textured, e, v) : null) ?? Upload(Share(mesh, textured, hidden), e, v);
            e.Copies[v] = copy;
            Uploads++;
        }
        e.LastUsed = frame;
        if ((uint)subMesh < (uint)copy.Length && copy[subMesh].Length > 0)
        {
            pieces = copy[subMesh];
            return true;
        }
        pieces = Array.Empty<Piece>();
        return false;
    }

    /// <summary>
    /// From now on the mesh's opaque copies leave out the faces no one can see, inside other solids of
    /// the same sub-mesh (<see cref="EnclosedFaces"/>); they are made again on their next use. The
    /// search costs about a microsecond a triangle, so the renderer asks for it while it warms a
    /// scene's meshes, not for the meshes a cut makes in play.
    /// </summary>
    public void HideEnclosed(EngineMesh mesh)
    {
        var e = Current(mesh);
        if (e.Searched) return;
        e.Searched = true;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (EnclosedFaces.Find(mesh, s) is { } hidden)
                (e.Hidden ??= new bool[]?[mesh.SubMeshCount])[s] = hidden;
        // Copies already made stay as they are when nothing is enclosed.
        if (e.Hidden is null) return;
        Unload(e, 0);
        Unload(e, 1);
    }

    private static bool CopiesFit(Entry e, int subMeshes)
    {
        foreach (var copy in e.Copies)
            if (copy is not null && copy.Length != subMeshes) return false;
        return true;
    }

    /// <summary>The mesh's entry, emptied when the mesh changed since its copies were made.</summary>
    private Entry Current(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version };
            _entries[mesh] = e;
        }
        else if (e.Version != mesh.Version || !CopiesFit(e, mesh.SubMeshCount))
        {
            for (int v = 0; v < 4; v++) Unload(e, v);
            e.Version = mesh.Version;
            e.Searched = false;
            e.Hidden = null;
        }
        return e;
    }

    /// <summary>Releases copies of meshes unused for more than <paramref name="idleFrames"/> frames.</summary>
    public void Evict(int frame, int idleFrames)
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsed > idleFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
            Releases++;
        }
        _stale.Clear();
    }

    /// <summary>
    /// Starts making the shared corners of <paramref name="mesh"/> on the thread pool, for a copy
    /// without the enclosed-face search (what a scene's first frame uploads), unless its copy is
    /// there already. The work only reads the mesh; its result is used only if the mesh has not
    /// changed by the time it is uploaded (<see cref="EngineMesh.Version"/>), else it is made again
    /// there. Nothing is kept past <see cref="DropAhead"/>.
    /// </summary>
    public void Prepare(EngineMesh mesh, bool textured)
    {
        if (_ahead.TryGetValue(mesh, out var known) && known.Version == mesh.Version && known.Textured == textured) return;
        if (_entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version && (e.Searched || e.Copies[Variant(textured, whole: false)] is not null)) return;
        var shared = new Lazy<SharedMesh[][]>(() => Share(mesh, textured, hidden: null), LazyThreadSafetyMode.ExecutionAndPublication);
        _ahead[mesh] = new Ahead(mesh.Version, textured, shared);
        ThreadPool.UnsafeQueueUserWorkItem(static l =>
        {
            // A failure (the mesh edited while it was read) is kept by the lazy value; the upload then makes its own.
            try { _ = l.Value; }
            catch (Exception) { }
        }, shared, preferLocal: false);
    }

    /// <summary>Forgets the corners made ahead that nothing has taken (once a scene's meshes are all on the GPU).</summary>
    public void DropAhead() => _ahead.Clear();

    /// <summary>Whether shared corners made ahead are waiting for <paramref name="mesh"/> (for tests).</summary>
    internal bool HasAhead(EngineMesh mesh) => _ahead.ContainsKey(mesh);

    /// <summary>Waits until every mesh asked for has its corners made ahead (for tests).</summary>
    internal void FinishAhead()
    {
        foreach (var ahead in _ahead.Values) _ = ahead.Shared.Value;
    }

    /// <summary>The corners made ahead for the mesh as it is now, or null (none, or made from an older version).</summary>
    private SharedMesh[][]? TakeAhead(EngineMesh mesh, bool textured)
    {
        if (!_ahead.TryGetValue(mesh, out var ahead) || ahead.Textured != textured) return null;
        _ahead.Remove(mesh);
        if (ahead.Version != mesh.Version) return null;
        try { return ahead.Shared.Value; }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Per sub-mesh, its shared corners (one piece, or the pieces of <see cref="MeshChunks"/>; none for an
    /// empty sub-mesh), leaving out the <paramref name="hidden"/> triangles. Reads the mesh and nothing else.
    /// </summary>
    private static SharedMesh[][] Share(EngineMesh mesh, bool withUvs, bool[]?[]? hidden)
    {
        var parts = new SharedMesh[mesh.SubMeshCount][];
        for (int s = 0; s < parts.Length; s++)
        {
            if (mesh.IndexCount(s) < 3)
            {
                parts[s] = Array.Empty<SharedMesh>();
                continue;
            }
            var tris = hidden?[s] is { } h ? EnclosedFaces.Without(mesh.Triangles(s), h) : mesh.Triangles(s);
            if (MeshChunks.Split(mesh, tris) is { } chunks)
            {
                parts[s] = new SharedMesh[chunks.Count];
                for (int c = 0; c < chunks.Count; c++) parts[s][c] = SharedMesh.From(mesh, chunks[c], withUvs);
            }
            else parts[s] = tris.Length >= 3 ? [SharedMesh.From(mesh, tris, withUvs)] : Array.Empty<SharedMesh>();
        }
        return parts;
    }

    /// <summary>
    /// Uploads every sub-mesh from the kept corner builder, with no copy of its own on the managed
    /// heap (what a cut's new pieces take in play); null for a mesh the scenery's squares split,
    /// which goes the long way.
    /// </summary>
    private Piece[][]? UploadBuilt(EngineMesh mesh, bool textured, Entry e, int variant)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
            if (mesh.IndexCount(s) >= 3 && MeshChunks.Splits(mesh, mesh.Triangles(s))) return null;
        // A pooled mesh refilled by a cut comes back with the shape it had: its arrays are used again.
        var parts = e.Spare[variant] is { } spare && spare.Length == mesh.SubMeshCount ? spare : new Piece[mesh.SubMeshCount][];
        e.Spare[variant] = null;
        for (int s = 0; s < parts.Length; s++)
        {
            if (mesh.IndexCount(s) < 3)
            {
                parts[s] = Array.Empty<Piece>();
                continue;
            }
            _corners.Build(mesh, mesh.Triangles(s), textured);
            e.CopyBytes[variant] += _corners.Bytes;
            Bytes += _corners.Bytes;
            if (parts[s] is not { Length: 1 }) parts[s] = new Piece[1];
            parts[s][0] = new Piece(UploadShared(_corners), _corners.Bounds.Center, _corners.Bounds.Extents.Length());
        }
        return parts;
    }

    /// <summary>The corner builder of the main thread's uploads.</summary>
    private readonly SharedCorners _corners = new();

    private Piece[][] Upload(SharedMesh[][] shared, Entry e, int variant)
    {
        var parts = new Piece[shared.Length][];
        for (int s = 0; s < shared.Length; s++)
        {
            if (shared[s].Length == 0)
            {
                parts[s] = Array.Empty<Piece>();
                continue;
            }
            parts[s] = new Piece[shared[s].Length];
            for (int c = 0; c < shared[s].Length; c++) parts[s][c] = UploadPiece(shared[s][c], e, variant);
        }
        return parts;
    }

    private Piece UploadPiece(SharedMesh shared, Entry e, int variant)
    {
        e.CopyBytes[variant] += shared.Bytes;
        Bytes += shared.Bytes;
        return new Piece(UploadShared(shared), shared.Bounds.Center, shared.Bounds.Extents.Length());
    }

    /// <summary>
    /// Uploads shared corners and their indices. raylib draws a mesh indexed when its CPU index pointer
    /// is set, so the indices stay in native memory until <see cref="UnloadShared"/>; the rest is freed now.
    /// </summary>
    public static GpuMesh UploadShared(SharedMesh shared) =>
        UploadShared(shared.VertexCount, shared.TriangleCount, shared.Positions, shared.Uvs is not null, shared.Uvs, shared.Colors, shared.Indices is not null, shared.Indices);

    /// <summary>Uploads what the builder made last, as a <see cref="SharedMesh"/> of it would be.</summary>
    public static GpuMesh UploadShared(SharedCorners built) =>
        UploadShared(built.VertexCount, built.TriangleCount, built.Positions, built.WithUvs, built.Uvs, built.Colors, built.Indexed, built.Indices);

    /// <summary>The upload itself: without texture coordinates, or without indices for unrolled corners, when so flagged.</summary>
    private static GpuMesh UploadShared(int vertices, int triangles, ReadOnlySpan<float> positions, bool withUvs, ReadOnlySpan<float> uvs, ReadOnlySpan<byte> colors, bool indexed, ReadOnlySpan<ushort> indices)
    {
        var m = new GpuMesh { VertexCount = vertices, TriangleCount = triangles };
        m.Vertices = Copy(positions);
        if (withUvs) m.TexCoords = Copy(uvs);
        m.Colors = (byte*)NativeMemory.Alloc((nuint)colors.Length);
        colors.CopyTo(new Span<byte>(m.Colors, colors.Length));
        if (indexed)
        {
            m.Indices = (ushort*)NativeMemory.Alloc((nuint)(indices.Length * sizeof(ushort)));
            indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
        }
        Raylib.UploadMesh(ref m, false);
        NativeMemory.Free(m.Vertices);
        if (m.TexCoords != null) NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.Colors);
        m.Vertices = null;
        m.TexCoords = null;
        m.Colors = null;
        return m;
    }

    /// <summary>Releases a mesh made by <see cref="UploadShared"/>: our index copy here, the buffers by raylib.</summary>
    public static void UnloadShared(GpuMesh m)
    {
        if (m.Indices != null) NativeMemory.Free(m.Indices);
        m.Indices = null;
        Raylib.UnloadMesh(m);
    }

    /// <summary>Uploads unrolled triangles; the CPU arrays are ours and freed right after.</summary>
    public static GpuMesh UploadFlat(FlatMesh flat)
    {
        var m = new GpuMesh { VertexCount = flat.VertexCount, TriangleCount = flat.TriangleCount };
        m.Vertices = Copy(flat.Positions);
        m.Normals = Copy(flat.Normals);
        m.TexCoords = Copy(flat.Uvs);
        m.Colors = (byte*)NativeMemory.Alloc((nuint)flat.Colors.Length);
        flat.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, flat.Colors.Length));
        Raylib.UploadMesh(ref m, false);
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.Colors);
        // raylib frees whatever CPU arrays a mesh still points to when it is unloaded: none left.
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        return m;
    }

    private static float* Copy(ReadOnlySpan<float> data)
    {
        var p = (float*)NativeMemory.Alloc((nuint)(data.Length * sizeof(float)));
        data.CopyTo(new Span<float>(p, data.Length));
        return p;
    }

    private void Unload(Entry e, int variant)
    {
        if (e.Copies[variant] is { } copy)
        {
            foreach (var pieces in copy)
                foreach (var piece in pieces) UnloadShared(piece.Mesh);
            e.Spare[variant] = copy;
        }
        e.Copies[variant] = null;
        Bytes -= e.CopyBytes[variant];
        e.CopyBytes[variant] = 0;
    }

    private void Unload(Entry e)
    {
        for (int v = 0; v < 4; v++) Unload(e, v);
    }

    public void Dispose()
    {
        _ahead.Clear();
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
