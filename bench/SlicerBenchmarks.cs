using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;

namespace TowerBlade.Bench;

/// <summary>
/// One cut of a UV sphere of about 500, 2,000 and 8,000 triangles, and of a baked posed figure, by a
/// tilted plane near the middle. The allocations reported are the two parts' meshes and nothing else;
/// <see cref="PooledCut"/> refills the parts into meshes from a pool (given back after each cut, as a
/// returned piece gives its part back) and allocates nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SlicerBenchmarks
{
    private Mesh _mesh = null!;
    private static readonly Vector3 Point = new(0.05f, 0.1f, -0.03f);
    private static readonly Vector3 Normal = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));

    [Params("sphere 480", "sphere 1984", "sphere 8064", "figure")]
    public string Shape { get; set; } = "sphere 480";

    [GlobalSetup]
    public void Setup()
    {
        _mesh = Shape switch
        {
            "sphere 480" => MeshBuilder.Sphere(1f, 16, 16),
            "sphere 1984" => MeshBuilder.Sphere(1f, 32, 32),
            "sphere 8064" => MeshBuilder.Sphere(1f, 64, 64),
            _ => Figure(),
        };
        Slicer.Cut(_mesh, Point, Normal); // warms the thread's buffers
        PooledCut(); // and the pool's two meshes
    }

    private readonly MeshPool _pool = new();

    [Benchmark]
    public SlicedHull? Cut() => Slicer.Cut(_mesh, Point, Normal);

    [Benchmark]
    public int PooledCut()
    {
        var hull = Slicer.Cut(_mesh, Point, Normal, null, _pool)!;
        int vertices = hull.UpperHull.VertexCount + hull.LowerHull.VertexCount;
        _pool.Return(hull.UpperHull);
        _pool.Return(hull.LowerHull);
        return vertices;
    }

    // Torso, head, two arms and two legs: 1,504 triangles in two materials.
    private static Mesh Figure()
    {
        var runtime = new Runtime();
        var skin = new Material("skin", Color.White);
        var cloth = new Material("cloth", Color.Blue);
        var root = runtime.CreateObject("figure");
        GameObject Part(string name, GameObject parent, Mesh mesh, Vector3 at, Vector3 euler, Material material)
        {
            var o = runtime.CreateObject(name, parent.Transform);
            o.Transform.LocalPosition = at;
            o.Transform.LocalEulerAngles = euler;
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().Material = material;
            return o;
        }
        var torso = Part("torso", root, MeshBuilder.Capsule(0.35f, 1.2f, 16, 6), new Vector3(0f, 1.2f, 0f), new Vector3(0f, 10f, 0f), cloth);
        Part("head", torso, MeshBuilder.Sphere(0.25f, 16, 12), new Vector3(0f, 0.85f, 0f), Vector3.Zero, skin);
        Part("arm", torso, MeshBuilder.Capsule(0.1f, 0.9f, 12, 4), new Vector3(0.45f, 0.1f, 0f), new Vector3(0f, 0f, 30f), skin);
        Part("arm", torso, MeshBuilder.Capsule(0.1f, 0.9f, 12, 4), new Vector3(-0.45f, 0.1f, 0f), new Vector3(0f, 0f, -30f), skin);
        Part("leg", root, MeshBuilder.Capsule(0.13f, 1f, 12, 4), new Vector3(0.18f, 0.5f, 0f), new Vector3(-15f, 0f, 0f), cloth);
        Part("leg", root, MeshBuilder.Capsule(0.13f, 1f, 12, 4), new Vector3(-0.18f, 0.5f, 0f), new Vector3(15f, 0f, 0f), cloth);
        return MeshBuilder.Bake(root).Mesh;
    }
}
