/*
 * Gives the physics tests a scene to build, time to run and tolerant comparisons. PhysicsScene
 * owns a Runtime and disposes it, so each test holds the scene in a using. Ground and Box add a
 * ContactRecorder to what they build, and tests read its totals after running PhysicsSteps or
 * Seconds.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

/// <summary>Records the contact and trigger steps its object receives.</summary>
public sealed class ContactRecorder : Component
{
    /// <summary>
    /// Entries are only added, so totals cover the object's whole life, with one entry per start of
    /// contact.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();

    /// <summary>
    /// Names are compared when the count is asked for, so renaming an object changes the result for
    /// earlier contacts.
    /// </summary>
    public int CollisionsWith(string name) => Collisions.Count(c => c.GameObject.Name == name);
    public int TriggersWith(string name) => Triggers.Count(c => c.GameObject.Name == name);

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}

/// <summary>A headless runtime with a few builders for physics scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Component errors are set to throw, since components in these tests make assertions inside
    /// their own handlers.
    /// </summary>
    public Runtime Runtime { get; } = new() { ThrowComponentErrors = true };
    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>A static 40×1×40 slab whose top is at y = 0, tagged "Ground".</summary>
    public GameObject Ground(string name = "Ground")
    {
        var g = Runtime.CreateObject(name, new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        g.Tag = "Ground";
        g.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        g.AddComponent<ContactRecorder>();
        return g;
    }

    /// <summary>
    /// A null size gives a unit cube. With body false there is no Rigidbody, so the box is static
    /// and the mass is not used.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool body = true)
    {
        var o = Runtime.CreateObject(name, position, Quaternion.Identity);
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        if (body) o.AddComponent<Rigidbody>().Mass = mass;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    /// <summary>Runs 60 Hz frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void PhysicsSteps(int steps)
    {
        // Counts steps, not frames: a 60 Hz frame is shorter than a 0.02 s step, so some frames
        // run none. Five steps take about six frames.
        long target = Runtime.Time.PhysicsStepCount + steps;
        while (Runtime.Time.PhysicsStepCount < target) Runtime.RunFrames(1);
    }

    public void Seconds(float seconds) => Runtime.RunSeconds(seconds);

    public void Dispose() => Runtime.Dispose();
}

internal static class PhysicsAssert
{
    /// <summary>
    /// The limit itself passes. A NaN fails, because every comparison with it is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what ?? "value"}: expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Measures the straight distance, so errors on several axes add up instead of each getting the
    /// full tolerance.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what ?? "vector"}: expected {expected} ± {tolerance}, got {actual}");
}
