using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>A vertex of a ribbon strip (trails).</summary>
public struct RibbonVertex
{
    public Vector3 Position;
    public Color Color;
}
