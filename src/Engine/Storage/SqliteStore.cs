using Microsoft.Data.Sqlite;

namespace TowerBlade.Engine.Storage;

/// <summary>
/// The saved-data store on SQLite. Each write is its own committed transaction, finished before the
/// call returns, so a process killed right after a write loses nothing. Values are also kept in
/// memory, so reads never touch the disk. Keys and values always travel as SQL parameters.
/// <para>
/// Opening never throws for a bad save and never loses one. A damaged file (or a folder squatting on
/// the save's name) is moved aside to the first free "save.db.corrupt-N" and a fresh save starts; a
/// save that cannot be written is read into memory and the game plays on with it, saving nothing;
/// a damaged save that cannot be moved is left exactly as it is. Each case says so in one log line.
/// The one exception is a save locked by another program for longer than a second:
/// <see cref="StoreBusyException"/>, because playing on defaults then would let them be written over
/// the player's real progress later.
/// </para>
/// <para>
/// A write that fails during play (disk full, the file taken away) is logged once; from then on the
/// store keeps values in memory only, so a half-saved state is never mixed with later writes.
/// </para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string FileName = "save.db";

    /// <summary>How long a lock held by another program is waited for, in seconds.</summary>
    public const int BusyWaitSeconds = 1;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _pKey, _pKind, _pInt, _pText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _pDeleteKey;
    private readonly Dictionary<string, object> _cache;
    private readonly object _gate = new();
    private readonly Log _log;
    private bool _writesFailed;

    private const int KindInt = 0;
    private const int KindText = 1;

    private SqliteStore(string path, SqliteConnection connection, Log log)
    {
        Location = path;
        _connection = connection;
        _log = log;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _pInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _pText = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key";
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
        _cache = ReadAll(connection);
    }

    public string Location { get; }

    /// <summary>False once a write has failed and the store went memory-only.</summary>
    public bool Saving
    {
        get { lock (_gate) return !_writesFailed; }
    }

    /// <summary>
    /// Loads SQLite and runs one query on a private in-memory database, on the thread pool, so that
    /// the first <see cref="Open"/> finds the native library and its own code ready. Touches no file;
    /// a failure here is ignored (the real open reports its own).
    /// </summary>
    public static void WarmUp() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            Exec(connection, "SELECT 1");
        }
        catch (Exception) { }
    }, null);

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating the folder if needed. See the class
    /// remarks for what happens to a bad save; every outcome but a locked save gives a usable store.
    /// </summary>
    /// <param name="probe">Decides whether the folder and file can be written (the real file system when null).</param>
    /// <exception cref="StoreBusyException">Another program held the save locked for the whole wait.</exception>
    public static IKeyValueStore Open(string folder, Log log, IWriteProbe? probe = null)
    {
        probe ??= WriteProbe.Instance;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Saved data folder '{folder}' cannot be created ({e.Message}); progress will not be saved this session.");
            return new MemoryStore();
        }
        string path = Path.Combine(folder, FileName);
        bool folderWritable = probe.CanWriteFolder(folder);

        if (Directory.Exists(path))
            return SetAsideAndStartFresh(folder, path, "is a folder, not a save", folderWritable, log);

        bool exists = File.Exists(path);
        string readOnlyWhy;
        if (folderWritable && (!exists || probe.CanWriteFile(path)))
        {
            try
            {
                return OpenFile(path, log);
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                throw new StoreBusyException(folder, e.Message);
            }
            catch (SqliteException e) when (IsCorruption(e))
            {
                return SetAsideAndStartFresh(folder, path, $"is damaged ({e.Message})", folderWritable, log);
            }
            catch (CorruptStoreException e)
            {
                return SetAsideAndStartFresh(folder, path, $"is damaged ({e.Message})", folderWritable, log);
            }
            catch (SqliteException e)
            {
                readOnlyWhy = $"Saved data file '{path}' cannot be written ({e.Message})";
            }
        }
        else
        {
            readOnlyWhy = folderWritable ? $"Saved data file '{path}' is read-only" : $"Saved data folder '{folder}' is read-only";
        }

        if (!File.Exists(path))
        {
            log.Warning($"{readOnlyWhy}; progress will not be saved this session.");
            return new MemoryStore(null, "memory (nothing is saved)");
        }
        try
        {
            var values = ReadValues(path);
            log.Warning($"{readOnlyWhy}; your saved progress was loaded, but nothing will be saved this session.");
            return new MemoryStore(values, $"memory (read from {path}, which cannot be written)");
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            throw new StoreBusyException(folder, e.Message);
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            return SetAsideAndStartFresh(folder, path, $"is damaged ({e.Message})", folderWritable, log);
        }
        catch (CorruptStoreException e)
        {
            return SetAsideAndStartFresh(folder, path, $"is damaged ({e.Message})", folderWritable, log);
        }
        catch (SqliteException e)
        {
            log.Warning($"{readOnlyWhy} and cannot be read either ({e.Message}); it was left as it is and progress will not be saved this session.");
            return new MemoryStore(null, "memory (nothing is saved)");
        }
    }

    /// <summary>Moves a bad save out of the way and starts a fresh one; when it cannot be moved, leaves it untouched and plays from memory.</summary>
    private static IKeyValueStore SetAsideAndStartFresh(string folder, string path, string problem, bool folderWritable, Log log)
    {
        if (!folderWritable)
        {
            log.Error($"Saved data file '{path}' {problem} and cannot be set aside: the folder '{folder}' is read-only. It was left as it is; progress will not be saved this session.");
            return new MemoryStore(null, "memory (nothing is saved)");
        }
        var moved = MoveAside(path, out var why);
        if (moved is null)
        {
            log.Error($"Saved data file '{path}' {problem} and could not be set aside ({why}). It was left as it is; progress will not be saved this session.");
            return new MemoryStore(null, "memory (nothing is saved)");
        }
        log.Error($"Saved data file '{path}' {problem}; it was moved to '{moved}' and a fresh save was started.");
        try
        {
            return OpenFile(path, log);
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            throw new StoreBusyException(folder, e.Message);
        }
        catch (Exception e) when (e is SqliteException or CorruptStoreException or IOException)
        {
            log.Warning($"A fresh saved data file could not be made at '{path}' ({e.Message}); progress will not be saved this session.");
            return new MemoryStore(null, "memory (nothing is saved)");
        }
    }

    private sealed class CorruptStoreException(string message) : Exception(message);

    private static bool IsCorruption(SqliteException e) =>
        e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    private static bool IsBusy(SqliteException e) =>
        e.SqliteErrorCode is 5 /* SQLITE_BUSY */ or 6 /* SQLITE_LOCKED */;

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        Pooling = false,
        // Microsoft.Data.Sqlite retries a locked database for this many seconds before giving up.
        DefaultTimeout = BusyWaitSeconds,
    }.ToString();

    private static SqliteStore OpenFile(string path, Log log)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Exec(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode: a committed write survives the process being killed; only a power
            // cut can lose the last moments, which a game save can live with.
            Exec(connection, "PRAGMA synchronous=NORMAL;");
            QuickCheck(connection);
            Exec(connection, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);");
            // Take the write lock once now: a save that another program keeps locked is found at
            // start (within the busy wait), not at the first write in the middle of play.
            Exec(connection, "BEGIN IMMEDIATE; COMMIT;");
            return new SqliteStore(path, connection, log);
        }
        catch
        {
            connection.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    /// <summary>Reads every value of a save without writing anything (not even SQLite's side files where that is refused).</summary>
    private static Dictionary<string, object> ReadValues(string path)
    {
        try
        {
            return ReadWith(ConnectionString(path, SqliteOpenMode.ReadOnly));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 14 /* SQLITE_CANTOPEN */ or 8 /* SQLITE_READONLY */)
        {
            // A WAL save in a folder that refuses writes cannot get its shared-memory file; read the
            // file as it stands instead, as an unchanging file.
            return ReadWith(ConnectionString(ImmutableUri(path), SqliteOpenMode.ReadOnly));
        }
    }

    private static Dictionary<string, object> ReadWith(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        QuickCheck(connection);
        using (var probe = connection.CreateCommand())
        {
            probe.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv'";
            if (Convert.ToInt64(probe.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        return ReadAll(connection);
    }

    /// <summary>A "file:" URI for SQLite with every path segment percent-escaped, so no character of the path is read as URI syntax.</summary>
    internal static string ImmutableUri(string path)
    {
        var segments = Path.GetFullPath(path).Replace('\\', '/').Split('/').Select(Uri.EscapeDataString);
        var joined = string.Join('/', segments);
        if (!joined.StartsWith('/')) joined = "/" + joined;
        return "file://" + joined + "?immutable=1";
    }

    private static void QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var result = check.ExecuteScalar() as string;
        if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
            throw new CorruptStoreException(result ?? "integrity check failed");
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Moves a file (with its journal files) or a folder to the first free "NAME.corrupt-N" and
    /// returns that path; null with the reason when it cannot be moved. Never deletes or overwrites
    /// anything: a name taken by a file, folder or link, even one that appears while we look, is skipped.
    /// </summary>
    private static string? MoveAside(string path, out string why)
    {
        SqliteConnection.ClearAllPools();
        bool isFolder = Directory.Exists(path);
        for (int n = 1; n <= 1000; n++)
        {
            var target = $"{path}.corrupt-{n}";
            if (Taken(target)) continue;
            try
            {
                if (isFolder) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (Taken(target) && Path.Exists(path))
            {
                continue; // someone took the name between the look and the move
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Where a rename is refused, .NET falls back to copy-and-delete; when the delete is
                // refused too, the copy is ours, not the player's (the original is still in place):
                // take it away, or every start would leave one more.
                if (!isFolder && File.Exists(path) && File.Exists(target))
                {
                    try { File.Delete(target); }
                    catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
                }
                why = e.Message;
                return null;
            }
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                // Journals go along when they can; one that cannot stays where it is (never deleted).
                if (File.Exists(path + suffix) && !Taken(target + suffix))
                {
                    try { File.Move(path + suffix, target + suffix, overwrite: false); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            why = "";
            return target;
        }
        why = $"every name from {Path.GetFileName(path)}.corrupt-1 to .corrupt-1000 is taken";
        return null;
    }

    private static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static Dictionary<string, object> ReadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            int kind = r.GetInt32(1);
            if (kind == KindInt && !r.IsDBNull(2)) values[key] = unchecked((int)r.GetInt64(2));
            else if (kind == KindText && !r.IsDBNull(3)) values[key] = r.GetString(3);
        }
        return values;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        lock (_gate) return _cache.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _cache.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _cache[key] = value;
            if (_writesFailed) return;
            _pKey.Value = key;
            _pKind.Value = KindInt;
            _pInt.Value = value;
            _pText.Value = DBNull.Value;
            Run(_upsert);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _cache[key] = value;
            if (_writesFailed) return;
            _pKey.Value = key;
            _pKind.Value = KindText;
            _pInt.Value = DBNull.Value;
            _pText.Value = value;
            Run(_upsert);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _cache.Remove(key);
            if (_writesFailed) return;
            _pDeleteKey.Value = key;
            Run(_delete);
        }
    }

    /// <summary>
    /// Runs the work against a view of the store, then writes everything it wrote in one SQLite
    /// transaction: after a kill the file holds all of the batch or none of it. Work that throws
    /// writes nothing. A failed commit is rolled back, logged and ends saving for the session, as a
    /// failed single write does; the values are kept in memory for the session either way.
    /// </summary>
    public void Batch(Action<IKeyValueStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            var pending = new PendingWrites(this);
            try { writes(pending); }
            finally { pending.Close(); }
            if (pending.Writes.Count == 0) return;
            if (!_writesFailed) Commit(pending.Writes);
            foreach (var w in pending.Writes)
            {
                if (w.Value is null) _cache.Remove(w.Key);
                else _cache[w.Key] = w.Value;
            }
        }
    }

    /// <summary>Writes a batch in one transaction (called under the gate).</summary>
    private void Commit(IReadOnlyList<PendingWrites.Write> writes)
    {
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (var w in writes)
            {
                if (w.Value is null)
                {
                    _pDeleteKey.Value = w.Key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _pKey.Value = w.Key;
                if (w.Value is int i)
                {
                    _pKind.Value = KindInt;
                    _pInt.Value = i;
                    _pText.Value = DBNull.Value;
                }
                else
                {
                    _pKind.Value = KindText;
                    _pInt.Value = DBNull.Value;
                    _pText.Value = (string)w.Value;
                }
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); }
            catch (SqliteException) { } // the failure itself may have ended the transaction
            _writesFailed = true;
            _log.Error($"Saved data could not be written to '{Location}' ({e.Message}); from now on progress is kept for this session only.");
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
            tx?.Dispose();
        }
    }

    /// <summary>Runs one write; the first failure is logged and ends saving for the session (called under the gate).</summary>
    private void Run(SqliteCommand write)
    {
        try
        {
            write.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _writesFailed = true;
            _log.Error($"Saved data could not be written to '{Location}' ({e.Message}); from now on progress is kept for this session only.");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }
}
