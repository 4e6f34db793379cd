namespace TowerBlade.Sdk.Analytics;

/// <summary>The three kinds of value an analytics parameter can carry.</summary>
public enum AnalyticsValueKind
{
    /// <summary>A 64-bit signed integer.</summary>
    Integer,
    /// <summary>A 64-bit floating-point number.</summary>
    Float,
    /// <summary>A text.</summary>
    Text,
}
