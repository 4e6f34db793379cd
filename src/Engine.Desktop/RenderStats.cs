using System.Numerics;
using Raylib_cs;
using Color = TowerBlade.Engine.Core.Color;
using GpuMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Counts of one frame's drawing; <c>PiecesCulled</c> counts the pieces of big meshes left out as out
/// of view, <c>LitTriangles</c> the triangles sent in lit mesh draws (opaque, transparent, cube particles).
/// </summary>
public readonly record struct RenderStats(int Opaque, int Transparent, int Shadows, int Particles, int Ribbons, int Texts, int Culled, int GpuMeshes, int UiCommands, int PiecesCulled = 0, int LitTriangles = 0);
