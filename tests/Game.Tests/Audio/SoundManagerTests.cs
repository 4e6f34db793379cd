/*
 * Pins down how SoundManager plays effects, loops them and follows the sound and music settings.
 * One-shot effects keep a source per clip in playingSound and loops keep theirs in loopSound, both
 * keyed by the clip's InstanceId. Each test drives the manager through a SoundRig and reads the
 * outcome from the RecordingAudio device, which knows the copies sounding and their start times,
 * or from the mixer's decibel values. Time moves only when a test calls Frame or Seconds, so plays
 * made between those calls share one start time.
 */
using TowerBlade.Game.Audio;

namespace TowerBlade.Game.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// Maps the style names in the theory rows to the manager's calls; a name other than the first
    /// two plays as an override.
    /// </summary>
    private static void PlayIn(SoundManager m, string style, AudioClip c)
    {
        switch (style)
        {
            case "rewind": m.PlaySfxRewind(c); break;
            case "no-rewind": m.PlaySfxNoRewind(c); break;
            default: m.PlaySfxOverride(c); break;
        }
    }

    [Theory]
    [InlineData("rewind")]
    [InlineData("no-rewind")]
    [InlineData("override")]
    public void The_first_play_makes_one_effects_source_and_every_later_play_reuses_it(string style)
    {
        using var rig = new SoundRig();
        var c = SoundRig.Clip("c");
        // Counted before the first play because the manager's object already carries its music
        // source.
        int before = rig.SourceCount;

        PlayIn(rig.Manager, style, c);
        var source = rig.Manager.playingSound[c.InstanceId];
        for (int i = 0; i < 10; i++)
        {
            PlayIn(rig.Manager, style, c);
            rig.Frame();
        }

        Assert.Equal(before + 1, rig.SourceCount);
        Assert.Single(rig.Manager.playingSound);
        Assert.Same(source, rig.Manager.playingSound[c.InstanceId]);
        Assert.Equal("sfx", source.OutputGroup);
        Assert.False(source.Loop);
        Assert.False(source.PlayOnAwake);
        Assert.Same(c, source.Clip);
        Assert.NotEmpty(rig.Device.Sounding(source));
    }

    [Fact]
    public void A_clip_played_in_all_three_styles_keeps_its_one_source()
    {
        using var rig = new SoundRig();
        var c = SoundRig.Clip("c");
        rig.Manager.PlaySfxOverride(c);
        rig.Manager.PlaySfxRewind(c);
        rig.Manager.PlaySfxNoRewind(c);
        Assert.Single(rig.Manager.playingSound);
        // The map could hold one entry while a stray source stayed on the object, so the object's
        // own components are searched too.
        Assert.Single(rig.Manager.GameObject.Components.OfType<AudioSource>(), s => s.Clip == c);
    }

    // The clip lasts 0.5 s; the second play comes 0.2 s in (still playing) or 0.7 s in (finished).
    [Theory]
    [InlineData("rewind", "rewind", 0.2f, 1, true)]          // cut off and started again
    [InlineData("no-rewind", "no-rewind", 0.2f, 1, false)]   // left to finish, nothing else
    [InlineData("override", "override", 0.2f, 2, true)]      // a second copy over the first
    [InlineData("override+override", "rewind", 0.2f, 1, true)]     // a rewind cuts off every copy
    [InlineData("override+override", "no-rewind", 0.2f, 2, false)]
    [InlineData("rewind", "rewind", 0.7f, 1, true)]
    [InlineData("no-rewind", "no-rewind", 0.7f, 1, true)]    // finished, so it plays again from the start
    [InlineData("override", "override", 0.7f, 1, true)]
    public void A_second_play_follows_its_style(string first, string second, float after, int copies, bool startsNow)
    {
        using var rig = new SoundRig();
        var c = SoundRig.Clip("c");
        // "override+override" splits into two plays at the same instant, so two copies overlap
        // before the wait begins.
        foreach (var style in first.Split('+')) PlayIn(rig.Manager, style, c);
        float firstStart = rig.Now;
        rig.Seconds(after);

        PlayIn(rig.Manager, second, c);

        var sounding = rig.Device.Sounding(rig.Manager.playingSound[c.InstanceId]);
        Assert.Equal(copies, sounding.Count);
        // Sounding lists the oldest copy first, so the last entry is the newest. For override
        // twice with 0.2 s between, the starts are firstStart and firstStart + 0.2; for a
        // no-rewind over two overrides, both stay at firstStart.
        Assert.Equal(startsNow ? rig.Now : firstStart, sounding[^1].Start);
        if (copies == 2) Assert.Equal(firstStart, sounding[0].Start);
    }

    [Fact]
    public void Only_the_latest_caller_of_a_loop_may_stop_it_and_the_loop_keeps_its_source()
    {
        using var rig = new SoundRig();
        var c = SoundRig.Clip("engine");
        var m = rig.Manager;

        m.PlaySfxLoop(c, 1);
        float started = rig.Now;
        var request = m.loopSound[c.InstanceId];
        rig.Seconds(0.3f);
        // The second caller takes the loop over without restarting it: the requester becomes 2,
        // while the copy keeps its start time from 0.3 s ago.
        m.PlaySfxLoop(c, 2);
        Assert.Equal(2, request.requester);
        Assert.Single(rig.Device.Sounding(request.source)); // one source, one copy: not restarted
        Assert.Equal(started, rig.Device.Sounding(request.source)[0].Start);

        Assert.False(m.StopLoopSound(c, 1));
        // The clip lasts 0.5 s and 1.3 s have now passed since it started, so it can still be
        // playing only because it loops and the refused stop left it alone.
        rig.Seconds(1f);
        Assert.True(request.source.IsPlaying);

        Assert.True(m.StopLoopSound(c, 2));
        Assert.False(request.source.IsPlaying);
        // Stopping silences the source but keeps the entry and its last requester, so the next
        // PlaySfxLoop reuses both objects.
        Assert.Same(request, m.loopSound[c.InstanceId]);
        Assert.Equal(2, request.requester);

        m.PlaySfxLoop(c, 3);
        Assert.True(request.source.IsPlaying);
        Assert.Equal(3, request.requester);
        Assert.Single(m.loopSound);
        Assert.True(request.source.Loop);
        Assert.True(request.source.PlayOnAwake);
        Assert.Equal("sfx", request.source.OutputGroup);
        // Caller 2 was allowed to stop the loop earlier, but lost that right when caller 3 started
        // it again.
        Assert.False(m.StopLoopSound(c, 2));
        // A clip without an entry in loopSound gives false, whoever asks.
        Assert.False(m.StopLoopSound(SoundRig.Clip("never looped"), 3));
    }

    [Fact]
    public void A_clip_played_once_and_looped_has_a_source_in_each_map_and_stopping_the_loop_spares_the_one_shot()
    {
        using var rig = new SoundRig();
        var c = SoundRig.Clip("c", 2f);
        rig.Manager.PlaySfxRewind(c);
        rig.Manager.PlaySfxLoop(c, 7);
        var oneShot = rig.Manager.playingSound[c.InstanceId];
        var loop = rig.Manager.loopSound[c.InstanceId].source;
        // Both maps use the same clip id as key, so separate sources are what lets one play be
        // stopped without the other.
        Assert.NotSame(oneShot, loop);

        Assert.True(rig.Manager.StopLoopSound(c, 7));
        Assert.False(loop.IsPlaying);
        Assert.True(oneShot.IsPlaying);
    }

    [Fact]
    public void An_absent_clip_does_nothing_anywhere_and_nothing_is_logged()
    {
        using var rig = new SoundRig();
        int sources = rig.SourceCount;
        var m = rig.Manager;
        // An absent clip has to be turned away before a source is made for it; the count taken
        // above is compared after all these calls.
        m.PlaySfxRewind(null);
        m.PlaySfxNoRewind(null);
        m.PlaySfxOverride(null);
        m.PlaySfxLoop(null, 1);
        m.PlayUIButtonClick(); // the bare manager has no click clip
        m.PlayGameMusic();     // nor any music
        Assert.False(m.StopLoopSound(null, 1));
        Assert.Equal(sources, rig.SourceCount);
        Assert.False(m.music!.IsPlaying);
        Assert.Empty(rig.Runtime.Log.Lines);
    }

    [Theory]
    [InlineData(null, null, 0f, -1f)]   // a fresh install: both on
    [InlineData(1, 0, 0f, -80f)]
    [InlineData(0, 1, -80f, -1f)]
    [InlineData(0, 0, -80f, -80f)]
    public void On_its_first_frame_the_mixer_follows_the_stored_settings(int? sound, int? music, float sfxDb, float musicDb)
    {
        // A null setting is left out of the store, so that row shows the defaults. Holding back
        // the first frame leaves the stored values unread until the Frame call below.
        using var rig = new SoundRig(sound: sound, music: music, firstFrame: false);
        // Before the settings are read nothing can sound against them.
        Assert.Equal(-80f, rig.Db("sfx"));
        Assert.Equal(-80f, rig.Db("music"));

        rig.Frame();

        Assert.Equal(sfxDb, rig.Db("sfx"));
        Assert.Equal(musicDb, rig.Db("music"));
    }

    /// <summary>
    /// Gain follows 10^(dB/20), so −1 dB gives 0.891251. The same formula would give 0.0001 at −80
    /// dB, which the comparison to five decimals tells apart from 0, so the off rows require full
    /// silence there.
    /// </summary>
    public static TheoryData<string, string, float, float> Switches => new()
    {
        { "MusicOn", "music", -1f, 0.891251f },   // −1 dB, not 0: music sits a touch under the effects
        { "MusicOff", "music", -80f, 0f },
        { "SoundOn", "sfx", 0f, 1f },
        { "SoundOff", "sfx", -80f, 0f },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_sets_its_attenuation_and_the_group_gain_follows(string call, string parameter, float db, float gain)
    {
        // The switch under test starts in the opposite position, so the value checked comes from
        // the flip and not from the stored setting.
        using var rig = new SoundRig(sound: call == "SoundOn" ? 0 : 1, music: call == "MusicOn" ? 0 : 1);
        Action flip = call switch
        {
            "MusicOn" => rig.Manager.MusicOn,
            "MusicOff" => rig.Manager.MusicOff,
            "SoundOn" => rig.Manager.SoundOn,
            _ => rig.Manager.SoundOff,
        };
        flip();
        Assert.Equal(db, rig.Db(parameter));
        Assert.Equal(gain, rig.Mixer.GainOf(parameter), 5);
    }

    [Fact]
    public void With_sound_off_an_effect_still_plays_unheard_and_switching_on_mid_clip_lets_the_rest_be_heard()
    {
        using var rig = new SoundRig(sound: 0);
        var c = SoundRig.Clip("c", 1f);
        rig.Manager.PlaySfxOverride(c);
        rig.Manager.PlaySfxOverride(c);
        var source = rig.Manager.playingSound[c.InstanceId];
        // The volume reaching the device is checked after a frame, both here and after SoundOn
        // below.
        rig.Frame();
        Assert.Equal(2, rig.Device.Sounding(source).Count);
        Assert.Equal(0f, rig.Device.VolumeOf(source));

        rig.Seconds(0.3f);
        rig.Manager.SoundOn();
        rig.Frame();

        Assert.Equal(1f, rig.Device.VolumeOf(source));
        Assert.Equal(2, rig.Device.Sounding(source).Count); // nothing restarted
        // Both copies began right after the rig's first frame, well under 0.1 s; one restarted by
        // SoundOn would start later than 0.3 s.
        Assert.All(rig.Device.Sounding(source), copy => Assert.True(copy.Start < 0.1f));
    }

    [Fact]
    public void A_sound_played_before_the_first_frame_is_silent_until_the_settings_are_read_then_heard()
    {
        using var rig = new SoundRig(firstFrame: false);
        var c = SoundRig.Clip("c");
        rig.Manager.PlaySfxRewind(c);
        var source = rig.Manager.playingSound[c.InstanceId];
        Assert.Equal(0f, rig.Device.VolumeOf(source));
        // This one step reads the settings, opens the group and raises the volume of the source
        // already sounding; the single copy below shows that the clip was not played again.
        rig.Frame();
        Assert.Equal(1f, rig.Device.VolumeOf(source));
        Assert.Single(rig.Device.Sounding(source));
    }
}
