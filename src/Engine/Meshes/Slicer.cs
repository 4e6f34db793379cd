using System.Numerics;

namespace TowerBlade.Engine;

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
/// so a mesh that was closed by position (see <see cref="Mesh"/>) gives two closed parts.</para>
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
        var toWorld = obj.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return null;
        // Points go back through the inverse; plane normals through the inverse's transpose, which is
        // the transpose of the object's own matrix.
        var localPoint = Vector3.Transform(planePoint, toLocal);
        var localNormal = Vector3.TransformNormal(planeNormal, Matrix4x4.Transpose(toWorld));
        return Context.Cut(mesh, localPoint, localNormal, crossSection, materials);
    }

    /// <summary>Cuts a mesh by a plane given in the mesh's own space; see <see cref="Cut(GameObject, Vector3, Vector3, Material?)"/>.</summary>
    public static SlicedHull? Cut(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, Material? crossSection = null) =>
        Context.Cut(mesh, planePoint, planeNormal, crossSection, null);
}

/// <summary>The two parts of a cut mesh, and the creators that turn them into objects.</summary>
public sealed class SlicedHull
{
    private readonly Material[]? _sourceMaterials;

    internal SlicedHull(Mesh upper, Mesh lower, Material? crossSection, Material[]? sourceMaterials)
    {
        UpperHull = upper;
        LowerHull = lower;
        CrossSection = crossSection;
        _sourceMaterials = sourceMaterials;
    }

    /// <summary>The part on the side the plane's normal points to.</summary>
    public Mesh UpperHull { get; }

    /// <summary>The part behind the plane.</summary>
    public Mesh LowerHull { get; }

    /// <summary>The material the cut was made with (for the caps), if any.</summary>
    public Material? CrossSection { get; }

    /// <summary>The index of the cap's sub-mesh in both parts: the last one.</summary>
    public int CrossSectionSubMesh => UpperHull.SubMeshCount - 1;

    /// <summary>
    /// A new object drawing the upper part where <paramref name="original"/> stands: at its world
    /// position and rotation, with its world scale, its materials, and the cross-section material
    /// appended for the cap (<paramref name="crossSection"/>, else the one the cut was made with, else
    /// the first body material).
    /// </summary>
    public GameObject CreateUpperHull(GameObject original, Material? crossSection = null) =>
        Create(original, UpperHull, "upper", crossSection);

    /// <summary>The same as <see cref="CreateUpperHull"/>, for the lower part.</summary>
    public GameObject CreateLowerHull(GameObject original, Material? crossSection = null) =>
        Create(original, LowerHull, "lower", crossSection);

    /// <summary>
    /// The materials to draw a part with: the cut object's material for each of its sub-meshes (its
    /// last one repeated if it has fewer), then the cap's.
    /// </summary>
    public Material[] MaterialsFor(GameObject original, Material? crossSection = null)
    {
        var source = _sourceMaterials ?? original.GetComponent<MeshRenderer>()?.Materials ?? Array.Empty<Material>();
        int bodies = UpperHull.SubMeshCount - 1;
        var cap = crossSection ?? CrossSection ?? (source.Length > 0 ? source[0] : null) ?? new Material("cross section", Color.Gray);
        var materials = new Material[bodies + 1];
        for (int s = 0; s < bodies; s++) materials[s] = source.Length > 0 ? source[Math.Min(s, source.Length - 1)] : cap;
        materials[bodies] = cap;
        return materials;
    }

    private GameObject Create(GameObject original, Mesh mesh, string part, Material? crossSection)
    {
        var o = original.Runtime.CreateObject($"{original.Name} ({part})");
        var from = original.Transform;
        o.Transform.LocalPosition = from.Position;
        o.Transform.LocalRotation = from.Rotation;
        o.Transform.LocalScale = from.LossyScale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Materials = MaterialsFor(original, crossSection);
        return o;
    }
}
