namespace TowerBlade.Sdk.Analytics;

/// <summary>What a kept analytics record is: an event or a user property set.</summary>
public enum AnalyticsRecordKind
{
    Event,
    UserProperty,
}
