/*
 * Tests the Autoplayer by letting it play small levels from start to end. Where only the outcome
 * matters, LevelTrial.Run plays the level and returns a result to inspect. Where the pointer
 * itself matters, the test starts a PlaySession, attaches the player to its runtime before the
 * first step, and then steps frame by frame, reading the input state after each one.
 */
using System.Numerics;
using TowerBlade.Game.Autoplay;

namespace TowerBlade.Game.Tests.Autoplay;

/// <summary>The autoplayer plays through the pointer alone: it starts levels, cuts enemies, wins easy levels, loses hard ones when clumsy, and presses the popup's buttons.</summary>
public class AutoplayerTests
{
    [Fact]
    public void At_skill_0_7_it_wins_level_1()
    {
        var r = LevelTrial.Run(1, 0.7f, seed: 5, limit: 120f);
        Assert.True(r.Won, r.ToString());
        Assert.True(r.HeartsLeft > 0, r.ToString());
    }

    [Fact]
    public void At_skill_0_2_it_loses_a_hard_level_that_it_wins_at_0_95()
    {
        // Fast climbers dropping in quick succession across all the lanes.
        var hard = AutoplayFixture.Levels(AutoplayFixture.Level(10, climbSpeed: 6f, gap: 0.35f));
        // Level, seed and time limit are the same in both trials, so skill alone decides between
        // the loss and the win.
        var clumsy = LevelTrial.Run(1, 0.2f, seed: 8, limit: 120f, prepare: hard);
        // Finished is required as well, so a trial that ran out of time cannot pass for a loss.
        Assert.True(clumsy.Finished && !clumsy.Won, clumsy.ToString());
        Assert.Equal("Enemy", clumsy.LossType);
        var sharp = LevelTrial.Run(1, 0.95f, seed: 8, limit: 120f, prepare: hard);
        Assert.True(sharp.Won, sharp.ToString());
    }

    [Fact]
    public void It_only_drives_the_pointer_and_presses_Continue_where_the_button_is()
    {
        using var s = PlaySession.Start(AutoplayFixture.Setup(4, AutoplayFixture.Level(2)));
        var rt = s.Runtime;
        var player = new Autoplayer(0.7f, 1);
        player.Attach(rt);
        var presses = new List<Vector2>();
        // Taken once the session's own scene is up, so a higher count later means that the player
        // moved on to another scene.
        int loads = rt.SceneLoadCount;
        bool continued = false;
        for (int i = 0; i < 60 * 60 && !continued; i++)
        {
            bool wasDown = rt.Input.IsDown;
            rt.Step(Runtime.FrameTime);
            // Only the frame where the pointer goes down is recorded, which gives one position per
            // press and leaves out the drag that follows.
            if (rt.Input.IsDown && !wasDown) presses.Add(rt.Input.Position);
            continued = rt.SceneLoadCount > loads;
        }
        // The level was started, played and closed by presses alone: the next level's scene loaded.
        Assert.True(continued, $"no next level after {rt.Time.Time:0} s; swipes {player.Swipes}, presses {player.Presses}");
        Assert.True(player.Swipes > 0);
        Assert.True(player.Presses >= 1);
        Assert.All(presses, p => Assert.InRange(p.X, 0f, rt.Screen.Width));
        Assert.All(presses, p => Assert.InRange(p.Y, 0f, rt.Screen.Height));
        Assert.Equal("", AutoplayFixture.Errors(rt));
    }

    [Fact]
    public void Its_swipes_cross_the_enemy_it_aims_at_and_keep_clear_of_the_bomb_it_carries()
    {
        using var s = PlaySession.Start(AutoplayFixture.Setup(6, AutoplayFixture.Level(1, climbSpeed: 1f, bombs: true)));
        var rt = s.Runtime;
        var player = new Autoplayer(1f, 2);
        player.Attach(rt);
        float nearestBomb = float.MaxValue, nearestBody = float.MaxValue;
        bool exploded = false;
        GameTowerEvent.Instance.BombExplode += () => exploded = true;
        for (int i = 0; i < 60 * 20 && !exploded; i++)
        {
            rt.Step(Runtime.FrameTime);
            var cam = Camera.Main(rt)!;
            foreach (var e in rt.FindAll<Enemy>())
            {
                // Distances count only while the pointer is down and the enemy is running or
                // climbing with its bomb still active; other frames say nothing about a swipe's
                // aim.
                if (!rt.Input.IsDown || e.state is not (ENEMY_STATE.RUN or ENEMY_STATE.CLIMB) || e.bomb is not { ActiveInHierarchy: true } bomb) continue;
                var b = cam.WorldToScreenPoint(bomb.Transform.Position);
                nearestBomb = MathF.Min(nearestBomb, Vector2.Distance(new Vector2(b.X, b.Y), rt.Input.Position));
                var c = cam.WorldToScreenPoint(e.Transform.Position);
                // Only the horizontal gap is measured for the body, whereas the bomb gets the full
                // distance on screen.
                nearestBody = MathF.Min(nearestBody, MathF.Abs(c.X - rt.Input.Position.X));
            }
        }
        Assert.False(exploded);
        Assert.True(player.Swipes > 0);
        // Both distances start at float.MaxValue, so if no frame was ever measured this check
        // fails, and the bomb check below cannot pass for want of data.
        Assert.True(nearestBody < 40f, $"no swipe passed the carrier (nearest {nearestBody:0} px)");
        Assert.True(nearestBomb > 8f, $"a swipe passed within {nearestBomb:0} px of the bomb");
    }
}
