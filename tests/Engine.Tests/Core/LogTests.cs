using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_log_file_keeps_lines_across_sessions_and_sets_a_big_one_aside()
    {
        var path = Path.Combine(_dir, "game.log");
        using (var first = new FileLogSink(path, maxBytes: 200)) first.Write(LogLevel.Info, "first session");
        using (var second = new FileLogSink(path, maxBytes: 200)) second.Write(LogLevel.Warning, "second session");
        Assert.Equal(new[] { "first session", "[Warning] second session" }, File.ReadAllLines(path));
        Assert.False(File.Exists(path + ".1"));

        File.AppendAllText(path, new string('x', 300) + "\n");
        using (var third = new FileLogSink(path, maxBytes: 200)) third.Write(LogLevel.Error, "third session");
        Assert.Equal(new[] { "[Error] third session" }, File.ReadAllLines(path));
        Assert.StartsWith("first session", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void The_in_memory_log_is_bounded_and_searchable()
    {
        var log = new Log { Capacity = 100 };
        for (int i = 0; i < 250; i++) log.Info("line " + i);
        Assert.InRange(log.Lines.Count, 90, 100);
        Assert.True(log.Contains("line 249"));
        Assert.False(log.Contains("line 0", LogLevel.Info));
        Assert.False(log.Contains("line 249", LogLevel.Error));
    }

    /// <summary>
    /// The kept lines follow the rule they always had, the one a plain list shows: a write to a full
    /// log first drops its oldest tenth (at least one line). Random writes, clears and changes of the
    /// bound (down below the lines kept, and up again) across the ring's seams, compared after each.
    /// </summary>
    [Fact]
    public void The_kept_lines_are_those_of_a_list_that_drops_its_oldest_tenth_when_full()
    {
        var log = new Log { Capacity = 2500 };
        var model = new List<string>();
        int capacity = 2500;
        var random = new GameRandom(3);
        for (int step = 0; step < 20_000; step++)
        {
            int roll = random.Range(0, 1000);
            if (roll == 0) { log.Clear(); model.Clear(); }
            else if (roll < 4) { capacity = random.Range(1, 3000); log.Capacity = capacity; }
            else
            {
                string text = "line " + step;
                if (model.Count >= capacity) model.RemoveRange(0, Math.Max(1, capacity / 10));
                model.Add(text);
                log.Info(text);
            }
            if (step % 97 == 0 || roll < 4) Assert.Equal(model, log.Lines.Select(l => l.Text));
        }
        Assert.Equal(model, log.Lines.Select(l => l.Text));
        Assert.Equal(model.Count(t => t.Contains('7')), log.Count("7"));
    }

    /// <summary>A line written makes nothing of the log's own, from the first line to past its bound.</summary>
    [Fact]
    public void Writing_a_line_allocates_nothing_while_the_log_fills_and_once_it_is_full()
    {
        const string text = "Slice Boss";
        // Three fresh logs: a line that allocates shows in every round. A stray 8 KB in one run was
        // seen once in CI, most likely the runtime's own work (compiling the loop anew part-way through it).
        var rounds = new long[3];
        for (int r = 0; r < rounds.Length; r++)
        {
            var log = new Log();
            log.Info(text);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 25_000; i++) log.Info(text);
            rounds[r] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(log.Lines.Count, 9_000, 10_000);
        }
        Assert.True(rounds.Min() == 0, "bytes allocated by 25,000 lines, per round: " + string.Join(", ", rounds));
    }
}
