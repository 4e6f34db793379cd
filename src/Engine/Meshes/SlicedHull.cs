using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>
/// The two parts of a cut mesh, and the creators that turn them into objects. A pooled cut's hull
/// (<see cref="Slicer.Cut(GameObject, Vector3, Vector3, Material?, MeshPool)"/>) is the thread's one
/// hull for pooled cuts, refilled by the next one: use it before cutting again.
/// </summary>
public sealed class SlicedHull
{
    private Material[]? _sourceMaterials;
    private List<Material>? _sourceMaterialList;

    internal SlicedHull(Mesh upper, Mesh lower, Material? crossSection, Material[]? sourceMaterials, int rimGaps = 0)
    {
        RimGaps = rimGaps;
        UpperHull = upper;
        LowerHull = lower;
        CrossSection = crossSection;
        _sourceMaterials = sourceMaterials;
    }

    internal SlicedHull()
    {
        UpperHull = LowerHull = null!;
    }

    internal void Refill(Mesh upper, Mesh lower, Material? crossSection, Material[]? sourceMaterials, List<Material>? sourceMaterialList, int rimGaps)
    {
        RimGaps = rimGaps;
        UpperHull = upper;
        LowerHull = lower;
        CrossSection = crossSection;
        _sourceMaterials = sourceMaterials;
        _sourceMaterialList = sourceMaterialList;
    }

    /// <summary>The part on the side the plane's normal points to.</summary>
    public Mesh UpperHull { get; private set; }

    /// <summary>The part behind the plane.</summary>
    public Mesh LowerHull { get; private set; }

    /// <summary>
    /// How many open chains the cut found on its rim where the mesh was not closed (0 for a closed
    /// mesh, corners within the weld distance counting as shared). Each is capped straight across its
    /// ends, so both parts have a cap but are not closed there; the cut also logs a warning.
    /// </summary>
    public int RimGaps { get; private set; }

    /// <summary>The material the cut was made with (for the caps), if any.</summary>
    public Material? CrossSection { get; private set; }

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
    public Material[] MaterialsFor(GameObject original, Material? crossSection = null) =>
        MaterialsFor(original, crossSection, new Material[UpperHull.SubMeshCount]);

    /// <summary>
    /// <see cref="MaterialsFor(GameObject, Material?)"/> written into <paramref name="into"/> when it
    /// has exactly one slot per sub-mesh of the parts (else into a new array); returns the array written.
    /// </summary>
    public Material[] MaterialsFor(GameObject original, Material? crossSection, Material[] into)
    {
        int bodies = UpperHull.SubMeshCount - 1;
        var materials = into.Length == bodies + 1 ? into : new Material[bodies + 1];
        if (_sourceMaterialList is { } list)
        {
            var cap = crossSection ?? CrossSection ?? (list.Count > 0 ? list[0] : null) ?? DefaultCap;
            for (int s = 0; s < bodies; s++) materials[s] = list.Count > 0 ? list[Math.Min(s, list.Count - 1)] : cap;
            materials[bodies] = cap;
        }
        else
        {
            var source = _sourceMaterials ?? original.GetComponent<MeshRenderer>()?.Materials ?? Array.Empty<Material>();
            var cap = crossSection ?? CrossSection ?? (source.Length > 0 ? source[0] : null) ?? DefaultCap;
            for (int s = 0; s < bodies; s++) materials[s] = source.Length > 0 ? source[Math.Min(s, source.Length - 1)] : cap;
            materials[bodies] = cap;
        }
        return materials;
    }

    private static Material DefaultCap => new("cross section", Color.Gray);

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
