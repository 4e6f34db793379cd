using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// Meshes kept for refilling: the slicer writes a pooled cut's two parts into meshes taken from
/// here, and a cut piece going back to its pool gives its mesh back, so a kill in steady play makes
/// no new mesh arrays once the pool holds as many as are out at the busiest moment.
/// </summary>
/// <remarks>
/// A mesh given back is emptied at once (no vertices, no sub-meshes, a new version): whatever still
/// holds it — a renderer, a collider, the GPU's copy — sees an empty mesh, never the next cut's
/// part by surprise. Giving back a mesh that is already in the pool, or one this pool never gave
/// out, does nothing. The pool of a runtime is made on first use; one thread uses it at a time.
/// </remarks>
public sealed class MeshPool
{
    private static readonly ConditionalWeakTable<Runtime, MeshPool> ByRuntime = new();

    // Free meshes, the last given back at the end.
    private readonly List<Mesh> _free = new();
    private readonly HashSet<Mesh> _out = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mesh pool of a runtime (made on first use).</summary>
    public static MeshPool Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new MeshPool());

    /// <summary>Meshes waiting to be refilled.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Meshes given out and not back yet.</summary>
    public int OutCount => _out.Count;

    /// <summary>A mesh to refill (empty; the last one given back when there is one).</summary>
    public Mesh Take() => TakeAt(_free.Count - 1);

    /// <summary>
    /// A mesh to refill with <paramref name="vertexCount"/> vertices in <paramref name="subMeshCount"/>
    /// sub-meshes, the longest of <paramref name="longestSubMesh"/> indices: of the kept ones, the
    /// smallest with room for all of that, else the biggest. The parts of a cut differ in size from
    /// a boss's half to a sliver, and a kept mesh grows only when it is given a part bigger than any
    /// it held, so each part going to a mesh of its size keeps the big meshes for the big parts and
    /// ends the growing soon after play begins.
    /// </summary>
    public Mesh Take(int vertexCount, int subMeshCount = 0, int longestSubMesh = 0)
    {
        int best = -1, bestRoom = 0;
        bool bestFits = false;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var m = _free[i];
            int room = m.Positions.Length;
            m.KeptIndexArrays(out int arrays, out int longest);
            bool fits = room >= vertexCount && arrays >= subMeshCount && longest >= longestSubMesh;
            if (best < 0 || BestFit.Beats(fits, room, bestFits, bestRoom))
            {
                best = i;
                bestRoom = room;
                bestFits = fits;
            }
        }
        return TakeAt(best);
    }

    private Mesh TakeAt(int i)
    {
        Mesh mesh;
        if (i < 0) mesh = new Mesh("sliced part");
        else
        {
            mesh = _free[i];
            _free.RemoveAt(i);
        }
        _out.Add(mesh);
        return mesh;
    }

    /// <summary>Whether <paramref name="mesh"/> came from this pool and is out now.</summary>
    public bool IsOut(Mesh? mesh) => mesh is not null && _out.Contains(mesh);

    /// <summary>Takes a mesh back for refilling, emptied; false when it was not out of this pool.</summary>
    public bool Return(Mesh? mesh)
    {
        if (mesh is null || !_out.Remove(mesh)) return false;
        mesh.Empty();
        _free.Add(mesh);
        return true;
    }
}
