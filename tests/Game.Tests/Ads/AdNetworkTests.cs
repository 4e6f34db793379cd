/*
 * Runs the ad networks directly on a bare runtime, without the game's managers. One test turns the
 * answers of 40 loads into a string so that whole runs can be compared; the other makes the
 * network retry without any delay and counts the frames.
 */
using System.Collections.Concurrent;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Ads;

/// <summary>The stand-in networks themselves: replayable fills and a frame that always ends.</summary>
public class AdNetworkTests
{
    private static string Fills(int seed, float fillRate)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = seed });
        using var _ = rt.MakeCurrent();
        var network = new PrimaryAdNetwork(rt, new AdNetworkSettings { Latency = 0.5f, FillRate = fillRate });
        var outcome = new ConcurrentDictionary<int, char>();
        for (int i = 0; i < 40; i++)
        {
            // The handlers run after the loop has moved on and share its one variable i, so each
            // needs its own copy to write to its own slot.
            int n = i;
            var ad = network.CreateInterstitial("unit");
            ad.OnAdLoaded += () => outcome[n] = 'F';
            ad.OnAdFailedToLoad += _ => outcome[n] = '-';
            ad.Load(new AdRequest());
        }
        // One second outlasts the latency of 0.5, so a '?' left in the string means an ad that was
        // not answered.
        rt.RunSeconds(1f);
        return new string(Enumerable.Range(0, 40).Select(i => outcome.GetValueOrDefault(i, '?')).ToArray());
    }

    [Fact]
    public void Fills_are_rolled_on_the_runtimes_seeded_random_so_a_run_replays()
    {
        string first = Fills(seed: 3, fillRate: 0.5f);

        Assert.Equal(first, Fills(seed: 3, fillRate: 0.5f));
        Assert.DoesNotContain('?', first);
        Assert.InRange(first.Count(c => c == 'F'), 10, 30);
        Assert.Equal(new string('F', 40), Fills(seed: 3, fillRate: 1f));
        Assert.Equal(new string('-', 40), Fills(seed: 3, fillRate: 0f));
    }

    [Fact]
    public void A_network_that_answers_and_retries_at_once_still_lets_each_frame_end()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var agent = new MediationAdNetwork(rt, new AdNetworkSettings { Latency = 0f, RetryDelay = 0f, Online = false });
        agent.Init("key");

        // Attempts fail and fall due again at zero delay. If a frame worked them off until none
        // was due, this call would not return.
        rt.RunFrames(30);

        Assert.False(agent.IsRewardedVideoAvailable());
        Assert.Equal(30, rt.Time.FrameCount);
    }
}
