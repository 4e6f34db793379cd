using System.Globalization;

namespace TowerBlade.Sdk.Analytics;

/// <summary>
/// One named, typed value of an analytics event. A struct, so a parameter list is a single array
/// and sending an event allocates nothing beyond it.
/// </summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    private readonly long _integer;
    private readonly double _float;
    private readonly string? _text;

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Integer;
        _integer = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Float;
        _float = value;
    }

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Text;
        _text = value ?? string.Empty;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }

    /// <summary>The integer value (0 unless <see cref="Kind"/> is <see cref="AnalyticsValueKind.Integer"/>).</summary>
    public long IntegerValue => _integer;

    /// <summary>The floating-point value (0 unless <see cref="Kind"/> is <see cref="AnalyticsValueKind.Float"/>).</summary>
    public double FloatValue => _float;

    /// <summary>The text value (null unless <see cref="Kind"/> is <see cref="AnalyticsValueKind.Text"/>).</summary>
    public string? TextValue => _text;

    /// <summary>The value as an object of its own type (long, double or string), for tests and reports.</summary>
    public object Value => Kind switch
    {
        AnalyticsValueKind.Integer => _integer,
        AnalyticsValueKind.Float => _float,
        _ => _text!,
    };

    public bool Equals(AnalyticsParameter other) =>
        Name == other.Name && Kind == other.Kind && _integer == other._integer &&
        _float.Equals(other._float) && _text == other._text;

    public override bool Equals(object? obj) => obj is AnalyticsParameter p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(Name, Kind, _integer, _float, _text);

    public static bool operator ==(AnalyticsParameter a, AnalyticsParameter b) => a.Equals(b);
    public static bool operator !=(AnalyticsParameter a, AnalyticsParameter b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => $"{Name}={_integer.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsValueKind.Float => $"{Name}={_float.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{_text}\"",
    };
}
