using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Engine.Meshes;
using TowerBlade.Engine.Rendering;

namespace TowerBlade.Game.Tests.Rendering;

/// <summary>
/// The GPU copies of meshes whose shared corners were made ahead on the thread pool: each copy is
/// the mesh as it is when uploaded, whatever was made ahead of it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MeshUploadWindowTests
{
    public static TheoryData<string, bool, bool, bool> Cases => new()
    {
        // mesh, made ahead textured, edited after, uploaded textured
        { "box", false, false, false },
        { "box", true, false, true },
        { "box", true, false, false },
        { "box", false, false, true },
        { "box", false, true, false },
        { "box", true, true, true },
        { "wide sphere", false, false, false },
        { "wide sphere", false, true, false },
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => Painted(MeshBuilder.Box(new Vector3(1f, 2f, 3f))),
        // Over a thousand triangles spread wider than two squares: uploaded in pieces.
        _ => Painted(MeshBuilder.Sphere(40f, 48, 24)),
    };

    /// <summary>A colour by position: a plain copy shares the corners of a position, a textured one keeps each face's texture coordinates apart.</summary>
    private static Mesh Painted(Mesh m)
    {
        var colors = new Color[m.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            var p = m.Positions[i];
            colors[i] = new Color(p.X > 0f ? 1f : 0.2f, p.Y > 0f ? 0.8f : 0.3f, p.Z > 0f ? 0.6f : 0.1f);
        }
        m.SetVertices(m.Positions.AsSpan(0, m.VertexCount).ToArray(), m.Normals.AsSpan(0, m.VertexCount).ToArray(), m.Uvs.AsSpan(0, m.VertexCount).ToArray(), colors);
        return m;
    }

    /// <summary>Another shape in place: a wedge of the old one's first triangles, moved.</summary>
    private static void Edit(Mesh m)
    {
        var tris = m.Triangles(0)[..(m.IndexCount(0) / 2 / 3 * 3)].ToArray();
        var pos = m.Positions.AsSpan(0, m.VertexCount).ToArray();
        for (int i = 0; i < pos.Length; i++) pos[i] += new Vector3(0.25f * (i % 4), 1f, 0f);
        m.SetVertices(pos, null, m.Uvs.AsSpan(0, m.VertexCount).ToArray(), m.Colors.AsSpan(0, m.VertexCount).ToArray());
        m.SetTriangles(tris);
    }

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_copy_made_ahead_is_the_mesh_as_it_is_at_its_upload(string shape, bool aheadTextured, bool editedAfter, bool textured)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        (int Vertices, int Triangles)[]? got = null, want = null;
        bool leftAhead = true;
        int rc = DesktopHost.Run(runtime, new WindowedOptions
        {
            Width = 360,
            Height = 640,
            Fullscreen = false,
            Frames = 1,
            Audio = false,
            Texts = Array.Empty<string>(),
            OnStart = (_, _) =>
            {
                using var cache = new GpuMeshCache();
                var mesh = Make(shape);
                cache.Prepare(mesh, aheadTextured);
                // Made before the edit, as the scene's first frame finds them.
                cache.FinishAhead();
                if (editedAfter) Edit(mesh);
                Assert.True(cache.TryGet(mesh, 0, 1, textured, opaque: true, out var pieces));
                got = pieces.Select(p => (p.Mesh.VertexCount, p.Mesh.TriangleCount)).ToArray();
                leftAhead = cache.HasAhead(mesh) && aheadTextured == textured;
                var chunks = MeshChunks.Split(mesh, 0);
                want = (chunks is null ? [SharedMesh.From(mesh, 0, textured)] : chunks.Select(c => SharedMesh.From(mesh, c, textured)))
                    .Select(s => (s.VertexCount, s.TriangleCount)).ToArray();
            },
        });

        Assert.Equal(0, rc);
        Assert.NotNull(want);
        if (shape != "box") Assert.True(want.Length > 1, "the wide sphere should be uploaded in pieces");
        Assert.Equal(want, got);
        Assert.False(leftAhead, "corners made ahead for the copy that was uploaded are still held");
    }
}
