using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>One sub-mesh of one renderer, with the material it is drawn with.</summary>
public struct MeshDraw
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>The colour to draw with: the material's, under the renderer's own tint.</summary>
    public Color Color;
    /// <summary>The emission to draw with: the material's plus the renderer's own glow.</summary>
    public Color Emission;
    public Matrix4x4 World;
    /// <summary>Distance along the view of the bounds' centre.</summary>
    public float Depth;
}
