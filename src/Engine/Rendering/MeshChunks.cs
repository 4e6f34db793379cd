using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Splits a big sub-mesh into pieces by squares of its own ground (x and z in its local frame), so a
/// renderer can leave out the pieces outside the view. The scenery is merged into few meshes that
/// lie all round the tower (the props and far hills of an environment), of which the camera sees a
/// wedge: drawn whole, every triangle of them goes through the vertex work every frame.
/// </summary>
public static class MeshChunks
{
    /// <summary>The side of a square, in local units (metres for the game's scenery).</summary>
    public const float Size = 16f;

    /// <summary>Sub-meshes with fewer triangles than this are not worth splitting.</summary>
    public const int MinTriangles = 1024;

    /// <summary>
    /// The triangles of the sub-mesh grouped by the square their centre lies in, each group three
    /// indices a triangle in the sub-mesh's own order; null when the sub-mesh stays whole (few
    /// triangles, or no wider than two squares).
    /// </summary>
    public static List<int[]>? Split(Mesh mesh, int subMesh) => Split(mesh, mesh.Triangles(subMesh));

    /// <summary>The same for a list of the mesh's triangles (three indices each) instead of a whole sub-mesh.</summary>
    public static List<int[]>? Split(Mesh mesh, ReadOnlySpan<int> tris)
    {
        if (!Splits(mesh, tris, out var min)) return null;
        var pos = mesh.Positions;

        var squares = new Dictionary<(int X, int Z), List<int>>();
        var order = new List<List<int>>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var c = (pos[tris[t]] + pos[tris[t + 1]] + pos[tris[t + 2]]) / 3f;
            var key = ((int)MathF.Floor((c.X - min.X) / Size), (int)MathF.Floor((c.Z - min.Z) / Size));
            if (!squares.TryGetValue(key, out var list))
            {
                list = new List<int>();
                squares.Add(key, list);
                order.Add(list);
            }
            list.Add(tris[t]);
            list.Add(tris[t + 1]);
            list.Add(tris[t + 2]);
        }
        if (order.Count < 2) return null;
        var result = new List<int[]>(order.Count);
        foreach (var list in order) result.Add(list.ToArray());
        return result;
    }

    /// <summary>Whether <see cref="Split(Mesh, ReadOnlySpan{int})"/> would split these triangles, without making the pieces.</summary>
    public static bool Splits(Mesh mesh, ReadOnlySpan<int> tris) => Splits(mesh, tris, out _);

    private static bool Splits(Mesh mesh, ReadOnlySpan<int> tris, out Vector3 min)
    {
        min = default;
        if (tris.Length / 3 < MinTriangles) return false;
        var pos = mesh.Positions;
        min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in tris)
        {
            min = Vector3.Min(min, pos[i]);
            max = Vector3.Max(max, pos[i]);
        }
        return max.X - min.X > 2f * Size || max.Z - min.Z > 2f * Size;
    }
}
