/*
 * Covers SoundManager's background music and how a single manager lives through scene loads. The
 * music tests use a SoundRig, whose manager is bare, so they add their own tracks. The lifetime
 * tests build a plain Runtime, register the manager and load a "Tower" scene that instantiates its
 * template; they step one frame after each load before judging which manager is left.
 */
using TowerBlade.Game.Audio;

namespace TowerBlade.Game.Tests.Audio;

public class MusicAndLifetimeTests
{
    private static List<string> Picks(int seed, int count)
    {
        using var rig = new SoundRig(seed);
        // At 9 s a track cannot run out within the 40 frames of a call, so a copy left over from
        // an earlier pick would still sound and fail the Single check.
        rig.Manager.gameMusics.AddRange(new[] { SoundRig.Clip("a", 9f), SoundRig.Clip("b", 9f), SoundRig.Clip("c", 9f) });
        var picks = new List<string>();
        for (int i = 0; i < count; i++)
        {
            rig.Manager.PlayGameMusic();
            var music = rig.Manager.music!;
            Assert.True(music.IsPlaying);
            Assert.Equal("music", music.OutputGroup);
            // One copy of the picked track, started just now: a new pick never layers over the last.
            var copy = Assert.Single(rig.Device.Sounding(music));
            Assert.Same(music.Clip, copy.Clip);
            Assert.Equal(rig.Now, copy.Start);
            picks.Add(music.Clip!.Name);
            // Moves the clock on, so that the next pass can tell a copy started just now from one
            // started a frame ago.
            rig.Frame();
        }
        return picks;
    }

    [Fact]
    public void The_music_is_drawn_from_every_track_by_the_seeded_random_and_a_replay_picks_the_same()
    {
        var picks = Picks(seed: 7, count: 40);
        Assert.Equal(new[] { "a", "b", "c" }, picks.Distinct().Order());
        Assert.Equal(picks, Picks(seed: 7, count: 40));
        // Single picks may agree between seeds, so the whole sequences of 40 are compared.
        Assert.NotEqual(picks, Picks(seed: 8, count: 40));
    }

    [Fact]
    public void Pausing_stops_the_music_and_with_no_tracks_nothing_starts()
    {
        using var rig = new SoundRig();
        rig.Manager.gameMusics.Add(SoundRig.Clip("a", 9f));
        rig.Manager.PlayGameMusic();
        rig.Manager.PauseMusic();
        Assert.False(rig.Manager.music!.IsPlaying);

        // The source still exists after the pause, so this shows that an empty list does not set
        // the earlier track going again.
        rig.Manager.gameMusics.Clear();
        rig.Manager.PlayGameMusic();
        Assert.False(rig.Manager.music.IsPlaying);
    }

    [Fact]
    public void The_template_carries_every_clip_and_survives_reloads_while_the_copy_that_arrives_removes_itself()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        SoundManager.Register(rt);
        rt.Scenes.Register("Tower", r => r.Instantiate(SoundManager.Template));
        rt.LoadSceneNow("Tower");
        rt.Step(Runtime.FrameTime);

        var m = SoundManager.Instance;
        Assert.Equal(3, m.gameMusics.Count);
        Assert.Equal(3, m.gameMusics.Select(c => c.Name).Distinct().Count());
        Assert.All(new[] { m.clickSound, m.failClickSound, m.popupOpenSfx, m.popupCloseSfx }, Assert.NotNull);
        Assert.True(m.music!.Loop);
        Assert.Same(rt.Audio.Mixer, m.mixer);
        m.PlayGameMusic();
        m.PlayUIButtonClick();
        m.PlayPopupOpen();
        var click = m.playingSound[m.clickSound!.InstanceId];

        // The second load instantiates the template again while the first manager lives. After one
        // step only the first may remain, with its sources and music undisturbed.
        rt.LoadSceneNow("Tower");
        rt.Step(Runtime.FrameTime);

        Assert.Equal(1, rt.Count<SoundManager>());
        Assert.Same(m, SoundManager.Instance);
        Assert.True(click.IsAlive());
        Assert.Same(click, m.playingSound[m.clickSound.InstanceId]);
        // The click and the popup sound have one entry each; the music plays on its own source and
        // adds none.
        Assert.Equal(2, m.playingSound.Count);
        Assert.True(m.music.IsPlaying);
    }

    [Fact]
    public void A_manager_made_on_demand_before_any_scene_placed_one_takes_the_authored_clips_of_the_copy_that_arrives()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        SoundManager.Register(rt);
        rt.Scenes.Register("Tower", r => r.Instantiate(SoundManager.Template));
        // Reading Instance before a scene is loaded makes the manager here, so the template's copy
        // arrives second and has to hand its clips over.
        var early = SoundManager.Instance;
        var c = SoundRig.Clip("c");
        early.PlaySfxRewind(c);
        var source = early.playingSound[c.InstanceId];

        rt.LoadSceneNow("Tower");
        rt.Step(Runtime.FrameTime);

        Assert.Same(early, SoundManager.Instance);
        Assert.Equal(1, rt.Count<SoundManager>());
        Assert.NotNull(early.clickSound);
        Assert.Equal(3, early.gameMusics.Count);
        Assert.Same(source, early.playingSound[c.InstanceId]);
    }
}
