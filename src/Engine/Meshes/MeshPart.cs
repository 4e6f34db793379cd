using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>One input of <see cref="MeshBuilder.Merge"/>: a mesh, where it goes, its tint and its first material slot.</summary>
public readonly struct MeshPart
{
    public MeshPart(Mesh mesh, Matrix4x4 transform, Color? color = null, int materialIndex = 0)
    {
        if (materialIndex < 0) throw new ArgumentOutOfRangeException(nameof(materialIndex));
        Mesh = mesh;
        Transform = transform;
        Color = color;
        MaterialIndex = materialIndex;
    }

    public MeshPart(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null, int materialIndex = 0)
        : this(mesh, MeshBuilder.Trs(position, rotation, scale), color, materialIndex) { }

    public Mesh Mesh { get; }
    public Matrix4x4 Transform { get; }
    /// <summary>Multiplies the part's vertex colours (the builders' white becomes this colour); null keeps them.</summary>
    public Color? Color { get; }
    /// <summary>The result's sub-mesh that receives this part's first sub-mesh.</summary>
    public int MaterialIndex { get; }
}
