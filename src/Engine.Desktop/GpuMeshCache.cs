using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = TowerBlade.Engine.Meshes.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// GPU copies of the game's meshes, one vertex array per sub-mesh, uploaded flat-shaded
/// (<see cref="FlatMesh"/>). A copy is rebuilt when its mesh's <see cref="EngineMesh.Version"/>
/// changes and released once no renderer has used the mesh for a while, so a long session of
/// slicing (every cut makes new meshes) does not grow the GPU's memory.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public GpuMesh[] Parts = Array.Empty<GpuMesh>();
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

    /// <summary>The GPU copy of a sub-mesh, uploading (or re-uploading) it as needed.</summary>
    public bool TryGet(EngineMesh mesh, int subMesh, int frame, out GpuMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version || e.Parts.Length != mesh.SubMeshCount)
        {
            Unload(e);
            Upload(mesh, e);
        }
        e.LastUsed = frame;
        if ((uint)subMesh < (uint)e.Parts.Length && e.Parts[subMesh].VertexCount > 0)
        {
            gpu = e.Parts[subMesh];
            return true;
        }
        gpu = default;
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

    private void Upload(EngineMesh mesh, Entry e)
    {
        e.Version = mesh.Version;
        e.Parts = new GpuMesh[mesh.SubMeshCount];
        e.Bytes = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.IndexCount(s) < 3) continue;
            var flat = FlatMesh.From(mesh, s);
            e.Parts[s] = UploadFlat(flat);
            e.Bytes += flat.VertexCount * 36L;
        }
        Bytes += e.Bytes;
        Uploads++;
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
        foreach (var part in e.Parts)
            if (part.VaoId != 0 || part.VboId != null) Raylib.UnloadMesh(part);
        Bytes -= e.Bytes;
        e.Bytes = 0;
        e.Parts = Array.Empty<GpuMesh>();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
