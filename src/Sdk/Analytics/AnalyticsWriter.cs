using Microsoft.Data.Sqlite;

namespace TowerBlade.Sdk.Analytics;

/// <summary>
/// The background writer of analytics.db. The main thread only appends a row to a list under a
/// lock (no allocation once the list has grown to the usual batch size); one writer thread takes the
/// whole list at a time and writes it in one transaction, turning parameter lists into JSON there.
/// A committed SQLite write costs tens of microseconds and a slow disk far more, so none of it runs
/// on a frame. <see cref="Flush"/> waits until everything appended so far is committed;
/// <see cref="Dispose"/> flushes and stops the thread, so a normal exit loses nothing.
/// A write that fails (disk full, file removed) is logged once and its rows are dropped: analytics
/// never stops the game.
/// </summary>
internal sealed class AnalyticsWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insertEvent;
    private readonly SqliteParameter _pSession, _pTime, _pName, _pParams;
    private readonly SqliteCommand _upsertProperty;
    private readonly SqliteParameter _pPropName, _pPropValue;
    private readonly AnalyticsJson _json = new();
    private readonly Log _log;
    private readonly bool _logNames;
    private readonly Thread _thread;
    private List<PendingRow> _pending = new(64);
    private List<PendingRow>? _spare = new(64);
    private long _appended;
    private long _done;
    private bool _idle;
    private bool _stopping;
    private bool _running = true;
    private bool _failureLogged;
    private bool _disposed;
    private bool _held;

    public AnalyticsWriter(SqliteConnection connection, string path, long session, Log log, bool logNames)
    {
        _connection = connection;
        Path = path;
        Session = session;
        _log = log;
        _logNames = logNames;

        _insertEvent = connection.CreateCommand();
        _insertEvent.CommandText = "INSERT INTO events(session, real_time, name, params) VALUES ($session, $time, $name, $params)";
        _pSession = _insertEvent.Parameters.Add("$session", SqliteType.Integer);
        _pTime = _insertEvent.Parameters.Add("$time", SqliteType.Real);
        _pName = _insertEvent.Parameters.Add("$name", SqliteType.Text);
        _pParams = _insertEvent.Parameters.Add("$params", SqliteType.Text);
        _insertEvent.Prepare();

        _upsertProperty = connection.CreateCommand();
        _upsertProperty.CommandText =
            "INSERT INTO user_properties(name, value) VALUES ($name, $value) " +
            "ON CONFLICT(name) DO UPDATE SET value = excluded.value";
        _pPropName = _upsertProperty.Parameters.Add("$name", SqliteType.Text);
        _pPropValue = _upsertProperty.Parameters.Add("$value", SqliteType.Text);
        _upsertProperty.Prepare();

        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        _thread.Start();
    }

    public string Path { get; }
    public long Session { get; }

    /// <summary>Queues a row; false once the writer has stopped. Main thread; takes a lock for a few instructions.</summary>
    public bool Append(in PendingRow row)
    {
        lock (_gate)
        {
            if (_stopping || !_running) return false;
            _pending.Add(row);
            _appended++;
            if (_idle) Monitor.Pulse(_gate);
        }
        return true;
    }

    /// <summary>
    /// While held, the writer takes no rows (they wait in the list). Lets a benchmark measure the
    /// main thread's side alone; releasing it lets the rows through.
    /// </summary>
    internal bool Held
    {
        get { lock (_gate) return _held; }
        set
        {
            lock (_gate)
            {
                _held = value;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Blocks until every row appended before the call is committed (or dropped by a failed write).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _appended;
            while (_done < target && _running && !_held)
            {
                Monitor.PulseAll(_gate);
                Monitor.Wait(_gate);
            }
        }
    }

    private void Run()
    {
        try
        {
            while (true)
            {
                List<PendingRow> batch;
                lock (_gate)
                {
                    while ((_pending.Count == 0 || _held) && !_stopping)
                    {
                        _idle = true;
                        Monitor.Wait(_gate);
                        _idle = false;
                    }
                    if (_pending.Count == 0) return;
                    batch = _pending;
                    _pending = _spare ?? new List<PendingRow>(64);
                    _spare = null;
                }

                WriteBatch(batch);

                lock (_gate)
                {
                    _done += batch.Count;
                    batch.Clear();
                    _spare = batch;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                _running = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriteBatch(List<PendingRow> batch)
    {
        try
        {
            using var tx = _connection.BeginTransaction();
            _insertEvent.Transaction = tx;
            _upsertProperty.Transaction = tx;
            foreach (var row in batch)
            {
                if (row.IsProperty)
                {
                    _pPropName.Value = row.Name;
                    _pPropValue.Value = (object?)row.Value ?? DBNull.Value;
                    _upsertProperty.ExecuteNonQuery();
                }
                else
                {
                    _pSession.Value = Session;
                    _pTime.Value = row.RealTime;
                    _pName.Value = row.Name;
                    _pParams.Value = row.Parameters is null ? DBNull.Value : _json.Write(row.Parameters);
                    _insertEvent.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // Whatever goes wrong on this thread must not take the game down with it.
            if (!_failureLogged)
            {
                _failureLogged = true;
                _log.Warning($"[Analytics] events could not be written to '{Path}' ({e.Message}); they are dropped.");
            }
        }
        finally
        {
            _insertEvent.Transaction = null;
            _upsertProperty.Transaction = null;
        }

        if (!_logNames) return;
        try
        {
            foreach (var row in batch)
                _log.Info(row.IsProperty ? $"[Analytics] user property {row.Name} = {row.Value}" : $"[Analytics] {row.Name}");
        }
        catch (Exception)
        {
            // A log sink closed before the writer (at exit) must not take the process down.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _insertEvent.Dispose();
        _upsertProperty.Dispose();
        _connection.Dispose();
    }
}
