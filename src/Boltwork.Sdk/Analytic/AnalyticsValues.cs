using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vrinsoft;

/// <summary>
/// How analytics values read as text and travel through the saved caches. Texts are the values'
/// own, booleans "True"/"False", numbers in the invariant culture. In JSON, whole numbers of
/// every width are numbers, float, double and decimal are doubles, and anything else is its text;
/// read back, whole numbers are 64-bit integers and other numbers doubles, as a JSON reader gives them.
/// </summary>
internal static class AnalyticsValues
{
    private static readonly JsonWriterOptions s_Writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The value's text form: "" for none.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Writes one value as JSON (see the class).</summary>
    public static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u: writer.WriteNumberValue(u); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue((double)f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            // Non-finite numbers have no JSON form: they keep their text.
            default: writer.WriteStringValue(TextOf(value)); break;
        }
    }

    /// <summary>A JSON value as the analytics platforms take it: none, a text, a boolean, a 64-bit integer, a double, or the raw text of a list or object.</summary>
    public static object? Read(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => element.TryGetInt64(out long whole) ? whole
            : element.TryGetDouble(out double number) && double.IsFinite(number) ? number : element.GetRawText(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => element.GetRawText(),
    };

    /// <summary>Runs <paramref name="write"/> on a JSON writer and answers the text it wrote.</summary>
    public static string WriteText(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, s_Writer)) write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
