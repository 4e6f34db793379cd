/*
 * Clicks the buttons of the services check scene by object name and checks that the requests get
 * through to the ads, the sound manager and the haptics service. Both tests register the game's
 * scenes with GameSetup before loading this one, then run time forward so that the results can
 * arrive. The outcome is read from the panel's lines in the first test and from the services
 * themselves in the second.
 */
using TowerBlade.Game.Audio;
using TowerBlade.Game.Showcase;
using TowerBlade.Sdk.Haptics;

namespace TowerBlade.Game.Tests.Ads;

public class ServicesCheckTests
{
    [Fact]
    public void The_buttons_ask_for_each_ad_and_the_readout_shows_what_came_back()
    {
        using var f = new AdsFixture(videoLength: 3f);
        GameSetup.Register(f.Rt);
        f.Rt.LoadSceneNow(ServicesCheckScene.Name);
        var panel = f.Rt.FindFirst<ServicesCheckPanel>()!;
        // The null-forgiving operators do no check at run time, so a renamed button ends the test
        // with a null reference here.
        UiButton Button(string name) => f.Rt.FindObject(name)!.GetComponent<UiButton>()!;

        Button("Banner on").Click();
        f.RunUntil(() => f.Rt.FindObject("AdBanner") is not null);
        Button("Rewarded video").Click();
        // Outlasts the 3 s video set in the fixture, so its reward and close are in before the
        // interstitial is asked for.
        f.Run(5f);
        Button("Interstitial").Click();
        f.Run(3f);

        var lines = string.Join("\n", panel.Lines);
        Assert.Contains("video shown", lines);
        Assert.True(lines.IndexOf("reward earned", StringComparison.Ordinal) < lines.IndexOf("video closed: reward paid", StringComparison.Ordinal));
        Assert.Contains("interstitial closed", lines);
        Assert.Contains("reward earned", panel.Readout!.Text);
    }

    [Fact]
    public void The_sound_and_haptic_buttons_reach_the_sound_manager_and_the_haptics()
    {
        using var f = new AdsFixture();
        GameSetup.Register(f.Rt);
        f.Rt.LoadSceneNow(ServicesCheckScene.Name);
        f.Run(0.1f);
        UiButton Button(string name) => f.Rt.FindObject(name)!.GetComponent<UiButton>()!;

        foreach (var name in new[] { "Sound: rewind", "Sound: loop", "Light", "Medium", "Failure" }) Button(name).Click();
        f.Run(0.1f);

        var sound = SoundManager.Instance;
        // Only the rewind sound belongs in `playingSound`; the looping one is held in `loopSound`.
        Assert.Single(sound.playingSound);
        Assert.True(Assert.Single(sound.loopSound).Value.source.IsPlaying);
        Assert.Equal(new[] { HapticPattern.LightImpact, HapticPattern.MediumImpact, HapticPattern.Failure }, f.Rt.Service<HapticsService>()!.Played);

        Button("Sound: loop").Click();
        // A second click stops the loop but leaves its entry in `loopSound`, which `Single` relies
        // on.
        Assert.False(sound.loopSound.Values.Single().source.IsPlaying);
    }
}
