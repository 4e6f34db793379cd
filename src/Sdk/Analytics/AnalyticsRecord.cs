namespace TowerBlade.Sdk.Analytics;

/// <summary>
/// One call the analytics service received, as a memory-only service keeps it: an event (name, its
/// parameters or null when it was sent without a list, the real time of the call) or a user property
/// (name and value).
/// </summary>
public sealed record AnalyticsRecord(
    AnalyticsRecordKind Kind,
    string Name,
    IReadOnlyList<AnalyticsParameter>? Parameters,
    string? Value,
    double RealTime)
{
    /// <summary>The value of the named parameter, or null when the event has no such parameter.</summary>
    public object? this[string parameter]
    {
        get
        {
            if (Parameters is null) return null;
            foreach (var p in Parameters)
                if (p.Name == parameter) return p.Value;
            return null;
        }
    }
}
