using System.Numerics;

namespace TowerBlade.Engine.Meshes;

/// <summary>A baked hierarchy: the mesh, and the material of each of its sub-meshes.</summary>
public sealed record BakedMesh(Mesh Mesh, Material[] Materials);
