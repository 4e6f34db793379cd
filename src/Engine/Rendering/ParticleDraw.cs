using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>A particle: a camera-facing quad (or a small cube) in the world.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public Color Color;
    public float Depth;
    public ParticleSystem System;
    /// <summary>A stable per-particle number (cubes tumble about an axis picked from it).</summary>
    public int Seed;
}
