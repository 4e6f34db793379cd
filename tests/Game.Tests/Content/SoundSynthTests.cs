/*
 * Checks the synthesised sound clips by their raw samples: level, length, silent ends,
 * repeatability and difference from one another. Makers maps each clip name to the call that makes
 * it, and its keys also serve as the theory cases. All runs the makers on first use and keeps the
 * clips, so the tests share the sample arrays and must not write to them. Two helpers at the end
 * supply the loudness and likeness figures.
 */
namespace TowerBlade.Game.Tests.Content;

public class SoundSynthTests
{
    /// <summary>
    /// Each key must equal the Name its clip carries, and the keys together must match the names of
    /// the clips GameSounds holds, so a new game sound needs an entry here too.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["swoosh"] = () => SoundSynth.Swoosh(),
        ["hit"] = () => SoundSynth.Hit(),
        ["coin"] = () => SoundSynth.Coin(),
        ["click"] = SoundSynth.Click,
        ["pop"] = SoundSynth.Pop,
        ["explosion"] = () => SoundSynth.Explosion(),
        ["win"] = SoundSynth.Win,
        ["lose"] = SoundSynth.Lose,
        ["popup_open"] = SoundSynth.PopupOpen,
        ["popup_close"] = SoundSynth.PopupClose,
        ["fail_click"] = SoundSynth.FailClick,
        ["combo"] = SoundSynth.Combo,
        ["boss_hit"] = SoundSynth.BossHit,
        ["music"] = SoundSynth.MusicLoop,
        ["music_drive"] = SoundSynth.MusicDrive,
        ["music_breeze"] = SoundSynth.MusicBreeze,
    };

    // Made once for the whole class: the three tunes take a moment to synthesise.
    private static readonly Lazy<Dictionary<string, AudioClip>> All = new(() => Makers.ToDictionary(p => p.Key, p => p.Value()));

    public static TheoryData<string> Clips => new(Makers.Keys);

    /// <summary>
    /// The prefix alone decides which limits apply: a key starting with "music" must last 8 to 25
    /// s, while other clips must stay within 1.5 s.
    /// </summary>
    private static bool IsMusic(string name) => name.StartsWith("music", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_finite_short_and_never_clips(string name)
    {
        var clip = All.Value[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        if (IsMusic(name)) Assert.InRange(clip.Length, 8f, 25f);
        else Assert.InRange(clip.Length, 0.04f, 1.5f);
        float peak = 0f;
        double energy = 0;
        foreach (var x in clip.Samples)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            energy += x * x;
        }
        // A peak of 1 is full scale, so a sample beyond it would be cut off on playback; under 0.3
        // the clip counts as too quiet.
        Assert.InRange(peak, 0.3f, 1f);
        // Level with the others: the loudest 50 ms is neither a whisper nor a blast.
        Assert.InRange(LoudestWindowRms(clip.Samples, 2205), 0.08, 0.5);
        if (IsMusic(name)) Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.05, "a tune has no long silences");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_starts_and_ends_in_silence_so_neither_end_nor_a_loop_seam_clicks(string name)
    {
        var s = All.Value[name].Samples;
        // The slices need a clip of at least 64 samples; a shorter one throws here instead of
        // failing an assertion.
        Assert.All(s[..8], x => Assert.True(MathF.Abs(x) < 0.02f, $"{name} starts at {x}"));
        Assert.All(s[^64..], x => Assert.True(MathF.Abs(x) < 0.02f, $"{name} ends at {x}"));
    }

    [Fact]
    public void TheGamesClips_ComputedOffTheMainThread_AreTheSameNumbers()
    {
        using var rt = new Runtime();
        var sounds = GameSounds.Of(rt);
        var clips = new[] { sounds.Swoosh, sounds.Hit, sounds.Coin, sounds.Click, sounds.FailClick, sounds.PopupOpen, sounds.PopupClose,
            sounds.BalloonPop, sounds.Explosion, sounds.Win, sounds.Lose, sounds.Combo, sounds.BossHit }.Concat(sounds.Musics).ToList();
        // Both sides are sorted, so the order of the list above doesn't matter, but a missing,
        // extra or doubled name fails.
        Assert.Equal(Makers.Keys.Order(StringComparer.Ordinal), clips.Select(c => c.Name).Order(StringComparer.Ordinal));
        foreach (var clip in clips)
        {
            Assert.Equal(SoundSynth.Rate, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            // The match is exact, with no tolerance: a single sample that differs in its last bit
            // fails.
            Assert.True(All.Value[clip.Name].Samples.AsSpan().SequenceEqual(clip.Samples), $"'{clip.Name}' differs from the clip made on the caller's thread");
        }
    }

    [Fact]
    public void No_two_clips_are_the_same_sound()
    {
        var clips = All.Value.Values.ToList();
        for (int i = 0; i < clips.Count; i++)
        for (int j = i + 1; j < clips.Count; j++)
        {
            var (a, b) = (clips[i], clips[j]);
            // A pair passes if the shorter clip is under 80% of the longer, whatever the samples:
            // 0.5 s against 1 s gives 0.5. Clips of closer length must correlate weakly, and the
            // absolute value makes an inverted copy count as alike.
            float lengthRatio = MathF.Min(a.Length, b.Length) / MathF.Max(a.Length, b.Length);
            double r = Correlation(a.Samples, b.Samples);
            Assert.True(lengthRatio < 0.8f || Math.Abs(r) < 0.3, $"{a.Name} and {b.Name} sound alike (r = {r:0.00})");
        }
    }

    [Fact]
    public void The_sounds_are_the_same_every_time()
    {
        // Calls the synthesiser twice instead of reading All, which would compare a kept clip with
        // itself.
        Assert.Equal(SoundSynth.Swoosh().Samples, SoundSynth.Swoosh().Samples);
        Assert.Equal(SoundSynth.BossHit().Samples, SoundSynth.BossHit().Samples);
    }

    /// <summary>
    /// Slides a window along the clip, adding the square that enters and subtracting the one that
    /// leaves, so the cost doesn't grow with the window. For {3, 1, 1} and a window of 2 the sums
    /// are 10 and then 2, giving the root of 10 / 2, about 2.24.
    /// </summary>
    private static double LoudestWindowRms(float[] s, int window)
    {
        window = Math.Min(window, s.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            if (i >= window) sum -= s[i - window] * s[i - window];
            // Sums count only once the window is full, so a partial one at the start is never
            // taken as the best.
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / window);
    }

    /// <summary>Zero-lag correlation over the common start of two clips.</summary>
    private static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        // Dividing by both energies makes the result independent of volume: {1, 2} and {2, 4} give
        // 10 / √(5 · 20) = 1. A silent stretch has no energy and yields 0 in place of a division
        // by zero.
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }
}
