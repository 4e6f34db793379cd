using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

public enum CollisionDetectionMode
{
    /// <summary>Contacts are found where bodies overlap at the end of a step; fast bodies may pass through thin ones.</summary>
    Discrete,
    /// <summary>Fast bodies also get speculative contacts ahead of time (Jitter's continuous detection).</summary>
    Continuous,
}
