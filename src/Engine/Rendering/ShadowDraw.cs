using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>A soft dark disc on the ground.</summary>
public struct ShadowDraw
{
    public Vector3 Center;
    public float Radius;
    public float Alpha;
}
