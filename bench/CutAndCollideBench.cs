/*
 * Times three growing shares of one kill, so the difference between two results is the cost of the
 * step added. Setup merges six primitives into one mesh and keeps the enemy and the cut material
 * in fields; each benchmark then cuts that enemy along the same tilted plane. CutOnly stops at the
 * hulls, CutAndCreatePieces makes objects from them, and CutAndBuildColliders also gives those
 * objects colliders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;

namespace TowerBlade.Bench;

/// <summary>
/// What one kill costs: cutting a ~2,000-triangle enemy figure in two and giving both pieces their
/// convex colliders.
/// </summary>
[MemoryDiagnoser]
public class CutAndCollideBench
{
    private Runtime _runtime = null!;
    private GameObject _enemy = null!;
    private Material _flesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _flesh = new Material("flesh", new Color(1f, 0.4f, 0.35f));
        var parts = new[]
        {
            new MeshPart(MeshBuilder.Capsule(0.45f, 1.6f, 24, 8), new Vector3(0f, 1.6f, 0f), Quaternion.Identity, Vector3.One),
            new MeshPart(MeshBuilder.Sphere(0.35f, 20, 14), new Vector3(0f, 2.8f, 0f), Quaternion.Identity, Vector3.One),
            new MeshPart(MeshBuilder.Capsule(0.14f, 1.0f, 12, 4), new Vector3(-0.65f, 1.9f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), Vector3.One),
            new MeshPart(MeshBuilder.Capsule(0.14f, 1.0f, 12, 4), new Vector3(0.65f, 1.9f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), Vector3.One),
            new MeshPart(MeshBuilder.Capsule(0.17f, 1.0f, 12, 4), new Vector3(-0.25f, 0.5f, 0f), Quaternion.Identity, Vector3.One),
            new MeshPart(MeshBuilder.Capsule(0.17f, 1.0f, 12, 4), new Vector3(0.25f, 0.5f, 0f), Quaternion.Identity, Vector3.One),
        };
        var mesh = MeshBuilder.Merge(parts);
        _enemy = _runtime.CreateObject("enemy");
        _enemy.AddComponent<MeshFilter>().Mesh = mesh;
        _enemy.AddComponent<MeshRenderer>().Material = new Material("skin", Color.White);
        Triangles = mesh.TriangleCount;
    }

    public int Triangles { get; private set; }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// The plane has to yield a hull: Cut may return null, which would end here in a
    /// NullReferenceException.
    /// </summary>
    [Benchmark]
    public int CutOnly() => Slicer.Cut(_enemy, new Vector3(0f, 1.7f, 0f), Vector3.Normalize(new Vector3(0.3f, 1f, 0f)), _flesh)!.UpperHull.VertexCount;

    [Benchmark]
    public int CutAndCreatePieces()
    {
        var hull = Slicer.Cut(_enemy, new Vector3(0f, 1.7f, 0f), Vector3.Normalize(new Vector3(0.3f, 1f, 0f)), _flesh)!;
        var upper = hull.CreateUpperHull(_enemy, _flesh);
        var lower = hull.CreateLowerHull(_enemy, _flesh);
        // Both pieces go within the invocation that made them; left alive, they would pile up and
        // later invocations would be timed in a larger scene. The removal is therefore part of the
        // measured time.
        _runtime.Destroy(upper);
        _runtime.Destroy(lower);
        _runtime.Step(0f); // pieces are destroyed at the end of a frame, as in the game
        return 2;
    }

    [Benchmark]
    public int CutAndBuildColliders()
    {
        var hull = Slicer.Cut(_enemy, new Vector3(0f, 1.7f, 0f), Vector3.Normalize(new Vector3(0.3f, 1f, 0f)), _flesh)!;
        var upper = hull.CreateUpperHull(_enemy, _flesh);
        var lower = hull.CreateLowerHull(_enemy, _flesh);
        var a = ConvexColliderBuilder.AddFor(upper, hull.UpperHull);
        var b = ConvexColliderBuilder.AddFor(lower, hull.LowerHull);
        _runtime.Destroy(upper);
        _runtime.Destroy(lower);
        _runtime.Step(0f);
        // Gives 2 when both pieces got a collider; a null from AddFor counts as 0, so 1 means one
        // piece went without.
        return (a is null ? 0 : 1) + (b is null ? 0 : 1);
    }
}
