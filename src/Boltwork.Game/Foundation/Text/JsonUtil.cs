using System.Text.Json;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Records as JSON with the library's defaults (compact, members named as declared, enums as
/// numbers, times as ISO 8601, unknown members ignored), public fields included. Failures are
/// logged and give the absent value or empty text; nothing is thrown to the caller.
/// </summary>
public static class JsonUtil
{
    private static readonly JsonSerializerOptions s_Options = new() { IncludeFields = true };

    public static T? JsonToObject<T>(string? json) => TryJsonToObject<T>(json, out var value) ? value : default;

    /// <summary>False (logged) when the text cannot be read; absent or empty text reads as the absent value.</summary>
    public static bool TryJsonToObject<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrEmpty(json)) return true;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, s_Options);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"JsonException-JsonToObject: {e.Message}");
            return false;
        }
    }

    public static string ObjectToJson<T>(T? obj) => TryObjectToJson(obj, out var json) ? json : "";

    /// <summary>False (logged) when the record cannot be written; an absent record is the empty text.</summary>
    public static bool TryObjectToJson<T>(T? obj, out string json)
    {
        json = "";
        if (obj == null) return true;
        try
        {
            json = JsonSerializer.Serialize(obj, s_Options);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"JsonException-ObjectToJson: {e.Message}");
            return false;
        }
    }
}
