using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: gravity, forces, contacts. The colliders on the object and on
/// its children (down to the next rigid body) form its shape. The object's transform follows the body
/// after every physics step; moving the transform from game code teleports the body.
/// </summary>
/// <remarks>
/// A kinematic body is moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its
/// transform, never by gravity, forces or contacts, and pushes dynamic bodies it runs into. When the
/// object is deactivated the body leaves the simulation; when it comes back it starts at the
/// transform's pose at rest, unless a velocity was set meanwhile.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private CollisionDetectionMode _detection;
    private RigidbodyConstraints _constraints;
    private float _friction = 0.5f;
    private float _restitution;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Inputs gathered between steps, applied at the start of the next one.
    private Vector3 _force, _acceleration, _impulse, _velocityChange;
    private Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    private bool _hasMovePosition, _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private bool _kinematicMoved, _kinematicTurned;

    internal PhysicsBody? Body;
    internal bool InWorld;
    internal bool PendingInWorld;

    private RigidBody? J => Body?.Jitter;

    /// <summary>Mass in kilograms; values below 1e-6 are raised to it, NaN and infinity ignored.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value)) return;
            _mass = MathF.Max(value, 1e-6f);
            if (Body is { } b) b.MassDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (J is { } j) j.AffectedByGravity = value && !_isKinematic;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            if (Body is not { } body) return;
            var j = body.Jitter;
            // Kinematic bodies move about their object's origin; dynamic ones about their centre of mass.
            body.MassDirty = true;
            j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            j.AffectedByGravity = _useGravity && !value;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _detection;
        set
        {
            _detection = value;
            if (J is { } j) j.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (J is { } j) j.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Locks all rotation (running enemies stay upright). Same as <see cref="RigidbodyConstraints.FreezeRotation"/>.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Friction coefficient of this body's surfaces (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (J is { } j) j.Friction = _friction;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (J is { } j) j.Restitution = _restitution;
        }
    }

    /// <summary>Fraction of the linear velocity lost per physics step (0 keeps it all).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            if (J is { } j) j.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Fraction of the angular velocity lost per physics step.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            if (J is { } j) j.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Linear velocity in world units per second. Setting it on a kinematic body has no effect on its motion.</summary>
    public Vector3 Velocity
    {
        get => J is { } j && !_isKinematic ? j.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (J is { } j && !_isKinematic) j.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => J is { } j && !_isKinematic ? j.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (J is { } j && !_isKinematic) j.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's position as of the last physics step (the transform's before it joins the world).</summary>
    public Vector3 Position => Body is { } b ? b.OwnerPosition : Transform.Position;

    /// <summary>The centre of mass in world space (the solid colliders' volume-weighted centre).</summary>
    public Vector3 WorldCenterOfMass => J is { } j ? j.Position.ToV() : Transform.Position;

    public Quaternion Rotation => J is { } j ? Quaternion.Normalize(j.Orientation.ToQ()) : Transform.Rotation;

    /// <summary>True while the body rests and Jitter skips it.</summary>
    public bool IsSleeping => J is { } j && !j.IsActive;

    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>Adds a force at the centre of the body; applied at the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
        }
    }

    /// <summary>Adds a torque about world axes; applied at the next physics step. Kinematic bodies ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.VelocityChange: _angularVelocityChange += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> at the next physics step. A kinematic body travels
    /// there (pushing what it meets); a dynamic one is placed there and keeps its velocity, so gravity
    /// and contacts go on acting: moved along the ground each step, it stays on the ground.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step (allowed with frozen rotation).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) return;
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    protected internal override void OnEnable()
    {
        InWorld = true;
        Runtime.Physics.AddRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        InWorld = false;
        if (Runtime.HasPhysics) Runtime.Physics.RemoveRigidbody(this);
        // A body that comes back starts at rest unless told otherwise.
        _velocity = _angularVelocity = Vector3.Zero;
        ClearInputs();
    }

    // ----- called by the physics world -----

    internal void Configure(RigidBody j)
    {
        j.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = _useGravity && !_isKinematic;
        j.EnableCcd = _detection == CollisionDetectionMode.Continuous;
        j.AllowedMotion = AllowedMotion(_constraints);
        j.Friction = _friction;
        j.Restitution = _restitution;
        j.Damping = (_linearDamping, _angularDamping);
        if (!_isKinematic)
        {
            j.Velocity = _velocity.ToJ();
            j.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>
    /// Sets the body's mass and inertia from its solid shapes at uniform density (triggers carry no
    /// mass); a body with none gets the inertia of a small cube.
    /// </summary>
    internal void UpdateMass(PhysicsBody body)
    {
        var j = body.Jitter;
        var sum = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        float volume = 0f;
        var cols = body.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.IsTrigger || c.Shape is not { } shape) continue;
            shape.CalculateMassInertia(out var inertia, out _, out var v);
            if (!(v > 0f) || !float.IsFinite(v)) continue;
            sum = JSymmetricMatrix.Add(sum, inertia);
            volume += v;
        }
        try
        {
            if (volume > 0f) j.SetMassInertia(JSymmetricMatrix.Multiply(sum, _mass / volume), _mass);
            else j.SetMassInertia(CubeInertia(), _mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            // Shapes without usable inertia (all tiny, say): treat the body as a small solid cube.
            j.SetMassInertia(CubeInertia(), _mass);
        }
    }

    private JSymmetricMatrix CubeInertia() => JSymmetricMatrix.CreateScale(_mass / 6f, _mass / 6f, _mass / 6f);

    internal void ApplyInputs(PhysicsBody body, float dt)
    {
        var j = body.Jitter;
        if (j.MotionType == MotionType.Kinematic)
        {
            if (_hasMovePosition)
            {
                j.Velocity = ((_movePosition - j.Position.ToV()) / dt).ToJ();
                _kinematicMoved = true;
            }
            if (_hasMoveRotation)
            {
                j.AngularVelocity = AngularVelocityTowards(j.Orientation.ToQ(), _moveRotation, dt).ToJ();
                _kinematicTurned = true;
            }
            _hasMovePosition = false;
            _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
            _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
            return;
        }

        if (_hasMovePosition || _hasMoveRotation)
        {
            var rotation = _hasMoveRotation ? _moveRotation : j.Orientation.ToQ();
            var position = _hasMovePosition ? _movePosition : body.OwnerPosition;
            body.PlaceAt(position, rotation);
        }
        _hasMovePosition = _hasMoveRotation = false;

        float invMass = 1f / _mass;
        var dv = (_force * invMass + _acceleration) * dt + _impulse * invMass + _velocityChange;
        if (dv != Vector3.Zero) j.Velocity = (j.Velocity.ToV() + dv).ToJ();

        var angular = _torque * dt + _angularImpulse;
        var dw = (_angularAcceleration * dt) + _angularVelocityChange;
        if (angular != Vector3.Zero)
        {
            var a = angular.ToJ();
            JVector.Transform(a, j.Data.InverseInertiaWorld, out var w);
            dw += w.ToV();
        }
        if (dw != Vector3.Zero) j.AngularVelocity = (j.AngularVelocity.ToV() + dw).ToJ();

        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
    }

    internal void AfterStep(PhysicsBody body)
    {
        var j = body.Jitter;
        if (_kinematicMoved)
        {
            _kinematicMoved = false;
            j.Velocity = JVector.Zero;
        }
        if (_kinematicTurned)
        {
            _kinematicTurned = false;
            j.AngularVelocity = JVector.Zero;
            // The integrated turn is close; land exactly where asked.
            if (!JitterMath.SameRotation(j.Orientation.ToQ(), _moveRotation, 1e-7f)) j.Orientation = _moveRotation.ToJ();
            _hasMoveRotation = false;
        }
    }

    private void ClearInputs()
    {
        _hasMovePosition = _hasMoveRotation = false;
        _kinematicMoved = _kinematicTurned = false;
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
