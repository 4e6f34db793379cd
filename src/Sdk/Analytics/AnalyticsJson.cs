using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TowerBlade.Sdk.Analytics;

/// <summary>
/// Writes a parameter list as a JSON object that keeps the kinds apart: integers as plain numbers,
/// floating-point values always with a decimal point or an exponent (812.25, 3.0), texts as strings.
/// Used on the writer thread only.
/// </summary>
internal sealed class AnalyticsJson
{
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(256);

    public string Write(AnalyticsParameter[] parameters)
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, Options))
        {
            w.WriteStartObject();
            foreach (var p in parameters)
            {
                w.WritePropertyName(p.Name ?? string.Empty);
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Integer:
                        w.WriteNumberValue(p.IntegerValue);
                        break;
                    case AnalyticsValueKind.Float:
                        WriteFloat(w, p.FloatValue);
                        break;
                    default:
                        w.WriteStringValue(p.TextValue);
                        break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private static void WriteFloat(Utf8JsonWriter w, double value)
    {
        // JSON has no NaN or infinity; such a value is stored as null rather than breaking the row.
        if (!double.IsFinite(value))
        {
            w.WriteNullValue();
            return;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        w.WriteRawValue(text, skipInputValidation: true);
    }
}
