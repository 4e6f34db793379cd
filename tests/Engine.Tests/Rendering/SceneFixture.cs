using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

/// <summary>The game's camera (looking at the tower face from the south) and small objects to put before it.</summary>
internal static class SceneFixture
{
    public static readonly Vector2 Screen = new(540f, 960f);

    public static Runtime NewRuntime() => new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public static Camera GameCamera(Runtime rt)
    {
        var o = rt.CreateObject("Main Camera", new Vector3(0f, 14.25f, -19.82f), Euler.ToQuaternion(10f, 0f, 0f));
        return o.AddComponent<Camera>();
    }

    /// <summary>A unit cube whose faces are wound so (b−a)×(c−a) points out, with matching normals.</summary>
    public static Mesh Cube()
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var tri = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = pos.Count;
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                pos.Add((n + u * su + v * sv) * 0.5f);
                nor.Add(n);
            }
            // Orient each triangle so its (b−a)×(c−a) is along n.
            bool along = Vector3.Dot(Vector3.Cross(u, v), n) > 0f;
            tri.AddRange(along ? new[] { b, b + 1, b + 2, b, b + 2, b + 3 } : new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        var m = new Mesh("cube");
        m.SetVertices(pos.ToArray(), nor.ToArray());
        m.SetTriangles(tri.ToArray());
        return m;
    }

    public static MeshRenderer Box(Runtime rt, string name, Vector3 at, Material? material = null, Mesh? mesh = null)
    {
        var o = rt.CreateObject(name, at, Quaternion.Identity);
        o.AddComponent<MeshFilter>().Mesh = mesh ?? Cube();
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material ?? new Material(name, Color.White);
        return r;
    }

    /// <summary>Somewhere on the tower face, well inside the view.</summary>
    public static Vector3 InView(float x = 0f, float y = 10f) => new(x, y, -4.5f);
}
