/*
 * Checks what DrawListBuilder puts into a DrawList for one camera: which renderers survive
 * culling, in what order surfaces and particles come, and how sub-meshes, blob shadows and trails
 * turn into entries. Tests fill a new runtime through SceneFixture, run the Build helper and read
 * the list's collections. Two tests follow visibility from frame to frame instead, so they keep
 * one builder throughout and count OnBecameInvisible calls with a small component. The camera
 * stands at z -19.82 facing +z, so a larger z means farther away.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Calls BeginFrame before Build and fills a new list on every call. Leave the builder out for
    /// a single frame; pass one in when several frames must share it, as the visibility test does.
    /// </summary>
    private static DrawList Build(Runtime rt, Camera cam, DrawListBuilder? builder = null)
    {
        builder ??= new DrawListBuilder();
        var list = new DrawList();
        builder.BeginFrame();
        builder.Build(rt, cam, SceneFixture.Screen, list);
        return list;
    }

    [Fact]
    public void Only_renderers_inside_the_view_are_drawn()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var seen = SceneFixture.Box(rt, "seen", SceneFixture.InView());
        SceneFixture.Box(rt, "behind", new Vector3(0f, 14f, -30f));
        SceneFixture.Box(rt, "far left", new Vector3(-40f, 10f, -4.5f));
        SceneFixture.Box(rt, "under the ground", new Vector3(0f, -30f, 0f));
        // Placed in view on purpose, so that Enabled = false is what keeps it out. It doesn't
        // count as culled: the expected 3 are the boxes behind, far left and under the ground.
        var hidden = SceneFixture.Box(rt, "disabled", SceneFixture.InView(1f));
        hidden.Enabled = false;

        var list = Build(rt, cam);

        Assert.Equal(new[] { seen }, list.Opaque.Select(d => d.Renderer));
        Assert.Equal(3, list.Culled);
    }

    [Fact]
    public void Transparent_surfaces_come_back_to_front_and_opaque_ones_front_to_back()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        // Two routes into the transparent list: an alpha of 0.5 without the flag, and the flag on
        // an opaque white.
        var glass = new Material("glass", new Color(1f, 1f, 1f, 0.5f));
        var flagged = new Material("flagged", Color.White) { Transparent = true };
        foreach (var z in new[] { -8f, 4f, -2f })
        {
            SceneFixture.Box(rt, $"glass {z}", new Vector3(0f, 10f, z), glass);
            SceneFixture.Box(rt, $"stone {z}", new Vector3(2f, 10f, z));
        }
        SceneFixture.Box(rt, "flagged", new Vector3(-2f, 10f, 0f), flagged);

        var list = Build(rt, cam);

        // Farthest first by z: 4, 0 (flagged), -2, -8. The opaque boxes run the other way, from -8
        // to 4.
        Assert.Equal(new[] { "glass 4", "flagged", "glass -2", "glass -8" }, list.Transparent.Select(d => d.Renderer.Name));
        Assert.Equal(new[] { "stone -8", "stone -2", "stone 4" }, list.Opaque.Select(d => d.Renderer.Name));
    }

    [Fact]
    public void Each_sub_mesh_is_drawn_with_its_own_material_and_the_last_material_repeats()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var mesh = SceneFixture.Cube();
        var tris = mesh.GetTriangles(0);
        // The cube's 36 indices are cut into three runs of 12, four triangles each. With two
        // materials, sub-mesh 2 has none of its own and takes the last one, cap.
        mesh.SetSubMeshes(new[] { tris[..12], tris[12..24], tris[24..] });
        var r = SceneFixture.Box(rt, "cut", SceneFixture.InView(), mesh: mesh);
        var skin = new Material("skin", Color.Red);
        var cap = new Material("cap", Color.Yellow);
        r.Materials = new[] { skin, cap };

        var list = Build(rt, cam);

        // Sorted by sub-mesh because the three entries come from one renderer and their order in
        // the list isn't under test.
        Assert.Equal(new[] { (0, skin), (1, cap), (2, cap) }, list.Opaque.Select(d => (d.SubMesh, d.Material)).OrderBy(x => x.SubMesh));
    }

    private sealed class InvisibleCounter : Component
    {
        public int Count;
        protected internal override void OnBecameInvisible() => Count++;
    }

    [Fact]
    public void Leaving_every_view_is_reported_once_and_only_after_being_seen()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var piece = SceneFixture.Box(rt, "piece", SceneFixture.InView());
        var counter = piece.GameObject.AddComponent<InvisibleCounter>();
        var never = SceneFixture.Box(rt, "spawned off screen", new Vector3(-40f, 0f, 0f));
        var neverCounter = never.GameObject.AddComponent<InvisibleCounter>();
        var builder = new DrawListBuilder();

        // One frame as a host would run it: the build works out what is in view, then
        // ReportVisibility passes on the changes.
        void Frame()
        {
            Build(rt, cam, builder);
            builder.ReportVisibility(rt);
        }

        Frame();
        Assert.True(piece.IsVisible);
        piece.Transform.Position = new Vector3(0f, -40f, 0f);
        Frame();
        // A second frame out of view must leave the count at 1, since the piece was already
        // reported as gone.
        Frame();
        Assert.False(piece.IsVisible);
        Assert.Equal(1, counter.Count);
        Assert.False(never.IsVisible);
        Assert.Equal(0, neverCounter.Count);
    }

    [Fact]
    public void A_host_without_a_renderer_can_still_work_out_visibility()
    {
        using var rt = SceneFixture.NewRuntime();
        // The camera isn't handed on: UpdateVisibility gets the runtime and a screen size, so it
        // has to find this camera in the runtime.
        SceneFixture.GameCamera(rt);
        var piece = SceneFixture.Box(rt, "piece", SceneFixture.InView());
        var counter = piece.GameObject.AddComponent<InvisibleCounter>();
        var builder = new DrawListBuilder();
        builder.UpdateVisibility(rt, SceneFixture.Screen);
        // Behind the camera, which stands at z -19.82, so the second update sees the piece leave
        // the view.
        piece.Transform.Position = new Vector3(0f, 10f, -60f);
        builder.UpdateVisibility(rt, SceneFixture.Screen);
        Assert.Equal(1, counter.Count);
    }

    /// <summary>
    /// With no explicit radius, raising the box from 0 to 5 widens the shadow from 0.575 to
    /// 0.675625 (a factor of 1.175) and cuts its alpha to a quarter. An explicit radius of 2 is
    /// used as given.
    /// </summary>
    [Theory]
    // height of the box's bottom above the ground, explicit radius, expected radius, expected alpha (× opacity)
    [InlineData(0f, 0f, 0.575f, 1f)]
    [InlineData(0f, 2f, 2f, 1f)]
    [InlineData(5f, 0f, 0.675625f, 0.25f)]
    [InlineData(12f, 0f, 0f, 0f)]
    public void Blob_shadows_lie_on_the_ground_and_fade_with_height(float height, float radius, float expectedRadius, float expectedAlpha)
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        // The position is the cube's centre, half a unit above its bottom, hence the + 0.5.
        var r = SceneFixture.Box(rt, "enemy", new Vector3(1f, height + 0.5f, 5f));
        r.BlobShadow = true;
        r.BlobShadowRadius = radius;
        var settings = RenderSettings.Of(rt);

        var list = Build(rt, cam);

        // A shadow faded to nothing is left out of the list, not listed with alpha 0.
        if (expectedAlpha == 0f)
        {
            Assert.Empty(list.Shadows);
            return;
        }
        var s = Assert.Single(list.Shadows);
        Assert.Equal(new Vector3(1f, settings.GroundHeight, 5f), s.Center);
        Assert.Equal(expectedRadius, s.Radius, 3);
        Assert.Equal(expectedAlpha * settings.ShadowOpacity, s.Alpha, 3);
    }

    [Fact]
    public void Particles_are_listed_back_to_front_with_their_colour_and_size_over_life()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var o = rt.CreateObject("burst", SceneFixture.InView(), Quaternion.Identity);
        var ps = o.AddComponent<ParticleSystem>();
        // Keeps the system from starting by itself, so the 50 particles from Emit are the whole
        // count.
        ps.PlayOnAwake = false;
        ps.StartSpeed = 6f;
        ps.SpreadAngle = 180f;
        ps.StartLifetime = 2f;
        ps.StartSize = 0.4f;
        ps.SizeOverLifeEnd = 0f;
        ps.Emit(50);
        ps.Simulate(0.5f);

        var list = Build(rt, cam);

        Assert.Equal(50, list.Particles.Count);
        Assert.Equal(list.Particles.Select(p => p.Depth).OrderDescending(), list.Particles.Select(p => p.Depth));
        // After 0.5 s of a 2 s life a particle is a quarter through: 0.4 shrinking to 0 gives 0.4
        // × 0.75 = 0.3. Alpha has likewise fallen from 1 to 0.75.
        Assert.All(list.Particles, p => Assert.Equal(0.3f, p.Size, 4));
        Assert.All(list.Particles, p => Assert.Equal(0.75f, p.Color.A, 4));
    }

    [Fact]
    public void A_trail_becomes_a_strip_facing_the_camera_narrowing_towards_its_tail()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var trail = rt.CreateObject("blade", SceneFixture.InView(), Quaternion.Identity).AddComponent<TrailRenderer>();
        trail.Time = 1f;
        trail.StartWidth = 0.6f;
        trail.EndWidth = 0f;
        // Eleven points from x = -3 to x = 3, stamped 0 s to 0.5 s. Each gives two vertices, one
        // per edge of the strip, hence the 22 below.
        for (int i = 0; i <= 10; i++) trail.Sample(new Vector3(-3f + i * 0.6f, 10f, -6f), i * 0.05f);
        // Switched off before the frames run, so the strip is made of the sampled points alone.
        trail.Emitting = false;
        rt.RunFrames(5, 0.1f); // game time 0.5 s: the oldest point is half its life old
        var list = Build(rt, cam);

        var ribbon = Assert.Single(list.Ribbons);
        Assert.Equal(22, ribbon.Count);
        // Vertices follow the samples from oldest to newest: the first pair is the tail and the
        // pair at 20 and 21 is the head. First is the ribbon's offset into the shared vertex list.
        var head = (list.RibbonVertices[ribbon.First + 20].Position, list.RibbonVertices[ribbon.First + 21].Position);
        var tail = (list.RibbonVertices[ribbon.First].Position, list.RibbonVertices[ribbon.First + 1].Position);
        // The newest point was sampled at 0.5 s, the current game time, so its age is 0 and it has
        // the full StartWidth.
        Assert.Equal(0.6f, Vector3.Distance(head.Item1, head.Item2), 3);
        Assert.True(Vector3.Distance(tail.Item1, tail.Item2) < 0.6f);
        // Across the strip is perpendicular both to the trail and to the line of sight.
        var across = Vector3.Normalize(head.Item2 - head.Item1);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitX), 3);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Normalize(cam.Transform.Position - new Vector3(3f, 10f, -6f))), 3);
    }
}
