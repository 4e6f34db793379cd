namespace TowerBlade.Engine.Core;

/// <summary>
/// The runtime's log. Every line is kept in <see cref="Lines"/> (bounded) so tests can assert on
/// what the game said; sinks add the console and a file in the data folder.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    // The kept lines, oldest first from _head, in a ring of _ringSize slots made of blocks. The
    // blocks are all made with the ring (160 KB at the default bound of 10,000 lines), so writing a
    // line never makes anything, not even while the log first fills, and each is small enough to stay
    // off the large-object heap. Full, the oldest tenth is dropped at once, as it always was.
    private const int BlockSize = 1024;
    private readonly List<LogLine[]> _blocks = new();
    private int _ringSize;
    private int _head;
    private int _count;
    private int _capacity = 10_000;

    public Log() => Layout(_capacity);

    /// <summary>How many lines are kept in memory; older ones are dropped first.</summary>
    public int Capacity
    {
        get { lock (_gate) return _capacity; }
        set
        {
            lock (_gate)
            {
                if (value == _capacity) return;
                var kept = CopyLines();
                _capacity = value;
                // The ring holds every line kept now and as many as the new bound lets in.
                Layout(Math.Max(value, kept.Length));
                foreach (var line in kept) Put(line);
            }
        }
    }

    // The sinks as an array, remade only when they change: a line written hands it out as it stands,
    // so writing a line allocates nothing of the log's own.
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
            if (_count >= _capacity) Drop(Math.Min(_count, Math.Max(1, _capacity / 10)));
            Put(new LogLine(level, text));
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
        get { lock (_gate) return CopyLines(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
            {
                var line = At(i);
                if ((level is null || line.Level == level) && line.Text.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
                if (At(i).Text.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Clear()
    {
        lock (_gate) Drop(_count);
    }

    // The members below are called with the gate held.

    private void Layout(int size)
    {
        _ringSize = Math.Max(1, size);
        _blocks.Clear();
        for (int at = 0; at < _ringSize; at += BlockSize) _blocks.Add(new LogLine[Math.Min(BlockSize, _ringSize - at)]);
        _head = 0;
        _count = 0;
    }

    private ref LogLine Slot(int index)
    {
        int p = (_head + index) % _ringSize;
        return ref _blocks[p / BlockSize][p % BlockSize];
    }

    private LogLine At(int index) => Slot(index);

    private void Put(LogLine line)
    {
        _count++;
        Slot(_count - 1) = line;
    }

    /// <summary>Drops the <paramref name="n"/> oldest lines (their texts are let go).</summary>
    private void Drop(int n)
    {
        for (int i = 0; i < n; i++) Slot(i) = default;
        _head = (_head + n) % _ringSize;
        _count -= n;
    }

    private LogLine[] CopyLines()
    {
        var lines = new LogLine[_count];
        for (int i = 0; i < _count; i++) lines[i] = At(i);
        return lines;
    }
}
