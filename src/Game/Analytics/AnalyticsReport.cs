/*
 * Turns the stored analytics events of a data folder into a plain-text report on a text writer.
 * Run finds the database, Read loads both tables into memory in one pass, and the section writers
 * then each walk the same event list and build one table. Nothing is printed until the whole read
 * has succeeded, so a database that fails to read leaves standard output empty. The event list
 * stays in id order, which the session section relies on to find a session's last end event.
 * Numbers are formatted with the invariant culture, so the output does not change with the
 * machine's locale.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Analytics;

/// <summary>
/// The analytics report of a data folder (the game's --analytics-report): reads analytics.db and
/// prints, as aligned plain-text tables, the sessions and their length, the level funnel (starts,
/// wins, losses by what decided them, the average attempt that won), the ad funnels (clicked, shown,
/// finished) and the latest user properties. The file is opened read-only; a running game may keep
/// writing it meanwhile.
/// </summary>
public static class AnalyticsReport
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;

    /// <summary>Prints the report to <paramref name="stdout"/> and returns 0; a missing or damaged database gives one line on <paramref name="stderr"/> and 1.</summary>
    public static int Run(string dataFolder, TextWriter stdout, TextWriter stderr)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), AnalyticsService.FileName);
        // Checked before opening, because a read-only open of a missing file also fails with
        // SqliteException and would be reported as damage.
        if (!File.Exists(path))
        {
            stderr.WriteLine($"TowerBlade: there is no analytics database '{path}' (a run of the game with this data folder makes one).");
            return ExitFailure;
        }
        List<StoredEvent> events;
        List<(string Name, string? Value)> properties;
        try
        {
            (events, properties) = Read(path);
        }
        catch (SqliteException e)
        {
            // SQLite messages can span several lines; keeping the first holds the error to one
            // line.
            string why = e.Message.Split('\n')[0].Trim();
            stderr.WriteLine($"TowerBlade: the analytics database '{path}' is damaged or is not one ({why}).");
            return ExitFailure;
        }

        stdout.WriteLine($"Analytics report of {path}");
        stdout.WriteLine($"{events.Count.ToString(CultureInfo.InvariantCulture)} events in {events.Select(e => e.Session).Distinct().Count().ToString(CultureInfo.InvariantCulture)} sessions");
        WriteSessions(stdout, events);
        WriteLevels(stdout, events);
        WriteAds(stdout, events);
        WriteProperties(stdout, properties);
        return ExitOk;
    }

    /// <summary>
    /// One row of the events table. The accessors return null instead of throwing when a parameter
    /// is absent or has another JSON type, so callers choose the fallback.
    /// </summary>
    private sealed record StoredEvent(long Session, double RealTime, string Name, Dictionary<string, JsonElement> Params)
    {
        /// <summary>
        /// Null also for a number that is not a whole 64-bit value, such as 2.5.
        /// </summary>
        public long? Int(string name) =>
            Params.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : null;

        public double? Number(string name) =>
            Params.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;

        /// <summary>
        /// A string comes back unquoted and any other kind as its raw JSON, so both 3 and "3" give
        /// the text 3.
        /// </summary>
        public string? Text(string name) =>
            Params.TryGetValue(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText() : null;
    }

    private static (List<StoredEvent>, List<(string, string?)>) Read(string path)
    {
        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle on it. Read-only mode also keeps the open from creating a database.
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(cs);
        connection.Open();
        var events = new List<StoredEvent>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT session, real_time, name, params FROM events ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // Null columns fall back to 0 or an empty name, so an incomplete row still counts
                // as an event; one without a session is grouped under session 0.
                long session = r.IsDBNull(0) ? 0 : r.GetInt64(0);
                double time = r.IsDBNull(1) ? 0 : r.GetDouble(1);
                string name = r.IsDBNull(2) ? "" : r.GetString(2);
                events.Add(new StoredEvent(session, time, name, ParseParams(r.IsDBNull(3) ? null : r.GetString(3))));
            }
        }
        var properties = new List<(string, string?)>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, value FROM user_properties ORDER BY name";
            using var r = cmd.ExecuteReader();
            while (r.Read()) properties.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1)));
        }
        return (events, properties);
    }

    /// <summary>A row whose parameters are not a JSON object counts as having none.</summary>
    private static Dictionary<string, JsonElement> ParseParams(string? json)
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(json)) return result;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            // The clone is needed because the elements must outlive the document, which is
            // disposed on return. When a name is repeated, its last value wins.
            foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = p.Value.Clone();
        }
        catch (JsonException)
        {
        }
        return result;
    }

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static void WriteSessions(TextWriter w, List<StoredEvent> events)
    {
        w.WriteLine();
        w.WriteLine("Sessions");
        var table = new TextTable("Session>", "Events>", "Length (s)>", "Ended");
        foreach (var group in events.GroupBy(e => e.Session).OrderBy(g => g.Key))
        {
            // The length is the end event's "Time" when that is a number, else the moment the
            // event was recorded. With no end event, rows at 1, 5 and 9.5 seconds give 9.50 and
            // "no".
            var end = group.LastOrDefault(e => e.Name == FirebaseEventName.END_SESSION);
            // A session without "End_Session" (the game was killed) lasted at least until its last event.
            double length = end is not null ? end.Number("Time") ?? end.RealTime : group.Max(e => e.RealTime);
            table.AddRow(N(group.Key), N(group.Count()), length.ToString("0.00", CultureInfo.InvariantCulture), end is not null ? "yes" : "no");
        }
        Write(w, table);
    }

    private sealed class LevelCounts
    {
        public int Starts, Wins, LostEnemy, LostBomb, LostBoss, LostOther;
        /// <summary>
        /// Sum of the attempt numbers of the wins only; divided by Wins to get the average column.
        /// </summary>
        public long WinningAttempts;
    }

    private static void WriteLevels(TextWriter w, List<StoredEvent> events)
    {
        w.WriteLine();
        w.WriteLine("Levels");
        var levels = new SortedDictionary<long, LevelCounts>();
        // Creates the counters on first use, so a level that was ended but never started in the
        // data still gets a row, with 0 starts.
        LevelCounts At(long level) => levels.TryGetValue(level, out var c) ? c : levels[level] = new LevelCounts();
        foreach (var e in events)
        {
            // A start counts only when "Level" is a JSON integer, while an end is parsed from text
            // and so may hold the level as a number or a string. Events that do not match are
            // skipped.
            if (e.Name == FirebaseEventName.START_LEVEL && e.Int("Level") is { } started)
            {
                At(started).Starts++;
            }
            else if (e.Name == FirebaseEventName.END_LEVEL &&
                     long.TryParse(e.Text("Level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ended))
            {
                var c = At(ended);
                // Anything but the integer 1, including a missing "Result", is a loss.
                if (e.Int("Result") == 1)
                {
                    c.Wins++;
                    // A win without a usable "Times" counts as won on the first attempt.
                    c.WinningAttempts += e.Int("Times") ?? 1;
                }
                else
                {
                    switch (e.Text("Type"))
                    {
                        case "Enemy": c.LostEnemy++; break;
                        case "Bomb": c.LostBomb++; break;
                        case "Boss": c.LostBoss++; break;
                        // Takes a missing or unknown "Type", so the loss columns together always
                        // add up to the level's losses.
                        default: c.LostOther++; break;
                    }
                }
            }
        }
        // Decides on the extra column once for the whole table; the header and every row must test
        // this same flag, or the cells would shift against their headings.
        bool other = levels.Values.Any(c => c.LostOther > 0);
        var columns = new List<string> { "Level>", "Starts>", "Wins>", "Lost: enemy>", "Lost: bomb>", "Lost: boss>" };
        if (other) columns.Add("Lost: other>");
        columns.Add("Attempts to win>");
        var table = new TextTable(columns.ToArray());
        foreach (var (level, c) in levels)
        {
            var row = new List<string> { N(level), N(c.Starts), N(c.Wins), N(c.LostEnemy), N(c.LostBomb), N(c.LostBoss) };
            if (other) row.Add(N(c.LostOther));
            // The cast keeps the fraction: wins on attempts 1 and 4 give 5 / 2 = 2.5, where
            // integer division would give 2. A level with no wins shows a dash, avoiding a
            // division by zero.
            row.Add(c.Wins == 0 ? "-" : ((double)c.WinningAttempts / c.Wins).ToString("0.#", CultureInfo.InvariantCulture));
            table.AddRow(row.ToArray());
        }
        Write(w, table);
        if (table.RowCount > 0) w.WriteLine("  (Attempts to win: the average number of the attempt that won.)");
    }

    private static void WriteAds(TextWriter w, List<StoredEvent> events)
    {
        w.WriteLine();
        w.WriteLine("Ads");
        var counts = events.GroupBy(e => e.Name).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        // A dash means the funnel has no event for that step; 0 means the event exists but was
        // never recorded.
        string Count(string? name) => name is null ? "-" : N(counts.GetValueOrDefault(name));
        var table = new TextTable("Funnel", "Clicked>", "Shown>", "Finished>");
        // Each cell is a separate total over all sessions; clicks, shows and finishes are not
        // matched to one another.
        table.AddRow("Double-gold video (end of level)", Count(FirebaseEventName.CLICK_VIDEO_X3), Count(FirebaseEventName.SHOW_VIDEO_X3), Count(FirebaseEventName.FINISH_VIDEO_X3));
        table.AddRow("Gold video (shop)", Count(FirebaseEventName.CLICK_VIDEO_ADDGOLD), Count(FirebaseEventName.SHOW_VIDEO_ADDGOLD), Count(FirebaseEventName.FINISH_VIDEO_ADDGOLD));
        table.AddRow("Interstitial", Count(null), Count(FirebaseEventName.WATCH_INTER), Count(FirebaseEventName.WATCH_INTER_FINISH));
        Write(w, table);
    }

    private static void WriteProperties(TextWriter w, List<(string Name, string? Value)> properties)
    {
        w.WriteLine();
        w.WriteLine("User properties");
        var table = new TextTable("Name", "Value");
        foreach (var (name, value) in properties) table.AddRow(name, value ?? "");
        Write(w, table);
    }

    private static void Write(TextWriter w, TextTable table)
    {
        // An empty section says so instead of printing bare headings.
        if (table.RowCount == 0) w.WriteLine("  (none)");
        else table.Write(w);
    }
}
