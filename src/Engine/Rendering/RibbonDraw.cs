using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>A strip of ribbon vertices in pairs (left, right) from the tail to the head.</summary>
public struct RibbonDraw
{
    public int First;
    public int Count;
    public bool Additive;
    public float Depth;
}
