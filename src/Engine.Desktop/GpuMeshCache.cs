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
/// to cull one by one. A copy is rebuilt when its mesh's <see cref="EngineMesh.Version"/>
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
        /// <summary>Per sub-mesh, its pieces (one unless it was split; none when it is empty).</summary>
        public Piece[][] Parts = Array.Empty<Piece[]>();
        /// <summary>The copies with texture coordinates, made the first time a textured material draws the mesh.</summary>
        public Piece[][] Textured = Array.Empty<Piece[]>();
        public long Bytes;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();

    public int Count => _entries.Count;
    public long Bytes { get; private set; }
    public int Uploads { get; private set; }
    public int Releases { get; private set; }

    /// <summary>Whether the mesh, as it is now, has its copy on the GPU.</summary>
    public bool Holds(EngineMesh mesh) => _entries.TryGetValue(mesh, out var e) && e.Version == mesh.Version;

    /// <summary>Marks a mesh as still in use this frame (even when it was culled).</summary>
    public void Touch(EngineMesh mesh, int frame)
    {
        if (_entries.TryGetValue(mesh, out var e)) e.LastUsed = frame;
    }

    /// <summary>The GPU copy of a sub-mesh (its pieces), uploading (or re-uploading) it as needed.</summary>
    public bool TryGet(EngineMesh mesh, int subMesh, int frame, bool textured, out Piece[] pieces)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version || e.Parts.Length != mesh.SubMeshCount)
        {
            Unload(e);
            e.Version = mesh.Version;
            e.Parts = Upload(mesh, e, withUvs: false);
            Uploads++;
        }
        if (textured && e.Textured.Length != mesh.SubMeshCount) e.Textured = Upload(mesh, e, withUvs: true);
        e.LastUsed = frame;
        var parts = textured ? e.Textured : e.Parts;
        if ((uint)subMesh < (uint)parts.Length && parts[subMesh].Length > 0)
        {
            pieces = parts[subMesh];
            return true;
        }
        pieces = Array.Empty<Piece>();
        return false;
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

    private Piece[][] Upload(EngineMesh mesh, Entry e, bool withUvs)
    {
        var parts = new Piece[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.IndexCount(s) < 3)
            {
                parts[s] = Array.Empty<Piece>();
                continue;
            }
            if (MeshChunks.Split(mesh, s) is { } chunks)
            {
                parts[s] = new Piece[chunks.Count];
                for (int c = 0; c < chunks.Count; c++) parts[s][c] = UploadPiece(SharedMesh.From(mesh, chunks[c], withUvs), e);
            }
            else parts[s] = [UploadPiece(SharedMesh.From(mesh, s, withUvs), e)];
        }
        return parts;
    }

    private Piece UploadPiece(SharedMesh shared, Entry e)
    {
        e.Bytes += shared.Bytes;
        Bytes += shared.Bytes;
        return new Piece(UploadShared(shared), shared.Bounds.Center, shared.Bounds.Extents.Length());
    }

    /// <summary>
    /// Uploads shared corners and their indices. raylib draws a mesh indexed when its CPU index pointer
    /// is set, so the indices stay in native memory until <see cref="UnloadShared"/>; the rest is freed now.
    /// </summary>
    public static GpuMesh UploadShared(SharedMesh shared)
    {
        var m = new GpuMesh { VertexCount = shared.VertexCount, TriangleCount = shared.TriangleCount };
        m.Vertices = Copy(shared.Positions);
        if (shared.Uvs is not null) m.TexCoords = Copy(shared.Uvs);
        m.Colors = (byte*)NativeMemory.Alloc((nuint)shared.Colors.Length);
        shared.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, shared.Colors.Length));
        if (shared.Indices is { } indices)
        {
            m.Indices = (ushort*)NativeMemory.Alloc((nuint)(indices.Length * sizeof(ushort)));
            indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, indices.Length));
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

    private static float* Copy(float[] data)
    {
        var p = (float*)NativeMemory.Alloc((nuint)(data.Length * sizeof(float)));
        data.AsSpan().CopyTo(new Span<float>(p, data.Length));
        return p;
    }

    private void Unload(Entry e)
    {
        foreach (var pieces in e.Parts)
            foreach (var piece in pieces) UnloadShared(piece.Mesh);
        foreach (var pieces in e.Textured)
            foreach (var piece in pieces) UnloadShared(piece.Mesh);
        Bytes -= e.Bytes;
        e.Bytes = 0;
        e.Parts = Array.Empty<Piece[]>();
        e.Textured = Array.Empty<Piece[]>();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
