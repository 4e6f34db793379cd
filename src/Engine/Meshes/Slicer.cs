using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// Cuts a mesh in two along a plane and caps both cut faces.
/// </summary>
/// <remarks>
/// <para>Triangles that cross the plane are split; the new vertices interpolate position, normal, UV
/// and colour along the crossed edge. Where the plane leaves the surface open, the open edges are
/// joined into loops (several outlines, and holes inside them, are fine), ear-clipped, and added to
/// each part as one extra, last sub-mesh: the cap, facing out of its part (−normal on the upper part,
/// +normal on the lower one), with white vertex colours and planar UVs (the cross-section's bounding
/// square mapped to 0..1, the same on both parts).</para>
/// <para>Points within a small tolerance of the plane count as on it (the tolerance grows with the
/// mesh's size and its distance from the origin), so planes through rings of vertices or along
/// faces make no slivers. Shared edges are split once and both neighbours take the same new position,
/// so a mesh that was closed by position (see <see cref="Mesh"/>) gives two closed parts. Corners
/// closer than that same tolerance count as one, so faces that disagree on a shared corner by a
/// rounding still close the rim; where the mesh really is open the cap is closed straight across
/// the gap, <see cref="SlicedHull.RimGaps"/> says how many, and a warning is logged.</para>
/// <para>A mesh merged from several closed shells (<see cref="MeshBuilder.Merge"/>,
/// <see cref="MeshBuilder.Bake"/>) is capped shell by shell: shells that overlap get overlapping
/// caps, shells that share a face or an edge get caps that meet there, and holes go only into
/// outlines of their own shell. Where loops of one shell meet at a point (a plane through the
/// corner of a concave section) each is capped on its own. The output depends only on the mesh
/// and the plane, never on what the thread cut before.</para>
/// <para>Each thread keeps its own scratch buffers: after the first few cuts a cut allocates only the
/// two meshes it returns. Call from any thread; one cut at a time per thread.</para>
/// </remarks>
public static class Slicer
{
    [ThreadStatic] private static SliceContext? t_context;

    private static SliceContext Context => t_context ??= new SliceContext();

    /// <summary>
    /// Cuts an object's mesh by a world-space plane. The object's own mesh filter is cut when it has
    /// one; otherwise its posed hierarchy is baked first (see <see cref="MeshBuilder.Bake"/>). Both parts
    /// are in the object's local space (non-uniform scale included). Returns null when the plane
    /// misses the mesh (or only touches it), when the normal is zero or not a number, or when there is
    /// nothing to cut.
    /// </summary>
    public static SlicedHull? Cut(GameObject obj, Vector3 planePoint, Vector3 planeNormal, Material? crossSection = null)
    {
        Mesh? mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        Material[]? materials = null;
        if (mesh is not null)
        {
            materials = obj.GetComponent<MeshRenderer>()?.Materials;
        }
        else
        {
            var baked = MeshBuilder.Bake(obj);
            mesh = baked.Mesh;
            materials = baked.Materials;
        }
        if (!ToLocal(obj, planePoint, planeNormal, out var localPoint, out var localNormal)) return null;
        return Context.Cut(mesh, localPoint, localNormal, crossSection, materials);
    }

    /// <summary>Takes a world-space plane into <paramref name="obj"/>'s local space; false when its matrix cannot be inverted.</summary>
    private static bool ToLocal(GameObject obj, Vector3 planePoint, Vector3 planeNormal, out Vector3 localPoint, out Vector3 localNormal)
    {
        var toWorld = obj.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            localPoint = localNormal = default;
            return false;
        }
        // Points go back through the inverse; plane normals through the inverse's transpose, which is
        // the transpose of the object's own matrix.
        localPoint = Vector3.Transform(planePoint, toLocal);
        localNormal = Vector3.TransformNormal(planeNormal, Matrix4x4.Transpose(toWorld));
        return true;
    }

    /// <summary>
    /// The same cut with both parts refilled into meshes taken from <paramref name="pool"/>, and an
    /// object without a mesh of its own baked into this thread's one pose mesh: once the pool and the
    /// buffers have grown, a cut allocates nothing. The hull returned is this thread's one pooled
    /// hull, refilled by its next pooled cut; give the parts back to the pool when done with them.
    /// </summary>
    public static SlicedHull? Cut(GameObject obj, Vector3 planePoint, Vector3 planeNormal, Material? crossSection, MeshPool pool)
    {
        var context = Context;
        Mesh? mesh = obj.GetComponent<MeshFilter>()?.Mesh;
        Material[]? materials = null;
        List<Material>? materialList = null;
        if (mesh is not null)
        {
            materials = obj.GetComponent<MeshRenderer>()?.Materials;
        }
        else
        {
            MeshBuilder.BakeInto(obj, context.BakedPose, context.BakedMaterials);
            mesh = context.BakedPose;
            materialList = context.BakedMaterials;
        }
        if (!ToLocal(obj, planePoint, planeNormal, out var localPoint, out var localNormal)) return null;
        return context.Cut(mesh, localPoint, localNormal, crossSection, materials, pool, materialList);
    }

    /// <summary>Cuts a mesh by a plane given in the mesh's own space, both parts refilled from <paramref name="pool"/>.</summary>
    public static SlicedHull? Cut(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, Material? crossSection, MeshPool pool) =>
        Context.Cut(mesh, planePoint, planeNormal, crossSection, null, pool);

    /// <summary>Cuts a mesh by a plane given in the mesh's own space; see <see cref="Cut(GameObject, Vector3, Vector3, Material?)"/>.</summary>
    public static SlicedHull? Cut(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, Material? crossSection = null) =>
        Context.Cut(mesh, planePoint, planeNormal, crossSection, null);
}
