using Microsoft.Data.Sqlite;

namespace TowerBlade.Sdk.Analytics;

/// <summary>
/// The game's analytics service, standing in for a hosted analytics SDK. It has the SDK's calls —
/// an asynchronous dependency check, a default application handle, events with typed parameters,
/// user properties — and keeps what it is given in a local SQLite database, analytics.db in the
/// data folder:
/// <code>
/// events(id INTEGER PRIMARY KEY, session INTEGER, real_time REAL, name TEXT, params TEXT)
/// user_properties(name TEXT PRIMARY KEY, value TEXT)
/// </code>
/// <c>session</c> numbers the runs (one more than the highest in the file), <c>real_time</c> is the
/// runtime's real time since start when the event was logged, <c>params</c> is a JSON object of the
/// typed values, or NULL for an event sent without a parameter list.
/// <para>
/// Threads: <see cref="LogEvent(string, AnalyticsParameter[])"/>, <see cref="LogEvent(string)"/> and
/// <see cref="SetUserProperty"/> are called on the main thread and only queue a row; a writer thread
/// commits the rows in batches. The dependency check completes on a thread-pool thread.
/// Without a data folder (or when analytics.db cannot be opened) the service keeps its records in
/// memory (<see cref="Records"/>), so the game builds and sends every event all the same.
/// The caller owns the service and disposes it at exit, which commits every queued row.
/// </para>
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>How many records a memory-only service keeps; the oldest tenth goes first.</summary>
    public const int MemoryCapacity = 100_000;

    private readonly Runtime _runtime;
    private readonly AnalyticsWriter? _writer;
    private readonly List<AnalyticsRecord> _records = new();
    private readonly object _recordsGate = new();
    private readonly bool _logNames;
    private volatile AnalyticsApp? _app;
    private bool _disposed;

    private AnalyticsService(Runtime runtime, AnalyticsWriter? writer, bool logNames)
    {
        _runtime = runtime;
        _writer = writer;
        _logNames = logNames;
    }

    /// <summary>A service that keeps everything in memory.</summary>
    public static AnalyticsService InMemory(Runtime runtime, bool logNames = true) => new(runtime, null, logNames);

    /// <summary>
    /// Opens analytics.db in <paramref name="folder"/> (memory only when it is null). A file that is
    /// not a readable database is moved aside as analytics.db.corrupt-N (kept, never deleted) and a
    /// fresh one is started; a folder or file that cannot be used gives a memory-only service and a
    /// warning. Never throws for a bad file.
    /// </summary>
    public static AnalyticsService Open(Runtime runtime, string? folder, bool logNames = true)
    {
        if (folder is null) return InMemory(runtime, logNames);
        var log = runtime.Log;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"[Analytics] the folder '{folder}' cannot be used ({e.Message}); events are kept in memory this session.");
            return InMemory(runtime, logNames);
        }

        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                return new AnalyticsService(runtime, OpenWriter(path, log, logNames), logNames);
            }
            catch (Exception e) when (attempt == 0 && IsDamaged(e))
            {
                var moved = MoveAside(path);
                log.Error($"[Analytics] '{path}' is damaged or not a database ({e.Message}); it was moved to '{moved}' and a fresh one was started.");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                log.Warning($"[Analytics] '{path}' cannot be opened ({e.Message}); events are kept in memory this session.");
                return InMemory(runtime, logNames);
            }
        }
        return InMemory(runtime, logNames);
    }

    /// <summary>The service of a runtime; a memory-only one is made on first use when the host set none.</summary>
    public static AnalyticsService For(Runtime runtime)
    {
        var service = runtime.Service<AnalyticsService>();
        if (service is null)
        {
            service = InMemory(runtime);
            runtime.SetService(service);
        }
        return service;
    }

    /// <summary>What the dependency check reports; a test sets another status to play a device without the service.</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    /// <summary>The database file, or null for a memory-only service.</summary>
    public string? DatabasePath => _writer?.Path;

    /// <summary>This run's session number in the database (0 for a memory-only service).</summary>
    public long Session => _writer?.Session ?? 0;

    /// <summary>True once disposed: later calls are ignored.</summary>
    public bool IsClosed => _disposed;

    /// <summary>True when rows go to analytics.db.</summary>
    public bool IsPersistent => _writer is not null;

    /// <summary>
    /// Checks the service's dependencies. Completes on a thread-pool thread, never on the caller's;
    /// when the status is <see cref="DependencyStatus.Available"/> the default application exists from then on.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Dependencies;
        return Task.Run(() =>
        {
            if (status == DependencyStatus.Available) _app ??= new AnalyticsApp("[DEFAULT]");
            return status;
        });
    }

    /// <summary>The default application, or null before a successful dependency check. Any thread.</summary>
    public AnalyticsApp? DefaultInstance => _app;

    /// <summary>Logs an event with its parameters. The list is kept as it is: do not change it afterwards. Main thread.</summary>
    public void LogEvent(string name, AnalyticsParameter[] parameters) => Add(name, parameters);

    /// <summary>Logs an event without parameters. Main thread.</summary>
    public void LogEvent(string name) => Add(name, null);

    /// <summary>Sets a user property (the latest value wins). Main thread.</summary>
    public void SetUserProperty(string name, string? value)
    {
        if (_disposed) return;
        if (_writer is not null)
        {
            _writer.Append(new PendingRow(name, value));
            return;
        }
        Keep(new AnalyticsRecord(AnalyticsRecordKind.UserProperty, name, null, value, _runtime.Time.RealTimeSinceStartup));
        if (_logNames) _runtime.Log.Info($"[Analytics] user property {name} = {value}");
    }

    private void Add(string name, AnalyticsParameter[]? parameters)
    {
        if (_disposed) return;
        double time = _runtime.Time.RealTimeSinceStartup;
        if (_writer is not null)
        {
            _writer.Append(new PendingRow(name, parameters, time));
            return;
        }
        Keep(new AnalyticsRecord(AnalyticsRecordKind.Event, name, parameters?.ToArray(), null, time));
        if (_logNames) _runtime.Log.Info($"[Analytics] {name}");
    }

    private void Keep(AnalyticsRecord record)
    {
        lock (_recordsGate)
        {
            if (_records.Count >= MemoryCapacity) _records.RemoveRange(0, MemoryCapacity / 10);
            _records.Add(record);
        }
    }

    /// <summary>What a memory-only service has received, in call order (a copy; empty for a persistent service).</summary>
    public IReadOnlyList<AnalyticsRecord> Records
    {
        get { lock (_recordsGate) return _records.ToArray(); }
    }

    /// <summary>Just the events of <see cref="Records"/>.</summary>
    public IReadOnlyList<AnalyticsRecord> Events => Records.Where(r => r.Kind == AnalyticsRecordKind.Event).ToArray();

    /// <summary>Waits until every row queued so far is committed to analytics.db (nothing to wait for in memory).</summary>
    public void Flush() => _writer?.Flush();

    /// <summary>Holds the writer thread (benchmarks measure the main thread's side alone); no-op in memory.</summary>
    internal bool HoldWriter
    {
        set { if (_writer is not null) _writer.Held = value; }
    }

    /// <summary>Commits every queued row and closes the database. Later calls are ignored.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer?.Dispose();
    }

    // ----- the file -----

    private static AnalyticsWriter OpenWriter(string path, Log log, bool logNames)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Exec(connection, "PRAGMA journal_mode=WAL;");
            Exec(connection, "PRAGMA synchronous=NORMAL;");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException(result ?? "integrity check failed");
            }
            Exec(connection, "CREATE TABLE IF NOT EXISTS events(id INTEGER PRIMARY KEY, session INTEGER, real_time REAL, name TEXT, params TEXT);");
            Exec(connection, "CREATE TABLE IF NOT EXISTS user_properties(name TEXT PRIMARY KEY, value TEXT);");
            long session;
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = "SELECT COALESCE(MAX(session), 0) + 1 FROM events";
                session = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            }
            return new AnalyticsWriter(connection, path, session, log, logNames);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamaged(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */ };

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Moves the file (and its journal files) to the first free "NAME.corrupt-N" and returns that path.</summary>
    private static string MoveAside(string path)
    {
        int n = 1;
        string target;
        do target = $"{path}.corrupt-{n++}";
        while (File.Exists(target));
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (!File.Exists(path + suffix)) continue;
            try { File.Move(path + suffix, target + suffix); }
            catch (IOException) { File.Delete(path + suffix); }
        }
        return target;
    }
}
