/*
 * Runs AnalyticsReport on small SQLite databases and checks its exit code and its two output
 * streams. `WriteFixture` creates the tables and rows with plain SQL, so the report is tested
 * against the stored format and not against whatever the game's writer produces. The expected
 * cells are worked out by hand from those rows, which means that a changed row needs its totals
 * changed too. The failure cases share one contract: exit code 1, nothing on standard output and a
 * single error line with the path.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using TowerBlade.Game.Analytics;

namespace TowerBlade.Game.Tests.Analytics;

public class AnalyticsReportTests
{
    /// <summary>Two sessions written straight into the tables, independent of the game's writer.</summary>
    private static void WriteFixture(string path)
    {
        // Without pooling, disposing the connection really closes the file, so the report can open
        // it and the temporary folder can be deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using (var create = c.CreateCommand())
        {
            create.CommandText =
                "CREATE TABLE events(id INTEGER PRIMARY KEY, session INTEGER, real_time REAL, name TEXT, params TEXT);" +
                "CREATE TABLE user_properties(name TEXT PRIMARY KEY, value TEXT);";
            create.ExecuteNonQuery();
        }
        void Event(long session, double time, string name, string? json)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO events(session, real_time, name, params) VALUES ($s, $t, $n, $p)";
            cmd.Parameters.AddWithValue("$s", session);
            cmd.Parameters.AddWithValue("$t", time);
            cmd.Parameters.AddWithValue("$n", name);
            // SQLite parameters need DBNull for a missing value; a plain null would not be
            // accepted. Check_Point_7 uses this to store an event without parameters.
            cmd.Parameters.AddWithValue("$p", (object?)json ?? DBNull.Value);
            cmd.ExecuteNonQuery();
        }
        // Session 1 adds up to the 15 events in the report: 1 start, 3 level starts, 3 level ends,
        // 1 check point, 6 ad events and 1 session end.
        Event(1, 0.5, "Start_Session", "{\"Blade\":0,\"Gold\":10}");
        for (int i = 0; i < 3; i++) Event(1, 10 + i, "Start_Level", "{\"Level\":7,\"Blade\":0}");
        Event(1, 20, "End_Level", "{\"Level\":\"7\",\"Result\":0,\"Type\":\"Enemy\",\"Time\":30,\"Combo\":1,\"Gold\":10}");
        Event(1, 40, "End_Level", "{\"Level\":\"7\",\"Result\":0,\"Type\":\"Bomb\",\"Time\":12,\"Combo\":0,\"Gold\":10}");
        Event(1, 60, "Check_Point_7", null);
        Event(1, 60, "End_Level", "{\"Level\":\"7\",\"Result\":1,\"Type\":\"Enemy\",\"Time\":50,\"Combo\":3,\"Gold\":10,\"Times\":3}");
        foreach (var ad in new[] { "Click_Video_X3", "Click_Video_X3", "Show_Video_X3", "Finish_Video_X3", "Watch_Inter", "Watch_Inter_Finish" })
            Event(1, 70, ad, "{\"Level\":8}");
        Event(1, 812.25, "End_Session", "{\"Blade\":0,\"Gold\":10,\"Time\":812.25}");
        // Session 2 has no End_Session, so the report must show "no" under "Ended" and take the
        // length from the last event: 40.50, without subtracting the 0.2 of the first one.
        Event(2, 0.2, "Start_Session", "{\"Blade\":0,\"Gold\":10}");
        Event(2, 5, "Start_Level", "{\"Level\":8,\"Blade\":0}");
        Event(2, 40.5, "End_Level", "{\"Level\":\"8\",\"Result\":0,\"Type\":\"Boss\",\"Time\":35,\"Combo\":0,\"Gold\":10}");
        foreach (var (name, value) in new[] { ("Retent", "3"), ("Days_Play", "2"), ("Click_Play", "4"), ("Session_Total", "2") })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO user_properties(name, value) VALUES ($n, $v)";
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>A table row: the cells in order, two or more spaces apart.</summary>
    private static void AssertRow(string output, params string[] cells)
    {
        // Cells are escaped because headings such as "Length (s)" hold regex characters. At least
        // two spaces must separate cells, so a single space stays inside a cell, and Multiline
        // ties the anchors to one line so that a row cannot match across two.
        var pattern = "^ *" + string.Join(" {2,}", cells.Select(Regex.Escape)) + "$";
        Assert.True(Regex.IsMatch(output, pattern, RegexOptions.Multiline), $"no row '{string.Join(" | ", cells)}' in:\n{output}");
    }

    /// <summary>
    /// Takes the indented lines directly below the title and stops at the first line that is not
    /// indented. An unknown title gives an empty list.
    /// </summary>
    private static List<string> Block(string output, string title) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).SkipWhile(l => l != title).Skip(1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_report_shows_sessions_levels_ads_and_properties_as_aligned_tables()
    {
        using var folder = new TempFolder();
        WriteFixture(folder.File("analytics.db"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int rc = AnalyticsReport.Run(folder.Path, stdout, stderr);

        var text = stdout.ToString();
        Assert.Equal(0, rc);
        Assert.Equal("", stderr.ToString());
        AssertRow(text, "Session", "Events", "Length (s)", "Ended");
        AssertRow(text, "1", "15", "812.25", "yes");
        AssertRow(text, "2", "3", "40.50", "no");
        AssertRow(text, "Level", "Starts", "Wins", "Lost: enemy", "Lost: bomb", "Lost: boss", "Attempts to win");
        // Level 7 has three starts, one win and one loss each to an enemy and a bomb, and its
        // winning End_Level carries "Times" 3. Level 8 was only lost, so its attempts are shown as
        // "-".
        AssertRow(text, "7", "3", "1", "1", "1", "0", "3");
        AssertRow(text, "8", "1", "0", "0", "0", "1", "-");
        // The columns count clicks, shows and finishes: 2, 1 and 1 for the X3 events. An
        // interstitial has no click event, hence its "-", while a video without any events still
        // gets a row of zeros.
        AssertRow(text, "Double-gold video (end of level)", "2", "1", "1");
        AssertRow(text, "Gold video (shop)", "0", "0", "0");
        AssertRow(text, "Interstitial", "-", "1", "1");
        AssertRow(text, "Retent", "3");
        AssertRow(text, "Session_Total", "2");
        // Right-aligned last columns: every line of the table ends in the same column.
        var levels = Block(text, "Levels").Where(l => !l.Contains('(')).ToList();
        Assert.Equal(4, levels.Count);
        // One distinct length means that header and rows are equally wide, which holds only if the
        // last column is padded on the left.
        Assert.Single(levels.Select(l => l.Length).Distinct());
        Assert.DoesNotContain('\u001b', text); // plain text, no terminal colour codes
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("no tables")]
    public void A_missing_or_damaged_database_gives_one_line_naming_it_and_exit_1(string kind)
    {
        // The "missing" case needs no set-up: the folder exists, but the database is not in it.
        using var folder = new TempFolder();
        string path = folder.File("analytics.db");
        if (kind == "garbage") File.WriteAllText(path, "this is not a database, just some text that is long enough to not be a header");
        if (kind == "no tables")
        {
            // The block ends before the report runs, so the connection is closed by then. The file
            // is a valid database that lacks the expected tables.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE other(x INTEGER)";
            cmd.ExecuteNonQuery();
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int rc = AnalyticsReport.Run(folder.Path, stdout, stderr);

        Assert.Equal(1, rc);
        // Empty standard output also rules out a report that prints some tables and then fails.
        Assert.Equal("", stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
    }
}
