using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>How particles are drawn: camera-facing quads, or small low-poly cubes that tumble.</summary>
public enum ParticleRenderMode { Billboard, Cube }
