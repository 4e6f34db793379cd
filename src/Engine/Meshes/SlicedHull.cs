using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>The two parts of a cut mesh, and the creators that turn them into objects.</summary>
public sealed class SlicedHull
{
    private readonly Material[]? _sourceMaterials;

    internal SlicedHull(Mesh upper, Mesh lower, Material? crossSection, Material[]? sourceMaterials, int rimGaps = 0)
    {
        RimGaps = rimGaps;
        UpperHull = upper;
        LowerHull = lower;
        CrossSection = crossSection;
        _sourceMaterials = sourceMaterials;
    }

    /// <summary>The part on the side the plane's normal points to.</summary>
    public Mesh UpperHull { get; }

    /// <summary>The part behind the plane.</summary>
    public Mesh LowerHull { get; }

    /// <summary>
    /// How many open chains the cut found on its rim where the mesh was not closed (0 for a closed
    /// mesh, corners within the weld distance counting as shared). Each is capped straight across its
    /// ends, so both parts have a cap but are not closed there; the cut also logs a warning.
    /// </summary>
    public int RimGaps { get; }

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
