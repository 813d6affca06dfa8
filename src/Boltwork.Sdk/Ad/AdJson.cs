using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vrinsoft;

/// <summary>
/// The advert layer's one JSON reader and writer: public fields by their exact names (case
/// counts), unknown keys ignored, numbers also accepted as text ("12"). Reading is bounded and
/// contained: a text that is too long, too deep or does not fit the record answers false with
/// what went wrong, never an exception.
/// </summary>
internal static class AdJson
{
    /// <summary>The most characters read of a remote text (the block list, the unit ladder, the logic list).</summary>
    public const int MaxRemoteChars = 64 * 1024;

    /// <summary>The most characters read of one bridge record.</summary>
    public const int MaxRecordChars = 16 * 1024;

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 16,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads <paramref name="text"/> as <typeparamref name="T"/>; a JSON null reads as none (true).</summary>
    public static bool TryRead<T>(string? text, int maxChars, out T? value, out string error) where T : class
    {
        value = null;
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "empty";
            return false;
        }
        if (text.Length > maxChars)
        {
            error = $"{text.Length} characters, more than {maxChars}";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = e.Message;
            return false;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Custom data as the bridge and the mediation SDK take it: a JSON object ("{}" for none).</summary>
    public static string WriteMap(Dictionary<string, object>? map)
    {
        if (map == null) return "{}";
        try
        {
            return JsonSerializer.Serialize(map, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Boltwork.Engine.Log.Warning($"Adverts: custom data that cannot be written as JSON ({e.Message}); sent as {{}}");
            return "{}";
        }
    }
}
