/*
 * Checks clips whose samples come from a maker function instead of a ready array. The tests count
 * the maker's calls, hold it back with an event or let it throw, then read the clip's id, samples
 * and length.
 */
using TowerBlade.Engine.Audio;

namespace TowerBlade.Engine.Tests.Audio;

public class ComputedClipTests
{
    [Fact]
    public void Samples_AreWhatTheMakerGives_AndMadeOnce()
    {
        int calls = 0;
        var clip = AudioClip.Computed("ramp", () =>
        {
            Interlocked.Increment(ref calls);
            return Enumerable.Range(0, 4410).Select(i => i / 4410f).ToArray();
        }, 44100, 1);
        Assert.Equal("ramp", clip.Name);
        Assert.Equal(4410, clip.Samples.Length);
        // Sample 2205 of the ramp is 2205 / 4410 = 0.5; all 4410 at 44100 a second last 0.1 s.
        Assert.Equal(0.5f, clip.Samples[2205]);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Id_IsTakenWhereTheClipIsMade_NotWhereItsSamplesAre()
    {
        var gate = new ManualResetEventSlim();
        // The wait gives up after five seconds, so a maker run too early slows the test instead of
        // hanging it.
        var first = AudioClip.Computed("slow", () => { gate.Wait(TimeSpan.FromSeconds(5)); return new float[8]; });
        var second = new AudioClip("plain", new float[8]);
        Assert.True(second.InstanceId > first.InstanceId, "the clip made first has the smaller id");
        gate.Set();
        Assert.Equal(8, first.Samples.Length);
    }

    [Fact]
    public void AFailingMaker_IsRaisedWhereTheSamplesAreRead()
    {
        var clip = AudioClip.Computed("broken", () => throw new InvalidDataException("no samples"));
        Assert.Equal("no samples", Assert.Throws<InvalidDataException>(() => clip.Samples).Message);
        // Length depends on the samples, so the failure comes up again here.
        Assert.Throws<InvalidDataException>(() => clip.Length);
    }
}
