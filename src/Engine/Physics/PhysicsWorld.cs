using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// The physics simulation of a runtime, on Jitter2. Stepped by the frame loop at the fixed step
/// (0.02 s): physics-step components and routines run first, then <see cref="Step"/>, then the
/// contact and trigger callbacks (<see cref="DispatchContacts"/>).
/// </summary>
/// <remarks>
/// <para>How engine objects map to Jitter:</para>
/// <list type="bullet">
/// <item>Each enabled <see cref="Rigidbody"/> is one Jitter body. Its pose is the object's world
/// position and rotation (scale goes into the shapes); the body turns about the object's origin.</item>
/// <item>Each enabled <see cref="Collider"/> is one Jitter shape on the nearest enabled rigid body in its
/// object or its parents (so colliders on children make a compound body), or, with none, on a static
/// body of its own object. A static body that game code moves becomes kinematic from then on, so that
/// moving hit areas still find what they pass through.</item>
/// <item>Before each step, transforms changed by game code (seen through <see cref="Transform.Version"/>)
/// are pushed into Jitter; after it, the poses of moving bodies are written back to their transforms.</item>
/// <item>Structural changes (a body or collider enabled) are applied lazily at the next step or ray
/// cast, so an object is complete before it enters the world; removals take effect at once.</item>
/// </list>
/// <para>Everything here runs on the main thread. The world steps single-threaded by default
/// (<see cref="MultiThreaded"/>), which lets parallel tests each step their own world without
/// waiting on Jitter's shared worker pool.</para>
/// <para>Runs come out the same in every process: Jitter keeps the pairs its broad phase finds in a
/// set hashed with <see cref="HashCode"/>, which .NET seeds afresh in every process, so with its
/// regular solver the order in which touching pairs are solved (and so the last digits of two cut
/// pieces knocking together) changed from one process to the next. The world therefore uses
/// Jitter's deterministic solver, which solves each group of touching bodies in the order of its
/// shapes' creation; and the episodes that begin in one step are handed to the game in the order of
/// their colliders' slots rather than in Jitter's storage order (see <see cref="DispatchContacts"/>).</para>
/// <para>Known limits, kept on purpose:</para>
/// <list type="bullet">
/// <item>Scale is the object's lossy scale: a child turned inside a non-uniformly scaled parent is not
/// sheared.</item>
/// <item>Poses are not interpolated between physics steps (50 Hz) for the 60 Hz frames.</item>
/// <item>Layers filter contacts through <see cref="LayerCollisions"/> (the collision matrix) and ray casts
/// through their masks; a layer changed on a resting pair takes effect when the pair next meets.</item>
/// <item>Jitter turns gravity into velocity one step late, so a body that just joined the world
/// starts falling on its second step.</item>
/// <item>A trigger's reported point is the middle of the two objects' origins.</item>
/// <item>Bodies fall asleep after about a second below ~0.3 units/s (Jitter's thresholds); their
/// velocity is zeroed as they do.</item>
/// </list>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly Dictionary<GameObject, PhysicsBody> _staticHolders = new(ReferenceEqualityComparer.Instance);
    private Collider?[] _slots = new Collider?[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            Gravity = _gravity.ToJ(),
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
        };
        _world.NarrowPhaseFilter = new TriggerFilter(this);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        PhysicsWarmup.EnsureDone();
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (!_disposed) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Steps Jitter on its worker threads. Off by default; see the class remarks.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Bodies in the simulation, static holders included (for diagnostics and tests).</summary>
    internal int BodyCount => _bodies.Count;

    internal World JitterWorld => _world;

    // ----- registration (called from the components' enable and disable steps) -----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null || rb.PendingInWorld) return;
        rb.PendingInWorld = true;
        _pendingBodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.PendingInWorld)
        {
            rb.PendingInWorld = false;
            _pendingBodies.Remove(rb);
        }
        if (_disposed || rb.Body is not { } body) return;

        // Its colliders leave with it; the ones still enabled find a new home at the next step.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            QueueHome(c);
        }
        _scratchColliders.Clear();
        RemoveBody(body);
        rb.Body = null;
    }

    internal void Register(Collider c)
    {
        if (_disposed || c.Slot >= 0) return;
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            slot = _slotCount++;
            if (slot == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slots[slot] = c;
        c.Slot = slot;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        QueueHome(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        if (c.PendingHome)
        {
            c.PendingHome = false;
            _pendingColliders.Remove(c);
        }
        if (!_disposed) Detach(c);
        EndEpisodesOf(c);

        // Swap-remove from the collider list.
        int i = c.ListIndex;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_colliders[i], c))
        {
            var moved = _colliders[last];
            _colliders[i] = moved;
            moved.ListIndex = i;
            _colliders.RemoveAt(last);
        }
        c.ListIndex = -1;

        _slots[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.Slot = -1;
    }

    private void QueueHome(Collider c)
    {
        if (c.PendingHome || c.Slot < 0) return;
        c.PendingHome = true;
        _pendingColliders.Add(c);
    }

    /// <summary>A collider's shape inputs changed (size, centre, trigger-independent settings).</summary>
    internal void OnColliderChanged(Collider c)
    {
        if (c.Slot >= 0) c.ShapeDirty = true;
    }

    // ----- bodies -----

    private PhysicsBody EnsureBody(Rigidbody rb)
    {
        if (rb.Body is { } existing) return existing;
        if (rb.PendingInWorld)
        {
            rb.PendingInWorld = false;
            _pendingBodies.Remove(rb);
        }

        var t = rb.Transform;
        var j = _world.CreateRigidBody();
        j.Position = t.Position.ToJ();
        j.Orientation = t.Rotation.ToJ();
        var body = new PhysicsBody(j, rb, rb.GameObject) { LastVersion = t.Version, MassDirty = true };
        j.Tag = body;
        AddBody(body);
        rb.Body = body;
        rb.Configure(j);

        // Colliders below it that were homed elsewhere (a static holder, a body further up) move here.
        QueueSubtreeColliders(rb.Transform);
        return body;
    }

    private void QueueSubtreeColliders(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Slot: >= 0 } c) QueueHome(c);
        for (int i = 0; i < t.ChildCount; i++) QueueSubtreeColliders(t.GetChild(i));
    }

    private PhysicsBody StaticHolderFor(GameObject o)
    {
        if (_staticHolders.TryGetValue(o, out var holder)) return holder;
        var t = o.Transform;
        var j = _world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        j.Position = t.Position.ToJ();
        j.Orientation = t.Rotation.ToJ();
        holder = new PhysicsBody(j, null, o) { LastVersion = t.Version };
        j.Tag = holder;
        AddBody(holder);
        _staticHolders[o] = holder;
        return holder;
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
    }

    private void RemoveBody(PhysicsBody body)
    {
        int i = body.Index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_bodies[i], body))
        {
            var moved = _bodies[last];
            _bodies[i] = moved;
            moved.Index = i;
            _bodies.RemoveAt(last);
        }
        body.Index = -1;
        if (body.IsStaticHolder) _staticHolders.Remove(body.Owner);
        _world.Remove(body.Jitter);
    }

    /// <summary>The body a collider belongs to: the nearest enabled rigid body up its hierarchy, else a static holder.</summary>
    private PhysicsBody HomeFor(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { InWorld: true } rb) return EnsureBody(rb);
        }
        return StaticHolderFor(c.GameObject);
    }

    private bool HomeIsCurrent(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { InWorld: true } rb) return ReferenceEquals(c.Body, rb.Body) && rb.Body is not null;
        }
        return c.Body is { IsStaticHolder: true } h && ReferenceEquals(h.Owner, c.GameObject);
    }

    // ----- shapes -----

    private void Attach(Collider c, PhysicsBody body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        body.MassDirty = true;
        c.LastVersion = c.Transform.Version;
        AddShape(c, body);
    }

    /// <summary>Builds the collider's shape afresh and puts it on its body.</summary>
    private void AddShape(Collider c, PhysicsBody body)
    {
        c.ShapeDirty = false;
        c.BaseShape = null;
        try
        {
            if (BuildShape(c, body, out var shape, out var position, out var rotation))
            {
                c.BaseShape = shape;
                c.PlacementPosition = position;
                c.PlacementRotation = rotation;
                PlaceShape(c, body);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _runtime.Log.Warning($"[Physics] {c}: could not build its shape ({e.Message}); it takes no part in collisions");
            c.BaseShape = null;
            c.Shape = null;
        }
        body.MassDirty = true;
    }

    /// <summary>Registers the collider's base shape with Jitter at its placement, shifted by the body's centre of mass.</summary>
    private void PlaceShape(Collider c, PhysicsBody body)
    {
        if (c.BaseShape is not { } baseShape) return;
        var pos = c.PlacementPosition - body.Offset;
        var rot = c.PlacementRotation;
        RigidBodyShape shape = JitterMath.SameRotation(rot, Quaternion.Identity, 1e-7f) && pos.LengthSquared() < 1e-14f
            ? baseShape
            : new TransformedShape(baseShape, pos.ToJ(), rot.ToJMatrix());
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapeOwners[shape.ShapeId] = c;
        c.Shape = shape;
    }

    /// <summary>Takes the collider's shape out of Jitter (its base shape is kept for placing again).</summary>
    private void RemoveShape(Collider c)
    {
        if (c.Shape is not { } shape) return;
        _shapeOwners.Remove(shape.ShapeId);
        if (shape.RigidBody is { } owner) owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        if (c.Body is { } body) body.MassDirty = true;
    }

    /// <summary>Takes a collider off its body; its touching episodes end with it.</summary>
    private void Detach(Collider c)
    {
        if (c.Body is not { } body) return;
        EndEpisodesOf(c);
        RemoveShape(c);
        body.Colliders.Remove(c);
        body.MassDirty = true;
        c.Body = null;
        if (body.IsStaticHolder && body.Colliders.Count == 0) RemoveBody(body);
    }

    /// <summary>
    /// Makes a collider's own shape (scaled by its object's lossy scale) and works out where it sits
    /// in the body's frame: its centre and local turn, placed where the collider's object sits relative
    /// to the body's object.
    /// </summary>
    private static bool BuildShape(Collider c, PhysicsBody body, out RigidBodyShape shape, out Vector3 position, out Quaternion rotation)
    {
        var scale = c.Transform.LossyScale;
        RelativePose(c, body, out var relPos, out var relRot);
        c.BuiltScale = scale;
        c.BuiltPosition = relPos;
        c.BuiltRotation = relRot;
        position = default;
        rotation = Quaternion.Identity;

        if (!JitterMath.IsFinite(scale))
        {
            shape = null!;
            return false;
        }
        if (!c.TryCreateShape(scale, out shape, out var offset, out var localRot)) return false;
        c.LocalOffset = offset;
        c.LocalRotation = localRot;
        Place(c, relPos, relRot, out position, out rotation);
        return JitterMath.IsFinite(position) && JitterMath.IsFinite(rotation);
    }

    private static void Place(Collider c, Vector3 relPos, Quaternion relRot, out Vector3 position, out Quaternion rotation)
    {
        rotation = Quaternion.Normalize(relRot * c.LocalRotation);
        position = relPos + Vector3.Transform(c.LocalOffset, relRot);
    }

    private static void RelativePose(Collider c, PhysicsBody body, out Vector3 position, out Quaternion rotation)
    {
        if (ReferenceEquals(c.GameObject, body.Owner))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var bt = body.Owner.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
        position = Vector3.Transform(c.Transform.Position - bt.Position, inv);
    }

    private static bool ScaleChanged(Collider c) => !JitterMath.NearlyEqual(c.Transform.LossyScale, c.BuiltScale, 1e-6f);

    /// <summary>
    /// Follows a collider's object that moved within its body (an animated hit area on a child, say):
    /// the placed shape is moved in place rather than rebuilt.
    /// </summary>
    private void FollowWithinBody(Collider c, PhysicsBody body)
    {
        if (ReferenceEquals(c.GameObject, body.Owner)) return;
        RelativePose(c, body, out var relPos, out var relRot);
        if (JitterMath.NearlyEqual(relPos, c.BuiltPosition, 1e-5f) && JitterMath.SameRotation(relRot, c.BuiltRotation, 1e-7f)) return;
        c.BuiltPosition = relPos;
        c.BuiltRotation = relRot;
        if (c.BaseShape is null) return;
        Place(c, relPos, relRot, out var position, out var rotation);
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation)) return;
        c.PlacementPosition = position;
        c.PlacementRotation = rotation;
        if (c.Shape is TransformedShape placed && ReferenceEquals(placed.OriginalShape, c.BaseShape))
        {
            placed.Translation = (position - body.Offset).ToJ();
            placed.Transformation = rotation.ToJMatrix();
            placed.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(placed);
        }
        else
        {
            RemoveShape(c);
            PlaceShape(c, body);
        }
        // A moved trigger does not change how the body's mass is spread.
        if (!c.IsTrigger) body.MassDirty = true;
        // A resting body would not look at what its moving part now touches.
        if (!body.IsStaticHolder) body.Jitter.SetActivationState(true);
    }

    // ----- the step -----

    /// <summary>Moves colliders whose hierarchy changed to the body (or static holder) they now belong to.</summary>
    private void SettlePendingColliders()
    {
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c.PendingHome) continue;
            c.PendingHome = false;
            if (c.Slot < 0) continue;
            var home = HomeFor(c);
            if (ReferenceEquals(home, c.Body)) continue;
            Detach(c);
            Attach(c, home);
        }
        _pendingColliders.Clear();
    }

    /// <summary>
    /// Brings Jitter up to date with the scene: new bodies and colliders, colliders whose shape or
    /// placement changed, and transforms moved by game code. Runs before every step and ray cast.
    /// </summary>
    internal void Sync()
    {
        if (_disposed) return;

        // New rigid bodies first, so that colliders enabled in the same frame join them.
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.PendingInWorld = false;
            if (rb.InWorld && rb.Body is null) EnsureBody(rb);
        }
        _pendingBodies.Clear();

        SettlePendingColliders();

        // Transforms that game code moved since the last exchange.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            int v = b.Owner.Transform.Version;
            if (v == b.LastVersion) continue;
            b.LastVersion = v;
            Teleport(b);
        }

        // Colliders whose shape inputs, scale, placement in the body or mesh changed.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is not { } body) continue;
            bool rebuild = c.ShapeDirty || c.SourceChanged();
            int v = c.Transform.Version;
            if (v != c.LastVersion)
            {
                c.LastVersion = v;
                if (!ReferenceEquals(c.GameObject, body.Owner) || body.IsStaticHolder)
                {
                    if (!HomeIsCurrent(c))
                    {
                        QueueHome(c);
                        continue;
                    }
                }
                rebuild |= ScaleChanged(c);
                if (!rebuild) FollowWithinBody(c, body);
            }
            if (!rebuild) continue;
            RemoveShape(c);
            AddShape(c, body);
        }
        // Re-parented colliders found a new home: settle them now rather than a step late.
        if (_pendingColliders.Count > 0) SettlePendingColliders();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.MassDirty) continue;
            b.MassDirty = false;
            if (b.Component is not { } rb) continue;
            var offset = rb.IsKinematic ? Vector3.Zero : CenterOfMass(b);
            if (!JitterMath.NearlyEqual(offset, b.Offset, 1e-5f)) MoveCenterOfMass(b, offset);
            rb.UpdateMass(b);
        }
    }

    /// <summary>The volume-weighted centre of a body's solid shapes, in its owner's frame (zero without any).</summary>
    private static Vector3 CenterOfMass(PhysicsBody b)
    {
        var sum = Vector3.Zero;
        float volume = 0f;
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.IsTrigger || c.BaseShape is not { } shape) continue;
            shape.CalculateMassInertia(out _, out var com, out var v);
            if (!(v > 0f) || !float.IsFinite(v)) continue;
            sum += (c.PlacementPosition + Vector3.Transform(com.ToV(), c.PlacementRotation)) * v;
            volume += v;
        }
        if (!(volume > 0f)) return Vector3.Zero;
        var center = sum / volume;
        return JitterMath.IsFinite(center) ? center : Vector3.Zero;
    }

    /// <summary>Moves the body's Jitter origin to a new centre of mass without moving the object.</summary>
    private void MoveCenterOfMass(PhysicsBody b, Vector3 offset)
    {
        var j = b.Jitter;
        var ownerPosition = b.OwnerPosition;
        var rotation = j.Orientation.ToQ();
        var velocity = j.Velocity.ToV();
        var angular = j.AngularVelocity.ToV();
        var oldOffset = b.Offset;
        b.Offset = offset;
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.Shape is null) continue;
            RemoveShape(c);
            PlaceShape(c, b);
        }
        b.PlaceAt(ownerPosition, rotation);
        // The new centre moves with the velocity of that point of the body.
        var shift = Vector3.Transform(offset - oldOffset, rotation);
        if (b.IsDynamic) j.Velocity = (velocity + Vector3.Cross(angular, shift)).ToJ();
    }

    private static void Teleport(PhysicsBody b)
    {
        var t = b.Owner.Transform;
        var j = b.Jitter;
        if (b.IsStaticHolder && !b.MovedStatic)
        {
            b.MovedStatic = true;
            j.MotionType = MotionType.Kinematic;
            j.AffectedByGravity = false;
        }
        b.PlaceAt(t.Position, t.Rotation);
    }

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Sync();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.Component?.ApplyInputs(b, dt);
            b.WasActive = b.Jitter.IsActive;
            b.PreVelocity = b.Jitter.MotionType == MotionType.Static ? Vector3.Zero : b.Jitter.Velocity.ToV();
        }

        _triggerRecords.Clear();
        _world.Step(dt, MultiThreaded);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Component is not { } rb) continue;
            rb.AfterStep(b);
            if (!b.Jitter.IsActive)
            {
                if (!b.WasActive) continue;
                // Fell asleep this step: it rests, so it should not wake up still drifting.
                if (b.IsDynamic)
                {
                    b.Jitter.Velocity = JVector.Zero;
                    b.Jitter.AngularVelocity = JVector.Zero;
                }
            }
            WriteBack(b);
        }

        FindEpisodes();
    }

    private static void WriteBack(PhysicsBody b)
    {
        var j = b.Jitter;
        var t = b.Owner.Transform;
        t.SetPositionAndRotation(b.OwnerPosition, Quaternion.Normalize(j.Orientation.ToQ()));
        b.LastVersion = t.Version;
        // Children moved with the body; that is not a change made by game code.
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++) cols[i].LastVersion = cols[i].Transform.Version;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _world.Dispose();
    }
}
