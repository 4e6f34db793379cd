using TowerBlade.Game.Autoplay;

namespace TowerBlade.Game.Tests.Autoplay;

/// <summary>The short soak: three minutes of game time autoplayed level after level leave nothing behind.</summary>
public class SoakTests
{
    [Fact]
    public void Level_after_level_the_object_count_stops_growing_and_nothing_is_logged_as_an_error()
    {
        using var s = PlaySession.Start(AutoplayFixture.Setup(21, AutoplayFixture.Level(4, climbSpeed: 2f, gap: 0.5f)));
        var rt = s.Runtime;
        var player = new Autoplayer(0.8f, 3);
        player.Attach(rt);
        var rules = new HubInvariants();
        rules.Attach(rt);
        var atLoad = new List<int>();
        rt.SceneLoaded += _ => atLoad.Add(rt.AllObjects().Count);
        for (int i = 0; i < 60 * 180; i++)
        {
            rt.Step(Runtime.FrameTime);
            rules.Check(rt);
        }
        Assert.True(atLoad.Count >= 6, $"only {atLoad.Count} levels in three minutes");
        // The first levels fill the pools to what play needs; from then on every level starts from the same world.
        Assert.All(atLoad.Skip(atLoad.Count / 2), n => Assert.Equal(atLoad[^1], n));
        Assert.Null(rules.FirstFailure);
        Assert.Equal("", AutoplayFixture.Errors(rt));
    }
}
