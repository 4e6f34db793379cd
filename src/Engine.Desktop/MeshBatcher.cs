using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = TowerBlade.Engine.Meshes.Mesh;
using Color = TowerBlade.Engine.Core.Color;
using GpuMesh = Raylib_cs.Mesh;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Draws many small opaque meshes that share a material as one draw call: their flat vertices are
/// moved into the GL world on the CPU (the same model matrix and normal matrix the shader would apply,
/// triangles turned back for a mirrored object) and streamed into reused dynamic vertex buffers, drawn
/// with an identity model. On a software rasteriser every draw call costs tens of microseconds of
/// set-up whatever its size, and a crowd of enemies, coins and cut pieces is hundreds of small draws:
/// batching them leaves a handful. Large meshes (the meadow, the tower) are drawn on their own.
/// Nothing is allocated per frame once the buffers and the meshes' flat copies exist.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Sub-meshes with more flat vertices than this are drawn on their own.</summary>
    public const int MaxBatchedVertices = 6000;

    /// <summary>Vertices per dynamic buffer.</summary>
    public const int BufferVertices = 49152;

    private sealed class FlatEntry
    {
        public FlatMesh Flat = null!;
        public int Version;
        public int LastUsed;
    }

    private readonly record struct Key(EngineMesh Mesh, int SubMesh);

    private sealed class Buffer
    {
        public GpuMesh Mesh;
        public int Count;
    }

    private readonly Dictionary<Key, FlatEntry> _flats = new();
    private readonly List<Key> _stale = new();
    // Three sets used in turn, one per frame: a buffer is written again only three frames after it
    // was drawn from, so the rasteriser (which may still be working on the last frame) never makes
    // the upload wait for it.
    private const int Sets = 3;
    private readonly List<Buffer>[] _sets = [new(), new(), new()];
    private List<Buffer> _buffers;
    private int _set;
    private int _nextBuffer;

    public MeshBatcher()
    {
        _buffers = _sets[0];
    }

    /// <summary>The flat copy of a sub-mesh (made on first use, redone when the mesh changes).</summary>
    public FlatMesh FlatOf(EngineMesh mesh, int subMesh, int frame)
    {
        var key = new Key(mesh, subMesh);
        if (!_flats.TryGetValue(key, out var e))
        {
            e = new FlatEntry { Version = int.MinValue };
            _flats[key] = e;
        }
        if (e.Version != mesh.Version)
        {
            e.Flat = FlatMesh.From(mesh, subMesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Flat;
    }

    /// <summary>Keeps a flat copy from being forgotten (the scene's own meshes, hidden or not).</summary>
    public void Touch(EngineMesh mesh, int subMesh, int frame)
    {
        if (_flats.TryGetValue(new Key(mesh, subMesh), out var e)) e.LastUsed = frame;
    }

    /// <summary>Whether a sub-mesh is small enough to batch.</summary>
    public static bool Batchable(EngineMesh mesh, int subMesh) => mesh.IndexCount(subMesh) <= MaxBatchedVertices;

    /// <summary>Starts a frame: every buffer is free again.</summary>
    public void BeginFrame()
    {
        _set = (_set + 1) % Sets;
        _buffers = _sets[_set];
        _nextBuffer = 0;
    }

    private Buffer? _open;

    /// <summary>Starts a batch (one material); <see cref="Add"/> the items, then <see cref="Finish"/> for each buffer to draw.</summary>
    public void Begin() => _open = null;

    /// <summary>
    /// Appends a sub-mesh placed by <paramref name="world"/> (game frame), tinted by
    /// <paramref name="tint"/>; returns a full buffer that must be drawn before going on, or null.
    /// </summary>
    public GpuMesh? Add(FlatMesh flat, in Matrix4x4 world, Color tint, out bool flushed)
    {
        flushed = false;
        GpuMesh? full = null;
        int n = flat.VertexCount;
        if (_open is not null && _open.Count + n > BufferVertices)
        {
            full = Close();
            flushed = true;
        }
        _open ??= Rent();
        var b = _open;
        var model = GlSpace.Model(world);
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool flip = GlSpace.FlipsWinding(world);
        bool tinted = tint != Color.White;
        byte tr = FlatMesh.ToByte(tint.R), tg = FlatMesh.ToByte(tint.G), tb = FlatMesh.ToByte(tint.B), ta = FlatMesh.ToByte(tint.A);
        float* pos = b.Mesh.Vertices + b.Count * 3;
        float* nor = b.Mesh.Normals + b.Count * 3;
        float* uv = b.Mesh.TexCoords + b.Count * 2;
        byte* col = b.Mesh.Colors + b.Count * 4;
        var fp = flat.Positions;
        var fn = flat.Normals;
        var fu = flat.Uvs;
        var fc = flat.Colors;
        for (int v = 0; v < n; v++)
        {
            // A mirrored object's triangles are turned back (second and third corners swapped) so they still face out.
            int s = flip ? v - v % 3 + (v % 3 == 0 ? 0 : 3 - v % 3) : v;
            var p = Vector3.Transform(new Vector3(fp[s * 3], fp[s * 3 + 1], fp[s * 3 + 2]), model);
            var q = Vector3.Normalize(Vector3.TransformNormal(new Vector3(fn[s * 3], fn[s * 3 + 1], fn[s * 3 + 2]), normalMatrix));
            pos[v * 3] = p.X;
            pos[v * 3 + 1] = p.Y;
            pos[v * 3 + 2] = p.Z;
            nor[v * 3] = q.X;
            nor[v * 3 + 1] = q.Y;
            nor[v * 3 + 2] = q.Z;
            uv[v * 2] = fu[s * 2];
            uv[v * 2 + 1] = fu[s * 2 + 1];
            if (tinted)
            {
                col[v * 4] = (byte)(fc[s * 4] * tr / 255);
                col[v * 4 + 1] = (byte)(fc[s * 4 + 1] * tg / 255);
                col[v * 4 + 2] = (byte)(fc[s * 4 + 2] * tb / 255);
                col[v * 4 + 3] = (byte)(fc[s * 4 + 3] * ta / 255);
            }
            else
            {
                col[v * 4] = fc[s * 4];
                col[v * 4 + 1] = fc[s * 4 + 1];
                col[v * 4 + 2] = fc[s * 4 + 2];
                col[v * 4 + 3] = fc[s * 4 + 3];
            }
        }
        b.Count += n;
        return full;
    }

    /// <summary>Uploads the open buffer and returns it to draw (null when it holds nothing).</summary>
    public GpuMesh? Finish() => _open is null ? null : Close();

    private GpuMesh? Close()
    {
        var b = _open!;
        _open = null;
        if (b.Count == 0) return null;
        Raylib.UpdateMeshBuffer(b.Mesh, 0, b.Mesh.Vertices, b.Count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(b.Mesh, 1, b.Mesh.TexCoords, b.Count * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(b.Mesh, 2, b.Mesh.Normals, b.Count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(b.Mesh, 3, b.Mesh.Colors, b.Count * 4, 0);
        var draw = b.Mesh;
        draw.VertexCount = b.Count;
        draw.TriangleCount = b.Count / 3;
        return draw;
    }

    private Buffer Rent()
    {
        if (_nextBuffer == _buffers.Count) _buffers.Add(Make());
        var b = _buffers[_nextBuffer++];
        b.Count = 0;
        return b;
    }

    private static Buffer Make()
    {
        var m = new GpuMesh { VertexCount = BufferVertices, TriangleCount = BufferVertices / 3 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(BufferVertices * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(BufferVertices * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(BufferVertices * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(BufferVertices * 4));
        Raylib.UploadMesh(ref m, true);
        return new Buffer { Mesh = m };
    }

    /// <summary>Forgets flat copies unused for more than <paramref name="idleFrames"/> frames.</summary>
    public void Evict(int frame, int idleFrames)
    {
        _stale.Clear();
        foreach (var (k, e) in _flats)
            if (frame - e.LastUsed > idleFrames) _stale.Add(k);
        foreach (var k in _stale) _flats.Remove(k);
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var b in _sets.SelectMany(x => x))
        {
            var m = b.Mesh;
            NativeMemory.Free(m.Vertices);
            NativeMemory.Free(m.Normals);
            NativeMemory.Free(m.TexCoords);
            NativeMemory.Free(m.Colors);
            m.Vertices = null;
            m.Normals = null;
            m.TexCoords = null;
            m.Colors = null;
            Raylib.UnloadMesh(m);
        }
        foreach (var set in _sets) set.Clear();
    }
}
