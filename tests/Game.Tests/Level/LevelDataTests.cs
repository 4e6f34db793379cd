using System.Globalization;
using TowerBlade.Game.Level;

namespace TowerBlade.Game.Tests.Level;

public class LevelDataTests
{
    /// <summary>
    /// Waves of 3, 1 and 2 records. Records are told apart by their authored ids (a1 = 1, …) and
    /// carry an authored climb speed of 7 that the level's 2.5 must replace.
    /// </summary>
    private static DataLevel ThreeWaves() => new()
    {
        level = 4,
        climbSpeed = 2.5f,
        waves =
        [
            Wave((1, 0.5f), (2, 0f), (3, 2f)),
            Wave((4, 1.25f)),
            Wave((5, 0.75f), (6, 0f)),
        ],
    };

    private static WaveConfig Wave(params (int Id, float Delay)[] records) => new()
    {
        enemies = [.. records.Select(r => new EnemyConfig { id = r.Id, nextDelay = r.Delay, climbSpeed = 7f })],
    };

    private static readonly string[] Names = ["", "a1", "a2", "a3", "b1", "c1", "c2"];

    /// <summary>
    /// Runs a script of cursor calls on a fresh cursor and writes down what each answered:
    /// W = NextWave, E = Enemy (the record's name or "none"), D = Delay, T = Total,
    /// N = EnemyInWave, I = Wave.
    /// </summary>
    private static string Walk(string script)
    {
        var info = new EnemyManager.LevelInfo(ThreeWaves());
        return string.Join(" ", script.Split(' ').Select(step => step switch
        {
            "W" => info.NextWave() ? "true" : "false",
            "E" => info.Enemy is { } e ? Names[e.id] : "none",
            "D" => info.Delay.ToString(CultureInfo.InvariantCulture),
            "T" => info.Total.ToString(CultureInfo.InvariantCulture),
            "N" => info.EnemyInWave.ToString(CultureInfo.InvariantCulture),
            "I" => info.Wave.ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentException(step),
        }));
    }

    [Theory]
    [InlineData("T I", "6 -1")]                                   // counted at construction, before any wave
    [InlineData("W I N", "true 0 3")]
    [InlineData("W E E E E", "true a1 a2 a3 none")]               // a 3-record wave yields three, then none
    [InlineData("W E E E E E", "true a1 a2 a3 none none")]        // and keeps yielding none
    [InlineData("W D E D E D", "true 0 a1 0.5 a2 0")]             // no wait right after a wave change, then the record's own
    [InlineData("W E E E W D E D", "true a1 a2 a3 true 0 b1 1.25")] // a wave change forgets the last record's delay
    [InlineData("W E W E E", "true a1 true b1 none")]             // a wave change starts the next wave at its first record
    [InlineData("W W W I N E E E", "true true true 2 2 c1 c2 none")]
    [InlineData("W W W W", "true true true false")]               // past the last wave
    [InlineData("W W W W I N E T", "true true true false 3 0 none 6")]
    [InlineData("E", "none")]                                     // asked before the first wave: nothing to yield
    public void The_cursor_walks_waves_and_records_in_order(string script, string answers) =>
        Assert.Equal(answers, Walk(script));

    [Fact]
    public void Every_record_handed_out_climbs_at_the_levels_speed_and_only_once_handed_out()
    {
        var data = ThreeWaves();
        var info = new EnemyManager.LevelInfo(data);
        info.NextWave();
        var first = info.Enemy!;
        Assert.Same(first, info.enemy);
        Assert.Equal(2.5f, first.climbSpeed);
        Assert.Equal(7f, data.waves[0].enemies[1].climbSpeed);   // not yet handed out

        var seen = new List<EnemyConfig> { first };
        do
        {
            while (info.Enemy is { } e) seen.Add(e);
        } while (info.NextWave());
        Assert.Equal(6, seen.Count);
        Assert.All(seen, e => Assert.Equal(2.5f, e.climbSpeed));
        Assert.Same(data, info.Data);
    }
}
