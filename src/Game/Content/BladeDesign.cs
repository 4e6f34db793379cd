using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using Station = TowerBlade.Game.Content.ShapeWriter.Station;

namespace TowerBlade.Game.Content;

/// <summary>One blade of the shop: its id (index in the blade list), tab, name, trail, and its meshes.</summary>
public sealed record BladeDesign(int Id, int Tab, string Name, TrailStyle Trail, Func<BladeMeshes> Meshes)
{
    public string Template => "Blade." + Name.Replace(" ", "", StringComparison.Ordinal);
}
