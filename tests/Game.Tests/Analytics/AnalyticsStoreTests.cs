/*
 * Checks what the analytics service writes to `analytics.db` and how it deals with a damaged file
 * or no folder at all. Events go in through AnalyticsRun and come back through separate SQLite
 * connections opened by `ReadEvents` and `ReadProperties`, so only committed data is seen. Rows
 * are queued and not written at once, so a test has to dispose the run or call `Flush` before it
 * reads the file. Opening the same folder again continues the file under the next session number.
 */
using Microsoft.Data.Sqlite;
using TowerBlade.Game.Analytics;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Tests.Analytics;

public class AnalyticsStoreTests
{
    /// <summary>
    /// Sorting by id returns the events in the order they were stored, which real_time could not do
    /// for events of the same frame. A NULL in params becomes null, which keeps "no parameters"
    /// apart from an empty JSON object.
    /// </summary>
    private static List<(long Session, double Time, string Name, string? Params)> ReadEvents(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT session, real_time, name, params FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(long, double, string, string?)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetDouble(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3)));
        return rows;
    }

    private static Dictionary<string, string> ReadProperties(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, value FROM user_properties";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, string>();
        while (r.Read()) d[r.GetString(0)] = r.GetString(1);
        return d;
    }

    [Fact]
    public void Events_are_stored_with_their_typed_values_as_json_and_numbered_by_session()
    {
        using var folder = new TempFolder();
        using (var run = new AnalyticsRun(folder.Path))
        {
            // Moves the clock to 0.5 s, the time expected on the first three rows. The second run
            // logs without a step and so gets 0.0.
            run.Runtime.Step(0.5f);
            var s = run.Service;
            // The quotes and the non-ASCII letters test both the SQL binding and the JSON
            // escaping. "Level" is given as text and must stay quoted, while the int and the long
            // are written as bare numbers.
            s.LogEvent("End_Level",
            [
                new("Level", "7"), new("Result", 1), new("Type", "O'Brien \"Boss\" – ü"), new("Time", 59L),
            ]);
            // A whole double has to keep its decimal point (3.0), so that it can still be told
            // from an integer, and long.MaxValue must keep all its digits.
            s.LogEvent("End_Session", [new("Time", 812.25), new("Whole", 3.0), new("Big", long.MaxValue)]);
            s.LogEvent("Check_Point_7");
            s.SetUserProperty("Retent", "1");
            s.SetUserProperty("Retent", "2"); // the latest value wins
            // The name contains SQL, so it must be bound as a value; the events table is read
            // afterwards and has to be intact.
            s.SetUserProperty("Days_Play'; DROP TABLE events; --", "0");
        } // dispose commits everything queued

        // Opens the same folder a second time, which must add to the file and number the new event
        // as session 2.
        using (var second = new AnalyticsRun(folder.Path))
            second.Service.LogEvent("Start_Session", [new("Blade", 0)]);

        var rows = ReadEvents(folder.File("analytics.db"));
        Assert.Equal(
            [
                (1L, 0.5, "End_Level", "{\"Level\":\"7\",\"Result\":1,\"Type\":\"O'Brien \\\"Boss\\\" – ü\",\"Time\":59}"),
                (1L, 0.5, "End_Session", "{\"Time\":812.25,\"Whole\":3.0,\"Big\":9223372036854775807}"),
                (1L, 0.5, "Check_Point_7", null),
                (2L, 0.0, "Start_Session", "{\"Blade\":0}"),
            ],
            rows);
        var props = ReadProperties(folder.File("analytics.db"));
        Assert.Equal("2", props["Retent"]);
        Assert.Equal("0", props["Days_Play'; DROP TABLE events; --"]);
    }

    [Fact]
    public void A_normal_exit_leaves_the_whole_session_in_the_file()
    {
        using var folder = new TempFolder();
        using (var run = new AnalyticsRun(folder.Path).Boot())
        {
            for (int i = 0; i < 200; i++) run.Hub.OnLevelStart();
            // Stop adds the user properties and End_Session; the disposal that follows commits
            // whatever is still queued.
            AnalyticsBoot.Stop(run.Runtime);
        }

        var names = ReadEvents(folder.File("analytics.db")).Select(r => r.Name).ToList();
        // 200 level starts plus Start_Session and End_Session make 202, so a single lost row is
        // noticed.
        Assert.Equal(202, names.Count);
        Assert.Equal("Start_Session", names[0]);
        Assert.Equal("End_Session", names[^1]);
        Assert.Equal(["Click_Play", "Days_Play", "Retent", "Session_Total"], ReadProperties(folder.File("analytics.db")).Keys.Order());
    }

    [Fact]
    public void Flush_waits_until_the_rows_are_committed()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder.Path);
        run.Service.LogEvent("Start_Level", [new("Level", 1)]);
        run.Service.Flush();
        // The run is still open here, so the row can only be visible because Flush waited for the
        // commit.
        Assert.Single(ReadEvents(folder.File("analytics.db")));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_fresh_one_started()
    {
        using var folder = new TempFolder();
        // The repeated byte does not form a valid SQLite header, so the file cannot be opened as a
        // database.
        File.WriteAllBytes(folder.File("analytics.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        using (var run = new AnalyticsRun(folder.Path))
        {
            Assert.True(run.Service.IsPersistent);
            // Moving the file aside is logged as an error with the new name, yet the service goes
            // on saving to disk.
            Assert.True(run.Runtime.Log.Contains("analytics.db.corrupt-1", LogLevel.Error));
            run.Service.LogEvent("Start_Session");
        }
        Assert.True(File.Exists(folder.File("analytics.db.corrupt-1")));
        // The new file holds just the event logged after the recovery, and the damaged one is kept
        // beside it.
        Assert.Single(ReadEvents(folder.File("analytics.db")));
    }

    [Fact]
    public void Without_a_data_folder_events_are_kept_in_memory()
    {
        using var run = new AnalyticsRun(folder: null).Boot();
        run.Hub.OnLevelStart();
        Assert.False(run.Service.IsPersistent);
        Assert.Equal(["Start_Session", "Start_Level"], run.Service.Events.Select(e => e.Name));
    }
}
