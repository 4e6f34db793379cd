namespace TowerBlade.Sdk.Analytics;

/// <summary>The analytics service's application handle, handed out once the dependency check succeeds.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
