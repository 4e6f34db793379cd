/*
 * Checks the clock of the bonus phase: its ticks, its spawn rhythm and its single end. Active
 * starts the phase, Run moves the virtual clock, and a cut bomb or ForceEnd stops it early; the
 * fixture's Ticks, Ends and Level show the result. The end has two steps: the countdown stops at
 * once, and about 2 s later the phase closes, raises the level by one and shows the popup. The
 * waits in these tests are chosen to fall on one side or the other of those 2 s.
 */
using TowerBlade.Game.Bonus;

namespace TowerBlade.Game.Tests.Bonus;

public sealed class BonusTimelineTests
{
    [Fact]
    public void The_countdown_ticks_59_to_0_once_a_second_and_the_level_advances_once_2_s_after_0()
    {
        using var f = new BonusFixture();
        f.Run(0.25f);
        float start = f.Now;
        f.Bonus.Active();
        f.Bonus.Active(); // a second start (the camera's move completing again) changes nothing

        f.Run(60.5f);
        Assert.Equal(Enumerable.Range(0, 60).Select(i => 59 - i), f.Ticks.Select(t => t.Left));
        // Tick i is due i + 1 seconds after the start: 59 at 1 s, 0 at 60 s. Measuring each from
        // the start keeps small delays from adding up unseen, and 0.02 s is just over one frame.
        for (int i = 0; i < f.Ticks.Count; i++)
            Assert.InRange(f.Ticks[i].Time - start, i + 1 - 0.02f, i + 1 + 0.02f);
        Assert.False(f.Bonus.isActive);
        Assert.Equal(3, f.Level);

        // 60.5 + 1.4 = 61.9 s is just before the close at 62 s, and the next 0.2 s passes it.
        f.Run(1.4f);
        Assert.Equal(0, f.Ends);
        f.Run(0.2f);
        Assert.Equal(1, f.Ends);
        Assert.Equal(4, f.Level);
        Assert.True(f.Rt.FindFirst<TowerBlade.Game.Ui.EndGamePopup>()!.isBonusLevel);
        f.Run(5f);
        Assert.Equal(60, f.Ticks.Count);
    }

    /// <summary>However the phase is ended — and ended again — it ends once: one popup, one level.</summary>
    [Theory]
    [InlineData("time")]
    [InlineData("bomb")]
    [InlineData("bomb, bomb")]
    [InlineData("time, bomb in the 2 s after")]
    [InlineData("bomb, time would have run out")]
    [InlineData("bomb, bomb after the popup")]
    [InlineData("forced twice")]
    public void The_phase_ends_exactly_once(string ways)
    {
        // With 5 s on the clock, time alone stops the countdown at 5 s and closes the phase at 7
        // s; the cases below are placed around those two moments.
        using var f = new BonusFixture(bonusTime: 5);
        f.Bonus.Active();
        switch (ways)
        {
            case "time":
                f.Run(8f);
                break;
            case "bomb":
                f.Run(2.5f);
                f.Cut(f.Balloon(gold: false));
                f.Run(3f);
                break;
            case "bomb, bomb":
                f.Run(2.5f);
                var first = f.Balloon(gold: false, x: -2f);
                var second = f.Balloon(gold: false, x: 2f);
                f.Cut(first);
                Assert.False(second.InPlay); // the first blast took every balloon
                f.Run(1f);
                // This second bomb comes inside the first one's 2 s wait, where a second close
                // could be queued.
                f.Cut(f.Balloon(gold: false));
                f.Run(3f);
                break;
            case "time, bomb in the 2 s after":
                // At 5.5 s the countdown is over but the close is still to come at 7 s.
                f.Run(5.5f);
                f.Cut(f.Balloon(gold: false));
                f.Run(3f);
                break;
            case "bomb, time would have run out":
                f.Run(1.5f);
                f.Cut(f.Balloon(gold: false));
                // Runs past 5 s and 7 s, when the stopped countdown would have ended and closed
                // the phase a second time.
                f.Run(10f);
                break;
            case "bomb, bomb after the popup":
                f.Run(1.5f);
                f.Cut(f.Balloon(gold: false));
                // The bomb at 1.5 s closes the phase at about 3.5 s, so by 4 s the popup is up
                // before the next bomb is cut.
                f.Run(2.5f);
                Assert.Equal(1, f.Ends);
                f.Cut(f.Balloon(gold: false));
                f.Run(3f);
                break;
            case "forced twice":
                f.Run(1.5f);
                f.Bonus.ForceEnd();
                f.Run(1f);
                f.Bonus.ForceEnd();
                f.Run(3f);
                break;
        }
        Assert.Equal(1, f.Ends);
        Assert.Equal(4, f.Level);
        Assert.True(f.Bonus.HasEnded);
        Assert.False(f.Bonus.isActive);
    }

