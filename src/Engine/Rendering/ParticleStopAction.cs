using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }
