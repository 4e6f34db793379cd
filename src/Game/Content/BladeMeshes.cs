using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using Station = TowerBlade.Game.Content.ShapeWriter.Station;

namespace TowerBlade.Game.Content;

/// <summary>The meshes of a blade: painted, glowing (unlit) and an optional see-through halo.</summary>
public sealed record BladeMeshes(Mesh Painted, Mesh? Glowing = null, Mesh? Halo = null);
