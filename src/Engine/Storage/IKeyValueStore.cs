namespace TowerBlade.Engine.Storage;

/// <summary>
/// The saved-data store: integers and texts under text keys. Every write is durable when the call
/// returns. Reads of a missing key give the caller's default.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string? GetString(string key, string? defaultValue = null);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>
    /// Runs <paramref name="writes"/> against a view of this store and then makes all of its writes
    /// durable together, or none of them: a process killed part-way, or work that throws (the
    /// exception goes on to the caller), leaves the store as it was before the batch. Inside the
    /// work, reads see the batch's own writes.
    /// </summary>
    void Batch(Action<IKeyValueStore> writes);
    /// <summary>Where the data lives, for messages ("memory" for an in-memory store).</summary>
    string Location { get; }
}
