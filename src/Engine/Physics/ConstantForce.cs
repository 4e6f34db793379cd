using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

/// <summary>Pushes the rigid body on the same object with a force and torque every physics step.</summary>
public sealed class ConstantForce : Component
{
    private Rigidbody? _body;

    /// <summary>Force in world axes (newtons).</summary>
    public Vector3 Force { get; set; }
    /// <summary>Force in the object's own axes.</summary>
    public Vector3 RelativeForce { get; set; }
    public Vector3 Torque { get; set; }
    public Vector3 RelativeTorque { get; set; }

    protected internal override void FixedUpdate()
    {
        if (!_body.IsAlive()) _body = GetComponent<Rigidbody>();
        if (_body is null) return;
        var force = Force;
        if (RelativeForce != Vector3.Zero) force += Transform.TransformDirection(RelativeForce);
        if (force != Vector3.Zero) _body.AddForce(force);
        var torque = Torque;
        if (RelativeTorque != Vector3.Zero) torque += Transform.TransformDirection(RelativeTorque);
        if (torque != Vector3.Zero) _body.AddTorque(torque);
    }
}
