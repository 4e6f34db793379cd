namespace TowerBlade.Engine.Core;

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

    // The sinks as an array, remade only when they change: a line written hands it out as it stands,
    // so writing a line allocates nothing of the log's own once its list of lines is at its size.
    private ILogSink[] _sinkArray = [];

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
            _sinkArray = _sinks.ToArray();
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
            _sinkArray = _sinks.ToArray();
        }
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
            sinks = _sinkArray;
        }
        foreach (var sink in sinks)
        {
            try { sink.Write(level, text); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* a full disk (or a closed file) must not stop the game */ }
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