    [Fact]
    public void A_bomb_cut_at_second_10_blows_up_every_balloon_and_stops_the_countdown_where_it_was()
    {
        using var f = new BonusFixture();
        f.Bonus.Active();
        f.Run(10.2f);
        // These hang at x = −1, 0 and 1, clear of the bomb at x = 3, so the blade touches only the
        // bomb and the blast has to take the rest.
        var mine = Enumerable.Range(0, 3).Select(i => f.Balloon(gold: true, x: i - 1f)).ToList();
        var falling = f.Rt.FindAll<BonusItem>().Where(b => b.InPlay).ToList();
        Assert.True(falling.Count > mine.Count, "the manager's own balloons are in the air too");

        f.Cut(f.Balloon(gold: false, x: 3f));
        Assert.Equal(1, f.Blasts);
        Assert.All(falling, b => Assert.False(b.InPlay));
        Assert.All(falling, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.Equal(0, f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate));
        // Ten whole seconds have passed, so the last tick reads 60 − 10 = 50, and it must still
        // read 50 after the close.
        Assert.Equal(50, f.Ticks[^1].Left);

        f.Run(1.9f);
        Assert.Equal(3, f.Level);
        f.Run(0.2f);
        Assert.Equal(4, f.Level);
        Assert.Equal(50, f.Ticks[^1].Left);
        Assert.Equal(0, f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate)); // no balloon after the end
    }

    [Fact]
    public void Balloons_come_every_half_second_and_the_pull_and_bomb_share_follow_the_whole_seconds()
    {
        using var f = new BonusFixture();
        f.Bonus.Active();
        var seen = new List<(float Time, float Pull, bool Gold)>();
        var xs = new List<float>();
        var known = new HashSet<BonusItem>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            foreach (var b in f.Rt.FindAll<BonusItem>())
                if (b.InPlay && known.Add(b))
                {
                    seen.Add((f.Now, b.gravity.Force.Y, b.isGold));
                    xs.Add(b.mTrans.Position.X);
                }
            f.Rt.Step(Runtime.FrameTime);
            // Pooled copies come back as new balloons, so one that has left play is forgotten
            // here; otherwise its next spawn would not be counted.
            known.RemoveWhere(b => !b.InPlay);
        }
        // Twenty seconds at one balloon each half second make 40, give or take one at the ends of
        // the window.
        Assert.InRange(seen.Count, 39, 41);
        // Across the tower's face, and no wider.
        Assert.All(xs, x => Assert.InRange(x, -3.5f, 3.5f));
        Assert.True(xs.Min() < -2.5f && xs.Max() > 2.5f, string.Join(" ", xs));
        // Each pull is −0.01 − 0.04 × s / 60 (bombs 0.02 more) for the whole seconds s elapsed at
        // its spawn: s never goes down, and the two balloons of each second share it.
        var seconds = new List<int>();
        foreach (var (_, pull, gold) in seen)
        {
            // Solves the pull for s. At 30 s a gold balloon has −0.01 − 0.02 = −0.03, giving
            // (−0.01 + 0.03) × 60 / 0.04 = 30; a bomb has −0.05 and gives the same once its extra
            // 0.02 is taken off. A pull that followed fractions of a second would fail the next
            // check.
            float s = (-0.01f - (gold ? pull : pull + 0.02f)) * 60f / 0.04f;
            Assert.Equal(MathF.Round(s), s, 2);
            seconds.Add((int)MathF.Round(s));
        }
        Assert.Equal(seconds.OrderBy(x => x), seconds);
        Assert.Equal(0, seconds[0]);
        // Second 0 and those from 19 on are left out, because the ends of the window may split a
        // pair.
        foreach (var g in seconds.GroupBy(x => x).Where(g => g.Key > 0 && g.Key < 19)) Assert.Equal(2, g.Count());
        Assert.Contains(seen, s => s.Gold);
    }
}
