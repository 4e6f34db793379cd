/*
 * Runs the Monkey's random input against a small level and checks the HubInvariants rules from
 * both sides: they stay quiet through a minute of play, and each deliberate break yields its exact
 * message.
 */
using TowerBlade.Game.Autoplay;

namespace TowerBlade.Game.Tests.Autoplay;

/// <summary>The monkey's random presses break none of the hub's rules, and the rules do catch a break.</summary>
public class MonkeyTests
{
    [Fact]
    public void A_minute_of_random_presses_taps_and_drags_breaks_no_rule_and_logs_no_error()
    {
        using var s = PlaySession.Start(AutoplayFixture.Setup(12, AutoplayFixture.Level(3, climbSpeed: 3f)));
        var rt = s.Runtime;
        var monkey = new Monkey(5);
        monkey.Attach(rt);
        rt.RunFrames(60 * 60);
        Assert.Null(monkey.Invariants.FirstFailure);
        // Guards against a clean result from a monkey that hardly touched the screen.
        Assert.True(monkey.Gestures > 50);
        Assert.Equal("", AutoplayFixture.Errors(rt));
    }

    /// <summary>
    /// In the won-and-lost row the repeated OnGameEnd(false) breaks no rule, since the first
    /// failure must be the contradiction that OnGameEnd(true) brings.
    /// </summary>
    public static TheoryData<string, Action<GameTowerEvent>> Breaks => new()
    {
        { "hearts must stay within 0-3, but were 4", hub => hub.OnHealthChange(4) },
        { "hearts must stay within 0-3, but were -1", hub => hub.OnHealthChange(-1) },
        { "gold must never be negative, but was -5", hub => hub.OnGoldChange(-5) },
        { "a level ends once, but level 1 was both won and lost", hub => { hub.OnGameEnd(false); hub.OnGameEnd(false); hub.OnGameEnd(true); } },
        { "a level ends once, but level 1 reported its end 2 times", hub => { Runtime.Current.Log.Info("[Level] end: level 1"); Runtime.Current.Log.Info("[Level] end: level 1"); } },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_rule_is_named_in_one_line(string expected, Action<GameTowerEvent> breakIt)
    {
        using var s = PlaySession.Start(AutoplayFixture.Setup(1, AutoplayFixture.Level(1)));
        var rules = new HubInvariants();
        rules.Attach(s.Runtime);
        s.Runtime.Step(Runtime.FrameTime);
        rules.Check(s.Runtime);
        // A clean check first shows that the failure read below comes from breakIt.
        Assert.Null(rules.FirstFailure);
        breakIt(GameTowerEvent.Instance);
        // Neither a step nor a Check follows the break, so the rules must react to the hub event
        // or log line itself.
        Assert.Equal(expected, rules.FirstFailure);
    }
}
