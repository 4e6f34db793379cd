namespace TowerBlade.Engine.Storage;

/// <summary>
/// The writes of one batch, held back until the batch's work has finished: reads see them on top of
/// the store they will go to; nothing reaches that store until the owner applies them all at once.
/// </summary>
internal sealed class PendingWrites(IKeyValueStore under) : IKeyValueStore
{
    /// <summary>One held-back write: a value (an int or a text) or, with a null value, a deletion.</summary>
    internal readonly record struct Write(string Key, object? Value);

    private readonly Dictionary<string, object?> _latest = new(StringComparer.Ordinal);
    private readonly List<Write> _writes = new();
    private bool _closed;

    /// <summary>The writes in the order they were made.</summary>
    public IReadOnlyList<Write> Writes => _writes;

    public string Location => under.Location;

    /// <summary>Refuses further writes: a batch's store handed out of its work must not write later, unseen.</summary>
    public void Close() => _closed = true;

    public int GetInt(string key, int defaultValue = 0) =>
        _latest.TryGetValue(key, out var v) ? v is int i ? i : defaultValue : under.GetInt(key, defaultValue);

    public string? GetString(string key, string? defaultValue = null) =>
        _latest.TryGetValue(key, out var v) ? v as string ?? defaultValue : under.GetString(key, defaultValue);

    public bool HasKey(string key) => _latest.TryGetValue(key, out var v) ? v is not null : under.HasKey(key);

    public void SetInt(string key, int value) => Add(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(key, value);
    }

    public void DeleteKey(string key) => Add(key, null);

    /// <summary>A batch inside a batch simply joins it.</summary>
    public void Batch(Action<IKeyValueStore> writes) => writes(this);

    private void Add(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_closed) throw new InvalidOperationException("This batch has already ended; write through the store itself.");
        _latest[key] = value;
        _writes.Add(new Write(key, value));
    }
}
