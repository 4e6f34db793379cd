namespace TowerBlade.Engine.Storage;

/// <summary>
/// A store that forgets everything at exit: tests, and the fallback when the saved data cannot be
/// written. In the fallback it may start with the values read from a save it cannot write, so the
/// player plays on with their own progress while the save on disk stays as it was.
/// </summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values;

    public MemoryStore() : this(null, "memory") { }

    /// <param name="values">Starting values (integers and texts), copied.</param>
    /// <param name="location">What messages call this store, for example "memory (save.db is read-only)".</param>
    public MemoryStore(IReadOnlyDictionary<string, object>? values, string location)
    {
        _values = values is null ? new(StringComparer.Ordinal) : new(values, StringComparer.Ordinal);
        Location = location;
    }

    public string Location { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public string? GetString(string key, string? defaultValue = null) =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Batch(Action<IKeyValueStore> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var pending = new PendingWrites(this);
        try { writes(pending); }
        finally { pending.Close(); }
        foreach (var w in pending.Writes)
        {
            if (w.Value is null) _values.Remove(w.Key);
            else _values[w.Key] = w.Value;
        }
    }
}
