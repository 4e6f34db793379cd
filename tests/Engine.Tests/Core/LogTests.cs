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
}
