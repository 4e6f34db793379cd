using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// One sub-mesh unrolled for the GPU in the flat low-poly look: three vertices of its own per
/// triangle, each carrying the triangle's face normal, so lighting is constant across a face.
/// Positions and normals stay in the mesh's local game frame (the mirror comes with the model
/// matrix, see <see cref="GlSpace"/>), but because that mirror turns every face inside out the
/// triangles are emitted with the winding OpenGL calls front: counter-clockwise seen from outside
/// once mirrored. "Outside" is where the mesh's own normals point (or, without normals, where the
/// triangle's (b−a)×(c−a) points, the rule the mesh builders follow).
/// </summary>
public sealed class FlatMesh
{
    private FlatMesh(int triangles)
    {
        TriangleCount = triangles;
        Positions = new float[triangles * 9];
        Normals = new float[triangles * 9];
        Uvs = new float[triangles * 6];
        Colors = new byte[triangles * 12];
    }

    public int TriangleCount { get; }
    public int VertexCount => TriangleCount * 3;
    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }
    public float[] Normals { get; }
    /// <summary>u, v per vertex.</summary>
    public float[] Uvs { get; }
    /// <summary>r, g, b, a bytes per vertex.</summary>
    public byte[] Colors { get; }

    public static FlatMesh From(Mesh mesh, int subMesh)
    {
        var tris = mesh.Triangles(subMesh);
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var flat = new FlatMesh(tris.Length / 3);
        int v = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            bool reversed = FacesIn(pos, nor, a, b, c, out var face, out var given);
            float len = face.Length();
            Vector3 n;
            if (len > 1e-12f) n = (reversed ? -face : face) / len;
            else n = given.LengthSquared() > 1e-12f ? Vector3.Normalize(given) : Vector3.UnitY;
            // Mirrored, (a, c, b) is counter-clockwise from outside for a triangle whose (b−a)×(c−a) is out.
            if (reversed) (b, c) = (c, b);
            Put(flat, v++, a, pos, uv, col, n);
            Put(flat, v++, c, pos, uv, col, n);
            Put(flat, v++, b, pos, uv, col, n);
        }
        return flat;
    }

    /// <summary>
    /// Whether the triangle (a, b, c) is wound inwards: which way is out is where the mesh's normals at
    /// its corners point when it has them, else where its own (b−a)×(c−a) points (<paramref name="face"/>;
    /// <paramref name="given"/> is the sum of the corners' normals).
    /// </summary>
    internal static bool FacesIn(Vector3[] pos, Vector3[] nor, int a, int b, int c, out Vector3 face, out Vector3 given)
    {
        face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        given = nor[a] + nor[b] + nor[c];
        return given.LengthSquared() > 1e-12f && Vector3.Dot(face, given) < 0f;
    }

    private static void Put(FlatMesh f, int v, int i, Vector3[] pos, Vector2[] uv, Color[] col, Vector3 n)
    {
        var p = pos[i];
        f.Positions[v * 3] = p.X;
        f.Positions[v * 3 + 1] = p.Y;
        f.Positions[v * 3 + 2] = p.Z;
        f.Normals[v * 3] = n.X;
        f.Normals[v * 3 + 1] = n.Y;
        f.Normals[v * 3 + 2] = n.Z;
        var t = uv[i];
        f.Uvs[v * 2] = t.X;
        f.Uvs[v * 2 + 1] = t.Y;
        var c = col[i];
        f.Colors[v * 4] = ToByte(c.R);
        f.Colors[v * 4 + 1] = ToByte(c.G);
        f.Colors[v * 4 + 2] = ToByte(c.B);
        f.Colors[v * 4 + 3] = ToByte(c.A);
    }

    public static byte ToByte(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
}
