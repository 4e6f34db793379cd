using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>Holds the mesh an object draws (and that the slicer cuts).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
