using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its argument into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) held for one physics step: Δv = F·Δt/m.</summary>
    Force,
    /// <summary>An impulse (N·s) applied at once: Δv = F/m.</summary>
    Impulse,
    /// <summary>A change of velocity, whatever the mass: Δv = F.</summary>
    VelocityChange,
    /// <summary>An acceleration held for one physics step, whatever the mass: Δv = F·Δt.</summary>
    Acceleration,
}
