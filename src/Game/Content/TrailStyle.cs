using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using Station = TowerBlade.Game.Content.ShapeWriter.Station;

namespace TowerBlade.Game.Content;

/// <summary>How a blade's swoosh looks: colours at the head and the tail, width, and how long a point lives.</summary>
public readonly record struct TrailStyle(Color Head, Color Tail, float Width, float Time, bool Additive);
