using System.Numerics;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// Runs the physics step's code once per process, in a small world of its own, when the first physics
/// world is made (while the first scene loads). Otherwise the first step of play compiles the narrow
/// phase, the solver, the island bookkeeping and the contact walk on the spot: a frame of tens of
/// milliseconds at the start of every run. The little world has what a scene has: a static ground, a
/// tower of convex hulls and boxes that fall onto it and onto each other, a sphere and a capsule, a
/// kinematic body sweeping a trigger through them, layers the matrix keeps apart, and ray casts.
/// Nothing of it stays behind, and it shares nothing with the worlds of play but Jitter's running
/// shape numbers, which only ever order shapes among themselves.
/// </summary>
internal static class PhysicsWarmup
{
    private const int Steps = 60;
    private const int LayerA = 12, LayerB = 13;
    private static int _started;

    /// <summary>True once the warm-up has run (or is running) in this process.</summary>
    public static bool Done => Volatile.Read(ref _started) != 0;

    /// <summary>Runs the warm-up unless it already ran in this process; cheap after the first call.</summary>
    public static void EnsureDone()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        Run();
    }

    private static void Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1, Store = new MemoryStore(), Assets = new AssetLibrary(null) });
        var physics = runtime.Physics;
        physics.LayerCollisions.Ignore(LayerA, LayerB);

        var ground = runtime.CreateObject("warm-up ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        var hull = HullMesh();
        for (int i = 0; i < 8; i++)
        {
            var piece = runtime.CreateObject("warm-up piece");
            piece.Transform.Position = new Vector3((i % 2) * 0.3f, 0.6f + i * 0.9f, (i % 3) * 0.2f);
            piece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0f);
            piece.Layer = i % 2 == 0 ? LayerA : LayerB;
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 2f;
            if (i % 4 == 3) piece.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.5f);
            else ConvexColliderBuilder.AddFor(piece, hull);
        }
        var ball = runtime.CreateObject("warm-up ball");
        ball.Transform.Position = new Vector3(1.2f, 1f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        var capsule = runtime.CreateObject("warm-up capsule");
        capsule.Transform.Position = new Vector3(-1.2f, 1f, 0f);
        capsule.AddComponent<Rigidbody>();
        capsule.AddComponent<CapsuleCollider>();

        var sweeper = runtime.CreateObject("warm-up sweeper");
        sweeper.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = sweeper.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.5f, 3f, 0.5f);

        var down = new Ray(new Vector3(0.1f, 12f, 0.1f), -Vector3.UnitY);
        for (int step = 0; step < Steps; step++)
        {
            sweeper.Transform.Position = new Vector3(-3f + step * 0.1f, 1f, 0f);
            runtime.RunFrames(1, runtime.Time.FixedDeltaTime);
            physics.Raycast(down, out _);
            physics.Raycast(down, 20f, 1 << LayerA, out _, includeTriggers: false);
        }
    }

    /// <summary>A lumpy, roughly half-egg point set whose hull keeps a few dozen corners, as a cut piece's does.</summary>
    private static Mesh HullMesh()
    {
        const int Rings = 6, Segments = 10;
        var points = new Vector3[(Rings + 1) * Segments];
        int n = 0;
        for (int r = 0; r <= Rings; r++)
        {
            float v = MathF.PI * 0.5f * r / Rings;
            for (int s = 0; s < Segments; s++)
            {
                float u = 2f * MathF.PI * s / Segments;
                float bump = 1f + 0.08f * MathF.Sin(3f * u + r);
                points[n++] = new Vector3(MathF.Cos(v) * MathF.Cos(u) * 0.45f * bump, MathF.Sin(v) * 0.35f, MathF.Cos(v) * MathF.Sin(u) * 0.3f * bump);
            }
        }
        var mesh = new Mesh("warm-up hull");
        mesh.SetVertices(points);
        return mesh;
    }
}
