using Microsoft.Data.Sqlite;

namespace TowerBlade.Engine.Storage;

/// <summary>
/// The saved-data store on SQLite. Each write is its own committed transaction, finished before the
/// call returns, so a process killed right after a write loses nothing. Values are also kept in
/// memory, so reads never touch the disk. Keys and values always travel as SQL parameters.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string FileName = "save.db";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _pKey, _pKind, _pInt, _pText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _pDeleteKey;
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private const int KindInt = 0;
    private const int KindText = 1;

    private SqliteStore(string path, SqliteConnection connection)
    {
        Location = path;
        _connection = connection;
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
        LoadAll();
    }

    public string Location { get; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>. A file that is not a readable database is moved
    /// aside (kept, never deleted) with an error naming it, and a fresh store starts. A folder that
    /// cannot be written gives an in-memory store and a warning: the game plays, but nothing is saved.
    /// </summary>
    public static IKeyValueStore Open(string folder, Log log)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Saved data folder '{folder}' cannot be created ({e.Message}); progress will not be saved this session.");
            return new MemoryStore();
        }

        if (!CanWrite(folder, path))
        {
            log.Warning($"Saved data folder '{folder}' is read-only; progress will not be saved this session.");
            return new MemoryStore();
        }

        try
        {
            return OpenFile(path);
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            var moved = MoveAside(path);
            log.Error($"Saved data file '{path}' is corrupt or not a database ({e.Message}); it was moved to '{moved}' and a fresh save was started.");
        }
        catch (CorruptStoreException e)
        {
            var moved = MoveAside(path);
            log.Error($"Saved data file '{path}' is corrupt ({e.Message}); it was moved to '{moved}' and a fresh save was started.");
        }
        catch (SqliteException e)
        {
            log.Warning($"Saved data file '{path}' cannot be opened ({e.Message}); progress will not be saved this session.");
            return new MemoryStore();
        }

        try
        {
            return OpenFile(path);
        }
        catch (Exception e) when (e is SqliteException or CorruptStoreException or IOException)
        {
            log.Warning($"A fresh saved data file could not be made at '{path}' ({e.Message}); progress will not be saved this session.");
            return new MemoryStore();
        }
    }

    private sealed class CorruptStoreException(string message) : Exception(message);

    private static bool IsCorruption(SqliteException e) =>
        e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    private static bool CanWrite(string folder, string path)
    {
        try
        {
            if (File.Exists(path))
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
                return true;
            }
            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SqliteStore OpenFile(string path)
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
            // NORMAL in WAL mode: a committed write survives the process being killed; only a power
            // cut can lose the last moments, which a game save can live with.
            Exec(connection, "PRAGMA synchronous=NORMAL;");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new CorruptStoreException(result ?? "integrity check failed");
            }
            Exec(connection, "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT);");
            return new SqliteStore(path, connection);
        }
        catch
        {
            connection.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Moves the file (and its journal files) to the first free "NAME.corrupt-N" and returns that path.</summary>
    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        int n = 1;
        string target;
        do target = $"{path}.corrupt-{n++}";
        while (File.Exists(target));
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
            {
                try { File.Move(path + suffix, target + suffix); }
                catch (IOException) { File.Delete(path + suffix); }
            }
        }
        return target;
    }

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            int kind = r.GetInt32(1);
            if (kind == KindInt && !r.IsDBNull(2)) _cache[key] = unchecked((int)r.GetInt64(2));
            else if (kind == KindText && !r.IsDBNull(3)) _cache[key] = r.GetString(3);
        }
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
            _pKey.Value = key;
            _pKind.Value = KindInt;
            _pInt.Value = value;
            _pText.Value = DBNull.Value;
            _upsert.ExecuteNonQuery();
            _cache[key] = value;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _pKey.Value = key;
            _pKind.Value = KindText;
            _pInt.Value = DBNull.Value;
            _pText.Value = value;
            _upsert.ExecuteNonQuery();
            _cache[key] = value;
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _pDeleteKey.Value = key;
            _delete.ExecuteNonQuery();
            _cache.Remove(key);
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
