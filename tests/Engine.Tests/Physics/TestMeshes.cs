/*
 * Builds box meshes for tests from eight shared corners and twelve triangles.
 */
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
        // Bits 0, 1 and 2 of the index choose the sign of x, y and z: corner 5 is (+x, -y, +z).
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        var m = new Mesh("box");
        m.SetVertices(p);
        // Two triangles per face, in the order -z, +z, -y, +y, -x, +x, wound so that the
        // right-hand rule gives normals pointing outwards. Triangle 0, 2, 1 gives -z.
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 });
        return m;
    }
}
