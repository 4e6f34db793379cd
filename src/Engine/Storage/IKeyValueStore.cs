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
    /// <summary>Where the data lives, for messages ("memory" for an in-memory store).</summary>
    string Location { get; }
}
