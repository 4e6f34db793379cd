using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

internal static class TestMeshes
{
    /// <summary>An axis-aligned box mesh centred on the origin.</summary>
    public static Mesh Cube(float size) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        var m = new Mesh("box");
        m.SetVertices(p);
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 });
        return m;
    }
}

internal static class TestPoints
{
    /// <summary>The vertices of a UV sphere (rings × segments quads) of radius <paramref name="r"/>.</summary>
    public static Vector3[] Sphere(int rings, int segments, float r)
    {
        var list = new List<Vector3>();
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings;
            for (int j = 0; j < segments; j++)
            {
                float u = 2f * MathF.PI * j / segments;
                list.Add(new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u)) * r);
            }
        }
        return list.ToArray();
    }

    /// <summary>The upper half of a sphere, cut at y = 0 (with the cut's rim).</summary>
    public static Vector3[] HalfSphere(float r) => Sphere(32, 32, r).Where(p => p.Y >= -1e-6f).Select(p => p with { Y = MathF.Max(p.Y, 0f) }).ToArray();

    /// <summary>A low-poly capsule (rings per cap, segments around) between two points.</summary>
    public static IEnumerable<Vector3> Capsule(Vector3 a, Vector3 b, float r, int rings = 3, int segments = 10)
    {
        var axis = Vector3.Normalize(b - a);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, axis);
        for (int cap = 0; cap < 2; cap++)
        {
            var c = cap == 0 ? b : a;
            float sign = cap == 0 ? 1f : -1f;
            for (int i = 0; i <= rings; i++)
            {
                float v = MathF.PI / 2f * i / rings;
                for (int j = 0; j < segments; j++)
                {
                    float u = 2f * MathF.PI * j / segments;
                    yield return c + axis * (sign * r * MathF.Sin(v)) + (side * MathF.Cos(u) + up * MathF.Sin(u)) * (r * MathF.Cos(v));
                }
            }
        }
    }

    /// <summary>A training-dummy-like figure about 3 tall: a body, a bar of arms across it and a head.</summary>
    public static Vector3[] Figure() =>
        Capsule(new Vector3(0f, 0.4f, 0f), new Vector3(0f, 1.6f, 0f), 0.42f)
            .Concat(Capsule(new Vector3(-0.75f, 1.4f, 0f), new Vector3(0.75f, 1.4f, 0f), 0.13f, 2, 8))
            .Concat(Sphere(5, 10, 0.33f).Select(p => p + new Vector3(0f, 2.3f, 0f)))
            .ToArray();

    public static Vector3[] Grid(int n, Vector3 a, Vector3 b, Vector3 origin)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < n; i++)
        for (int k = 0; k < n; k++)
            list.Add(origin + a * (i / (n - 1f)) + b * (k / (n - 1f)));
        return list.ToArray();
    }

    public static Vector3[] CubeCorners(float size, Vector3 center)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < 8; i++)
            list.Add(center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size);
        return list.ToArray();
    }

    public static Mesh AsMesh(Vector3[] points)
    {
        var m = new Mesh("points");
        m.SetVertices(points);
        return m;
    }
}
