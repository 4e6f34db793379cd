using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TowerBlade.Engine;

namespace TowerBlade.Bench;

/// <summary>Meshes and point sets the physics benchmarks share.</summary>
internal static class PhysicsBenchMeshes
{
    /// <summary>A UV sphere with <paramref name="rings"/> × <paramref name="segments"/> quads (two triangles each).</summary>
    public static Mesh Sphere(int rings, int segments, float radius)
    {
        var pos = new List<Vector3>();
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float u = 2f * MathF.PI * j / segments;
                pos.Add(new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u)) * radius);
            }
        }
        return WithGridTriangles(pos, rings, segments, "sphere");
    }

    /// <summary>A capsule along y (total height <paramref name="height"/>): two hemispheres joined by a cylinder.</summary>
    public static Mesh Capsule(int rings, int segments, float radius, float height)
    {
        var pos = new List<Vector3>();
        float half = MathF.Max(0f, height * 0.5f - radius);
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings;
            float lift = i <= rings / 2 ? half : -half;
            for (int j = 0; j <= segments; j++)
            {
                float u = 2f * MathF.PI * j / segments;
                pos.Add(new Vector3(MathF.Sin(v) * MathF.Cos(u) * radius, MathF.Cos(v) * radius + lift, MathF.Sin(v) * MathF.Sin(u) * radius));
            }
        }
        return WithGridTriangles(pos, rings, segments, "capsule");
    }

    private static Mesh WithGridTriangles(List<Vector3> pos, int rings, int segments, string name)
    {
        var tris = new List<int>();
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
        for (int j = 0; j < segments; j++)
        {
            int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
            tris.AddRange(new[] { a, c, b, b, c, d });
        }
        var m = new Mesh(name);
        m.SetVertices(pos.ToArray());
        m.SetTriangles(tris.ToArray());
        return m;
    }

    /// <summary>The part of a mesh on the +y side of the plane y = 0, as a cut leaves it (with the rim on the plane).</summary>
    public static Mesh UpperHalf(Mesh whole)
    {
        var src = whole.Positions;
        var map = new int[src.Length];
        var pos = new List<Vector3>();
        for (int i = 0; i < src.Length; i++)
        {
            map[i] = -1;
            if (src[i].Y < -1e-5f) continue;
            map[i] = pos.Count;
            pos.Add(src[i] with { Y = MathF.Max(0f, src[i].Y) });
        }
        var tris = new List<int>();
        var t = whole.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = map[t[i]], b = map[t[i + 1]], c = map[t[i + 2]];
            if (a >= 0 && b >= 0 && c >= 0) tris.AddRange(new[] { a, b, c });
        }
        var m = new Mesh(whole.Name + " half");
        m.SetVertices(pos.ToArray());
        m.SetTriangles(tris.ToArray());
        return m;
    }

    /// <summary>A rounded box: a coarse sphere squashed into a cube, so it rests on flat faces.</summary>
    public static Mesh Pebble(float size)
    {
        var m = Sphere(6, 8, size);
        var p = (Vector3[])m.Positions.Clone();
        float h = size * 0.7f;
        for (int i = 0; i < p.Length; i++) p[i] = Vector3.Clamp(p[i], new Vector3(-h), new Vector3(h));
        m.SetVertices(p);
        return m;
    }
}

/// <summary>
/// One physics step of a scene with 200 convex pebbles resting on the ground and 50 falling onto it
/// elsewhere; a pebble that lands is lifted back up, so 50 are always falling or landing and contact
/// episodes keep beginning. <see cref="RestingAsleep"/> false keeps the resting ones awake (Jitter may
/// not put them to sleep), the worst case of a pile of fresh cut pieces.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Runtime _runtime = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Rigidbody> _falling = new();
    private int _step;

    [Params(true, false)]
    public bool RestingAsleep { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _physics = _runtime.Physics;
        _physics.JitterWorld.AllowDeactivation = RestingAsleep;
        var ground = _runtime.CreateObject("Ground", new Vector3(0f, -0.5f, 0f), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        var pebble = PhysicsBenchMeshes.Pebble(0.4f);
        for (int i = 0; i < 200; i++)
        {
            var o = _runtime.CreateObject("Resting", new Vector3(i % 20 * 1.2f - 12f, 0.45f, i / 20 * 1.2f - 6f), Quaternion.Identity);
            o.AddComponent<MeshCollider>().Mesh = pebble;
            o.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 50; i++)
        {
            var o = _runtime.CreateObject("Falling", FallStart(i), Quaternion.Identity);
            o.AddComponent<MeshCollider>().Mesh = pebble;
            _falling.Add(o.AddComponent<Rigidbody>());
        }
        // Let the pile settle and fall asleep.
        for (int i = 0; i < 300; i++) Step();
    }

    private static Vector3 FallStart(int i) => new(40f + i % 10 * 1.5f, 3f + i % 7, i / 10 * 1.5f - 4f);

    [Benchmark]
    public void Step()
    {
        _physics.Step(0.02f);
        _physics.DispatchContacts();
        _step++;
        for (int i = 0; i < _falling.Count; i++)
        {
            var rb = _falling[i];
            if (rb.Position.Y > 0.3f) continue; // not yet down on the ground
            rb.Transform.Position = FallStart(i + _step);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}

/// <summary>
/// The convex collider of a cut piece: the upper half of a ~2,000-triangle sphere or capsule mesh.
/// Against Jitter's own point-cloud shape built from every point of the piece.
/// </summary>
[MemoryDiagnoser]
public class PhysicsConvexBuilderBench
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private JVector[] _jitterPoints = Array.Empty<JVector>();

    [Params("sphere", "capsule")]
    public string Piece { get; set; } = "sphere";

    [GlobalSetup]
    public void Setup()
    {
        var whole = Piece == "sphere" ? PhysicsBenchMeshes.Sphere(32, 32, 0.6f) : PhysicsBenchMeshes.Capsule(32, 32, 0.4f, 1.8f);
        var half = PhysicsBenchMeshes.UpperHalf(whole);
        _points = half.Positions;
        _jitterPoints = _points.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
    }

    [Benchmark(Description = "plan + shape (reduced hull)")]
    public RigidBodyShape? BuildReduced()
    {
        var plan = ConvexColliderBuilder.Plan(_points, Vector3.One);
        return ConvexColliderBuilder.CreateShape(plan, out _, out _);
    }

    [Benchmark(Baseline = true, Description = "Jitter PointCloudShape of all points")]
    public RigidBodyShape JitterPointCloud() => new PointCloudShape(_jitterPoints);
}
