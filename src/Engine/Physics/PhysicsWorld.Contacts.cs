using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Touching episodes are tracked per collider pair, keyed by the colliders' slots. Each step the
    // pairs seen touching are collected into _seen; pairs not yet in _touching begin an episode.
    // They start with room for a busy scene's pairs (the stress scene keeps ~55 touching), so that
    // the first seconds of play do not grow them a step at a time.
    private const int PairRoom = 256;
    private HashSet<PairKey> _touching = new(PairRoom);
    private HashSet<PairKey> _seen = new(PairRoom);
    private readonly List<PairKey> _scratchKeys = new(64);
    private readonly List<ContactEvent> _events = new(128);
    private readonly List<ShapePair> _triggerRecords = new(128);
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private readonly object _triggerGate = new();

    private readonly record struct PairKey(int A, int B)
    {
        public static PairKey Of(int a, int b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
    }

    private readonly record struct ShapePair(ulong A, ulong B);

    /// <summary>A begun episode waiting for <see cref="DispatchContacts"/>. Normal points from A to B.</summary>
    private readonly record struct ContactEvent(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB, bool Trigger);

    /// <summary>
    /// Records overlaps that involve a trigger and declines them, so triggers never push anything.
    /// Jitter calls it for every touching pair with a dynamic body in it (possibly on worker threads).
    /// </summary>
    private sealed class TriggerFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var owners = world._shapeOwners;
            if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b)) return true;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            lock (world._triggerGate) world._triggerRecords.Add(new ShapePair(shapeA.ShapeId, shapeB.ShapeId));
            return false;
        }
    }

    /// <summary>Collects this step's touching pairs and queues the episodes that began.</summary>
    private void FindEpisodes()
    {
        _seen.Clear();
        int firstEvent = _events.Count;

        // Solid contacts: every arbiter with a live contact point, sleeping ones included.
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            var key = PairKey.Of(a.Slot, b.Slot);
            if (!_seen.Add(key) || _touching.Contains(key)) continue;
            ContactPointAndNormal(ref cd, out var point, out var normal);
            _events.Add(new ContactEvent(a, b, point, normal, a.Body?.PreVelocity ?? default, b.Body?.PreVelocity ?? default, false));
        }

        // Trigger overlaps that Jitter saw (a dynamic body was involved) ...
        for (int i = 0; i < _triggerRecords.Count; i++)
        {
            var r = _triggerRecords[i];
            if (_shapeOwners.TryGetValue(r.A, out var a) && _shapeOwners.TryGetValue(r.B, out var b)) SeeTrigger(a, b);
        }
        // ... and those between kinematic and static bodies, which Jitter does not test.
        FindStillTriggerOverlaps();

        // A pair nobody looked at this step (both bodies asleep or static) is still touching.
        foreach (var key in _touching)
        {
            if (_seen.Contains(key)) continue;
            var a = _slots[key.A];
            var b = _slots[key.B];
            if (a?.Body is not { } ba || b?.Body is not { } bb) continue;
            if (!ba.Simulated && !bb.Simulated) _seen.Add(key);
        }

        (_touching, _seen) = (_seen, _touching);

        // Jitter keeps its contacts (and meets trigger pairs) in an order that comes from a hash
        // seeded afresh in every process, so the episodes that began together are handed out in
        // the order of their colliders' slots instead: the same in every run of the same game.
        SortEvents(firstEvent);
    }

    /// <summary>
    /// Puts the episodes from <paramref name="first"/> on in the order of their pair of collider slots
    /// (each pair begins at most once a step, so the order is total). An insertion sort: a step begins
    /// a handful of episodes, and <see cref="List{T}.Sort(int, int, IComparer{T})"/> would allocate a
    /// delegate for its comparer every time.
    /// </summary>
    private void SortEvents(int first)
    {
        var events = _events;
        for (int i = first + 1; i < events.Count; i++)
        {
            var e = events[i];
            var key = PairKey.Of(e.A.Slot, e.B.Slot);
            int j = i - 1;
            while (j >= first && Before(key, PairKey.Of(events[j].A.Slot, events[j].B.Slot)))
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
    }

    private static bool Before(PairKey x, PairKey y) => x.A != y.A ? x.A < y.A : x.B < y.B;

    private void SeeTrigger(Collider a, Collider b)
    {
        var key = PairKey.Of(a.Slot, b.Slot);
        if (!_seen.Add(key) || _touching.Contains(key)) return;
        var point = (a.Transform.Position + b.Transform.Position) * 0.5f;
        _events.Add(new ContactEvent(a, b, point, Vector3.Zero, a.Body?.PreVelocity ?? default, b.Body?.PreVelocity ?? default, true));
    }

    private void FindStillTriggerOverlaps()
    {
        // A solid collider can only meet a trigger here if some kinematic or static body carries one;
        // without any, only the kinematic bodies' own triggers need looking around (the 30 enemies of
        // the stress scene moved by game code and carrying none were 30 tree queries a step).
        bool stillTriggers = false;
        for (int i = 0; i < _colliders.Count && !stillTriggers; i++)
        {
            var c = _colliders[i];
            stillTriggers = c.IsTrigger && c.Shape is not null && c.Body is { } b && !b.IsDynamic;
        }
        var tree = _world.DynamicTree;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var j = body.Jitter;
            if (j.MotionType != MotionType.Kinematic || !body.Simulated) continue;
            var cols = body.Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.Shape is not { } shape || (!c.IsTrigger && !stillTriggers)) continue;
                var box = shape.WorldBoundingBox;
                _queryHits.Clear();
                tree.Query(_queryHits, box);
                for (int h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not RigidBodyShape other || ReferenceEquals(other, shape)) continue;
                    var oj = other.RigidBody;
                    if (oj is null || ReferenceEquals(oj, j) || oj.MotionType == MotionType.Dynamic) continue;
                    if (!_shapeOwners.TryGetValue(other.ShapeId, out var oc) || (!c.IsTrigger && !oc.IsTrigger)) continue;
                    if (NarrowPhase.Overlap(shape, other, j.Orientation, oj.Orientation, j.Position, oj.Position)) SeeTrigger(c, oc);
                }
            }
        }
        _queryHits.Clear();
    }

    private static void ContactPointAndNormal(ref ContactData cd, out Vector3 point, out Vector3 normal)
    {
        var p1 = cd.Body1.Data.Position;
        var p2 = cd.Body2.Data.Position;
        var sum = JVector.Zero;
        var n = JVector.Zero;
        int count = 0;
        uint mask = cd.UsageMask;
        Accumulate(ref cd.Contact0, ContactData.MaskContact0);
        Accumulate(ref cd.Contact1, ContactData.MaskContact1);
        Accumulate(ref cd.Contact2, ContactData.MaskContact2);
        Accumulate(ref cd.Contact3, ContactData.MaskContact3);
        point = count > 0 ? (sum * (1f / count)).ToV() : ((p1 + p2) * 0.5f).ToV();
        // Jitter's normal points from body 1 towards body 2.
        normal = n.ToV();

        void Accumulate(ref ContactData.Contact c, uint bit)
        {
            if ((mask & bit) == 0) return;
            sum += (p1 + c.RelativePosition1 + p2 + c.RelativePosition2) * 0.5f;
            if (count == 0) n = c.Normal;
            count++;
        }
    }

    /// <summary>Ends every episode a collider is part of (it was disabled, deactivated or destroyed).</summary>
    private void EndEpisodesOf(Collider c)
    {
        int slot = c.Slot;
        _scratchKeys.Clear();
        foreach (var key in _touching)
            if (key.A == slot || key.B == slot) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys) _touching.Remove(key);
        _scratchKeys.Clear();
    }

    /// <summary>
    /// Calls the contact-begin and trigger-begin steps of the episodes that began in the last step, on
    /// the components of both objects (and of the rigid body's object, for a collider on a child).
    /// Handlers may create, move, disable and destroy things freely.
    /// </summary>
    internal void DispatchContacts()
    {
        if (_events.Count == 0) return;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                SendCollision(e.A, e.B, e.Point, -e.Normal, e.VelocityB - e.VelocityA);
                SendCollision(e.B, e.A, e.Point, e.Normal, e.VelocityA - e.VelocityB);
            }
        }
        _events.Clear();
    }

    private void SendCollision(Collider receiver, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collision? collision = null;
        var own = receiver.GameObject;
        SendCollisionTo(own, other, point, normal, relativeVelocity, ref collision);
        var bodyObject = receiver.AttachedRigidbody?.GameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) SendCollisionTo(bodyObject, other, point, normal, relativeVelocity, ref collision);
    }

    private void SendCollisionTo(GameObject o, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, ref Collision? collision)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.Destroyed || !ContactHooks.Get(comp.GetType()).Collision) continue;
            collision ??= new Collision(other, point, normal, relativeVelocity);
            try { comp.OnCollisionEnter(collision); }
            catch (Exception ex) when (!_runtime.ThrowComponentErrors)
            {
                _runtime.Log.Error($"{comp}: OnCollisionEnter failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void SendTrigger(Collider receiver, Collider other)
    {
        var own = receiver.GameObject;
        SendTriggerTo(own, other);
        var bodyObject = receiver.AttachedRigidbody?.GameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) SendTriggerTo(bodyObject, other);
    }

    private void SendTriggerTo(GameObject o, Collider other)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.Destroyed || !ContactHooks.Get(comp.GetType()).Trigger) continue;
            try { comp.OnTriggerEnter(other); }
            catch (Exception ex) when (!_runtime.ThrowComponentErrors)
            {
                _runtime.Log.Error($"{comp}: OnTriggerEnter failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}

/// <summary>Which component types override the contact steps (so others are skipped without a call).</summary>
internal static class ContactHooks
{
    public readonly record struct Flags(bool Collision, bool Trigger);

    private static readonly Dictionary<Type, Flags> Cache = new();
    private static readonly object Gate = new();

    public static Flags Get(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var f)) return f;
            f = new Flags(
                Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)),
                Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)));
            Cache[type] = f;
            return f;
        }
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { parameter });
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
