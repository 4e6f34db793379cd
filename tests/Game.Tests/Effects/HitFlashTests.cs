using TowerBlade.Engine;
using TowerBlade.Game.Effects;

namespace TowerBlade.Game.Tests.Effects;

public sealed class HitFlashTests
{
    private static readonly Color Own = new(0.1f, 0.2f, 0.3f);

    private static MeshRenderer Part(Runtime rt, string name, GameObject parent)
    {
        var o = rt.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// A flash clears the renderers it lit and nothing else: a part that left the enemy during the
    /// flash (a dropped bomb) goes plain too; a part switched off at the hit and a part that joined
    /// during the flash keep the glow they had of their own. The next flash, on another enemy, reuses
    /// what the first one kept and reaches that enemy alone.
    /// </summary>
    [Fact]
    public void A_flash_clears_exactly_the_renderers_it_lit()
    {
        using var rt = new Runtime();
        var a = rt.CreateObject("a");
        var body = a.AddComponent<MeshRenderer>();
        var bomb = Part(rt, "bomb", a);
        var hidden = Part(rt, "hidden", a);
        hidden.Glow = Own;
        hidden.GameObject.SetActive(false);
        var b = rt.CreateObject("b");
        var bBody = b.AddComponent<MeshRenderer>();
        var bArm = Part(rt, "arm", b);

        HitFlash.Flash(a);
        Assert.Equal(HitFlash.Glow, body.Glow);
        Assert.Equal(HitFlash.Glow, bomb.Glow);
        Assert.Equal(Own, hidden.Glow);
        Assert.Equal(Color.Black, bBody.Glow);
        bomb.Transform.SetParent(null, true);
        var late = Part(rt, "late", a);
        late.Glow = Own;
        rt.RunSeconds(HitFlash.Duration + 0.05f);
        Assert.Equal(Color.Black, body.Glow);
        Assert.Equal(Color.Black, bomb.Glow);
        Assert.Equal(Own, hidden.Glow);
        Assert.Equal(Own, late.Glow);

        body.Glow = Own;
        HitFlash.Flash(b);
        Assert.Equal(HitFlash.Glow, bBody.Glow);
        Assert.Equal(HitFlash.Glow, bArm.Glow);
        rt.RunSeconds(HitFlash.Duration + 0.05f);
        Assert.Equal(Color.Black, bBody.Glow);
        Assert.Equal(Color.Black, bArm.Glow);
        Assert.Equal(Own, body.Glow);
    }
}
