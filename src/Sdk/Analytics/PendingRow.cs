namespace TowerBlade.Sdk.Analytics;

/// <summary>A row waiting for the writer thread: an event (with its list, or none) or a user property.</summary>
internal readonly struct PendingRow
{
    public PendingRow(string name, AnalyticsParameter[]? parameters, double realTime)
    {
        IsProperty = false;
        Name = name;
        Parameters = parameters;
        RealTime = realTime;
        Value = null;
    }

    public PendingRow(string name, string? value)
    {
        IsProperty = true;
        Name = name;
        Parameters = null;
        RealTime = 0;
        Value = value;
    }

    public bool IsProperty { get; }
    public string Name { get; }
    public AnalyticsParameter[]? Parameters { get; }
    public double RealTime { get; }
    public string? Value { get; }
}
