using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Content;

public class SoundSynthTests
{
    public static TheoryData<string> Clips => new() { "swoosh", "hit", "coin", "click", "pop", "explosion", "music" };

    private static AudioClip Make(string name) => name switch
    {
        "swoosh" => SoundSynth.Swoosh(),
        "hit" => SoundSynth.Hit(),
        "coin" => SoundSynth.Coin(),
        "click" => SoundSynth.Click(),
        "pop" => SoundSynth.Pop(),
        "explosion" => SoundSynth.Explosion(),
        _ => SoundSynth.MusicLoop(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_finite_never_clips_and_ends_quietly(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.True(clip.Length > 0.03f);
        float peak = 0f;
        foreach (var x in clip.Samples)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.InRange(peak, 0.3f, 1f);
        // The last few milliseconds are near silence: no click at the end (or at the loop seam).
        var tail = clip.Samples[^64..];
        Assert.All(tail, x => Assert.True(MathF.Abs(x) < 0.05f, $"{name} ends at {x}"));
    }

    [Fact]
    public void The_sounds_are_the_same_every_time()
    {
        Assert.Equal(SoundSynth.Swoosh().Samples, SoundSynth.Swoosh().Samples);
    }
}
