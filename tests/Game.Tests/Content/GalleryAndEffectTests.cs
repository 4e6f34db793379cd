/*
 * Runs effect templates, floating text and the gallery scene in a real runtime and checks what
 * shows after a set number of frames. Each test makes its own runtime, makes it current, registers
 * the scenes it needs and then steps frames by hand, so time passes only through RunFrames.
 * ThrowComponentErrors is on, so an error inside a component surfaces as a test failure. Effects
 * are judged by live particle counts, text by its scale, the gallery by page numbers and the log.
 */
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Content;

public class GalleryAndEffectTests
{
    public static TheoryData<string> Effects() => new()
    {
        EffectModels.JuiceOf(EnemyModels.Grunt), EffectModels.Flash, EffectModels.MiniFlash, EffectModels.Explosion,
        EffectModels.BalloonBurst, EffectModels.SliceLight,
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_plays_when_shown_and_is_spent_within_the_time_it_is_kept(string template)
    {
        using var runtime = new Runtime { ThrowComponentErrors = true };
        using var _ = runtime.MakeCurrent();
        ContentScenes.Register(runtime);
        var fx = runtime.Instantiate(template, new Vector3(0f, 2f, -4f), Quaternion.Identity);
        runtime.RunFrames(8);
        var systems = fx.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.True(systems.Sum(p => p.ParticleCount) > 0, $"{template} showed nothing");
        // A looping system keeps emitting, so one of them in the effect waives the check that the
        // count falls to zero.
        bool looping = systems.Any(p => p.Looping);
        runtime.RunFrames(150); // 2.5 s, the longest an effect is kept
        if (!looping) Assert.Equal(0, systems.Sum(p => p.ParticleCount));
        // Shown again, as the pool hands it out again, it plays again.
        fx.SetActive(false);
        fx.SetActive(true);
        runtime.RunFrames(8);
        Assert.True(systems.Sum(p => p.ParticleCount) > 0, $"{template} did not replay");
    }

    [Fact]
    public void The_fireworks_wait_to_be_played_and_the_floating_text_pops_in_from_nothing()
    {
        using var runtime = new Runtime { ThrowComponentErrors = true };
        using var _ = runtime.MakeCurrent();
        ContentScenes.Register(runtime);
        var show = runtime.Instantiate(EffectModels.Fireworks);
        runtime.RunFrames(90);
        // The array is fetched once and read again after Play, so both counts come from the same
        // systems.
        var shells = show.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(0, shells.Sum(p => p.ParticleCount));
        EffectModels.Play(show);
        runtime.RunFrames(90);
        Assert.True(shells.Sum(p => p.ParticleCount) > 0);

        var text = runtime.Instantiate(EffectModels.FloatingText);
        text.SetActive(false);
        // Zeroed while inactive, so a scale near 1 at the end can only come from the pop-in that
        // activation starts.
        text.Transform.LocalScale = Vector3.Zero;
        text.SetActive(true);
        runtime.RunFrames(1);
        Assert.InRange(text.Transform.LocalScale.X, 0f, 0.9f);
        runtime.RunFrames(30);
        Assert.InRange(text.Transform.LocalScale.X, 0.99f, 1.01f);
    }

    [Fact]
    public void The_gallery_pages_through_every_page_and_back_without_an_error()
    {
        using var runtime = new Runtime { ThrowComponentErrors = true };
        using var _ = runtime.MakeCurrent();
        GalleryScene.Register(runtime);
        runtime.LoadSceneNow(GalleryScene.Name);
        runtime.RunFrames(20);
        var next = runtime.FindAll<UiButton>().Single(b => b.Name == "Next");
        // The opening page counts as seen, so the clicks make one reading more than there are
        // pages. With 5 pages, 5 clicks give 6 readings, and the set holds 5 only if one page
        // comes round again.
        var seen = new HashSet<int> { GalleryScene.PageOf(runtime) };
        for (int i = 0; i < GalleryScene.PageCount; i++)
        {
            next.Click();
            runtime.RunFrames(20);
            seen.Add(GalleryScene.PageOf(runtime));
            Assert.NotEmpty(runtime.FindAll<MeshRenderer>());
        }
        Assert.Equal(GalleryScene.PageCount, seen.Count);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
