/*
 * Immutable colour arithmetic: text is parsed into float components, and blending, tinting and
 * scaling each return a new value without clamping the result to 0..1.
 */
using System.Globalization;

namespace TowerBlade.Engine.Core;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA).");
        // Reads the two hex digits at i as one byte, so "80" gives 128 / 255, about 0.502; a
        // non-hex digit makes int.Parse throw FormatException.
        float C(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(C(0), C(2), C(4), s.Length == 8 ? C(6) : 1f);
    }

    /// <summary>
    /// t is used as given: 0 yields a, 1 yields b, and values outside that range extrapolate past
    /// them.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales brightness only; alpha is carried over, unlike the colour-by-colour product, which
    /// multiplies alpha too.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
}
