/*
 * Checks that Tint and Glow set on one renderer change its own draw entry and nothing else. Two
 * boxes share a material, one gets a look of its own, and the entries' colours and emissions are
 * compared with the material's. ClearLook must then bring the box back to the material as
 * authored.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class PerObjectLookTests
{
    [Fact]
    public void A_tint_flash_or_fade_on_one_renderer_leaves_another_sharing_its_material_as_authored()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var shared = new Material("flesh", new Color(0.8f, 0.4f, 0.2f)) { Emission = new Color(0.1f, 0f, 0f) };
        var hit = SceneFixture.Box(rt, "hit", SceneFixture.InView(), shared);
        var other = SceneFixture.Box(rt, "other", SceneFixture.InView(2f), shared);

        // The alpha of 0.25 also moves this box from the opaque list to the transparent one.
        hit.Tint = new Color(0.5f, 1f, 1f, 0.25f);
        hit.Glow = new Color(1f, 1f, 1f);

        var builder = new DrawListBuilder();
        var list = new DrawList();
        builder.BeginFrame();
        builder.Build(rt, cam, SceneFixture.Screen, list);

        var faded = Assert.Single(list.Transparent);
        Assert.Same(hit, faded.Renderer);
        // Tint multiplies the material's colour: 0.8 × 0.5 = 0.4 for red, 1 × 0.25 for alpha.
        Assert.Equal(new Color(0.4f, 0.4f, 0.2f, 0.25f), faded.Color);
        // Glow is added to the emission and not capped at 1: 0.1 + 1 = 1.1.
        Assert.Equal(new Color(1.1f, 1f, 1f), faded.Emission);

        var plain = Assert.Single(list.Opaque);
        Assert.Same(other, plain.Renderer);
        Assert.Equal(shared.Color, plain.Color);
        Assert.Equal(shared.Emission, plain.Emission);
        // The material itself was never touched.
        Assert.Equal(new Color(0.8f, 0.4f, 0.2f), shared.Color);

        hit.ClearLook();
        // The same list is filled again, so the faded entry of the first build must be gone from
        // it.
        builder.BeginFrame();
        builder.Build(rt, cam, SceneFixture.Screen, list);
        Assert.Empty(list.Transparent);
        Assert.All(list.Opaque, d => Assert.Equal(shared.Color, d.Color));
    }
}
