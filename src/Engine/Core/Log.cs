namespace TowerBlade.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Where log lines go besides the in-memory capture (console, a file).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The runtime's log. Every line is kept in <see cref="Lines"/> (bounded) so tests can assert on
/// what the game said; sinks add the console and a file in the data folder.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();

    /// <summary>How many lines are kept in memory; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Safe to call from any thread (SDK callbacks log from worker threads).</summary>
    public void Write(LogLevel level, string text)
    {
        ILogSink[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Math.Max(1, Capacity / 10));
            _lines.Add(new LogLine(level, text));
            sinks = _sinks.Count == 0 ? Array.Empty<ILogSink>() : _sinks.ToArray();
        }
        foreach (var sink in sinks)
        {
            try { sink.Write(level, text); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var line in _lines)
                if ((level is null || line.Level == level) && line.Text.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        lock (_gate)
        {
            foreach (var line in _lines)
                if (line.Text.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}

/// <summary>Writes warnings and errors to standard error and the rest to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool Quiet { get; init; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info)
        {
            if (!Quiet) Console.Out.WriteLine(text);
        }
        else
        {
            Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + text : "error: " + text);
        }
    }
}

/// <summary>
/// Appends lines to a log file; the file is opened once and flushed per line. A file that has grown
/// past <see cref="DefaultMaxBytes"/> is moved to "NAME.1" (replacing the older one) when opened, so
/// the log of a long-lived install stays small.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;

    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        lock (_gate) _writer.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
