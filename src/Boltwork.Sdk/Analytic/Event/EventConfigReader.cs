/*
 * Turns remote JSON text into rules, user layers or the active-day settings, and gives either a
 * complete result or an error text. Each public method parses through TryParse, then hands the
 * elements to a record reader, which switches on key names and converts every value by a small
 * typed helper. A helper that meets a wrong value throws FieldException; the TryRead method that
 * started the reading catches it and returns false with its message. No state is kept between
 * calls, so the methods can be called in any order.
 */
using System.Globalization;
using System.Text.Json;

namespace Vrinsoft;

/// <summary>
/// Reads the conversion events' remote JSON texts (rule lists, the active-day object, the user
/// layers), which come from outside and are read with care: at most <see cref="MaxChars"/>
/// characters and a shallow nesting; keys are matched exactly and unknown ones ignored; numbers
/// may be written as text when the text parses; anything else that does not read as its field
/// fails the whole text, with a message naming where. A JSON null in place of the whole text or
/// of a list reads as none.
/// </summary>
internal static class EventConfigReader
{
    /// <summary>The longest remote text read (the SDK's defaults are well under a kilobyte).</summary>
    public const int MaxChars = 16 * 1024;

    /// <summary>
    /// A rule list needs four levels: list, rule, pre_events list, pre-event. Eight leaves room for
    /// unknown keys holding nested values; deeper text fails in TryParse as a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new() { MaxDepth = 8 };

    /// <summary>A JSON list of rules; none for a JSON null.</summary>
    public static bool TryReadRules(string text, out List<EventConfig>? rules, out string error)
        => TryReadList(text, "rule", ReadRule, out rules, out error);

    /// <summary>A JSON list of user layers; none for a JSON null.</summary>
    public static bool TryReadLayers(string text, out List<RewardedAdCacheLayer>? layers, out string error)
        => TryReadList(text, "layer", ReadLayer, out layers, out error);

    /// <summary>The active-day object; none for a JSON null.</summary>
    public static bool TryReadActive(string text, out ActiveConfig? config, out string error)
    {
        // Stays null unless ReadActive finishes, since the assignment happens only after it
        // returns; a failed read never exposes half-filled settings.
        config = null;
        if (!TryParse(text, out var document, out error)) return false;
        // The elements are views into the document, so everything must be copied into strings,
        // numbers and lists before it is disposed at the end of this block.
        using (document)
        {
            var root = document!.RootElement;
            // Success with a null config: callers must test the config as well as the returned
            // bool.
            if (root.ValueKind == JsonValueKind.Null) return true;
            try
            {
                config = ReadActive(root);
                return true;
            }
            catch (FieldException e)
            {
                error = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// Shared by rules and layers: "read" converts one element and "what" names it in errors. An
    /// empty JSON list gives an empty list, while a JSON null gives null; both return true.
    /// </summary>
    private static bool TryReadList<T>(string text, string what, Func<JsonElement, T> read, out List<T>? list, out string error) where T : class
    {
        list = null;
        if (!TryParse(text, out var document, out error)) return false;
        using (document)
        {
            var root = document!.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return true;
            if (root.ValueKind != JsonValueKind.Array)
            {
                error = $"the text is {Kind(root)}, not a list";
                return false;
            }
            var items = new List<T>(root.GetArrayLength());
            int index = 0;
            foreach (var item in root.EnumerateArray())
            {
                try
                {
                    items.Add(read(item));
                }
                catch (FieldException e)
                {
                    // The index counts from 0. If the second rule has "time_begin": true, the
                    // error reads: rule 1: "time_begin" is true, not a whole number within 32
                    // bits.
                    error = $"{what} {index.ToString(CultureInfo.InvariantCulture)}: {e.Message}";
                    return false;
                }
                index++;
            }
            // Assigned only once every item has been read, so one bad item rejects the whole list
            // and the caller gets null, not the items before it.
            list = items;
            return true;
        }
    }

    /// <summary>
    /// On true the caller owns the document and must dispose it; on false it is null and the error
    /// is filled. The text itself must not be null, as its length is read first. An empty text is
    /// not valid JSON and returns false.
    /// </summary>
    private static bool TryParse(string text, out JsonDocument? document, out string error)
    {
        document = null;
        error = "";
        // Checked before parsing, so an overlong text costs no parsing work. The limit is
        // inclusive: 16384 characters pass, 16385 fail.
        if (text.Length > MaxChars)
        {
            error = $"the text has {text.Length.ToString(CultureInfo.InvariantCulture)} characters, more than {MaxChars.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        try
        {
            document = JsonDocument.Parse(text, s_Options);
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    // ---- the records ----

    private static EventConfig ReadRule(JsonElement element)
    {
        // Starting from a new EventConfig is what gives absent keys their defaults, such as
        // time_end -1 and value_rate 1.
        var rule = new EventConfig();
        foreach (var field in Fields(element, "a rule"))
        {
            var value = field.Value;
            // Keys come in text order and a repeated key overwrites the earlier value:
            // "time_begin":1 followed by "time_begin":5 gives 5. A new field of EventConfig is not
            // read until it has a case here.
            switch (field.Name)
            {
                // An explicit null replaces the default "None" with null; only a missing key keeps
                // it.
                case "id": rule.id = Text(value, field.Name); break;
                case "event_name": rule.event_name = Text(value, field.Name); break;
                case "adjust_event_token": rule.adjust_event_token = Text(value, field.Name); break;
                case "af_event_name": rule.af_event_name = Text(value, field.Name); break;
                case "fb_map_event": rule.fb_map_event = Text(value, field.Name); break;
                case "is_single": rule.is_single = Bool(value, field.Name); break;
                case "is_hide": rule.is_hide = Bool(value, field.Name); break;
                case "is_id": rule.is_id = Bool(value, field.Name); break;
                case "time_begin": rule.time_begin = Int(value, field.Name); break;
                case "time_end": rule.time_end = Int(value, field.Name); break;
                case "thresold_int": rule.thresold_int = Int(value, field.Name); break;
                case "ad_format": rule.ad_format = Text(value, field.Name); break;
                case "thresold_float": rule.thresold_float = Float(value, field.Name); break;
                case "event_value": rule.event_value = Float(value, field.Name); break;
                case "event_reset_period": rule.event_reset_period = Int(value, field.Name); break;
                case "event_reset_sent": rule.event_reset_sent = Bool(value, field.Name); break;
                case "is_purchase": rule.is_purchase = Bool(value, field.Name); break;
                case "is_date": rule.is_date = Bool(value, field.Name); break;
                case "value_rate": rule.value_rate = Float(value, field.Name); break;
                // A wrong value inside a nested entry throws through List and this method, so it
                // fails the complete rule list, not just the entry.
                case "pre_events": rule.pre_events = List(value, field.Name, ReadPreEvent); break;
                case "pre_ecpm": rule.pre_ecpm = List(value, field.Name, ReadPreFillEcpm); break;
            }
        }
        return rule;
    }

    private static EventConfig.PreEvent ReadPreEvent(JsonElement element)
    {
        // A missing send_threshold stays 0, whereas a missing threshold in a fill floor stays 1.
        var pre = new EventConfig.PreEvent();
        foreach (var field in Fields(element, "a pre-event"))
        {
            switch (field.Name)
            {
                case "event_name": pre.event_name = Text(field.Value, field.Name); break;
                case "send_threshold": pre.send_threshold = Int(field.Value, field.Name); break;
            }
        }
        return pre;
    }

    private static EventConfig.PreFillEcpm ReadPreFillEcpm(JsonElement element)
    {
        var pre = new EventConfig.PreFillEcpm();
        foreach (var field in Fields(element, "a fill floor"))
        {
            switch (field.Name)
            {
                case "format": pre.format = Int(field.Value, field.Name); break;
                case "ecpm": pre.ecpm = Float(field.Value, field.Name); break;
                case "threshold": pre.threshold = Int(field.Value, field.Name); break;
            }
        }
        return pre;
    }

    private static ActiveConfig ReadActive(JsonElement element)
    {
        var config = new ActiveConfig();
        foreach (var field in Fields(element, "the active-day object"))
        {
            var value = field.Value;
            switch (field.Name)
            {
                case "accrue_days_threshold": config.accrue_days_threshold = Int(value, field.Name); break;
                case "consecutive_days_threshold": config.consecutive_days_threshold = Int(value, field.Name); break;
                // Position carries meaning in these lists, as entry N-1 belongs to day N, so Texts
                // keeps null entries in place.
                case "gg_accrue_event_name": config.gg_accrue_event_name = Texts(value, field.Name); break;
                case "gg_consecutive_event_name": config.gg_consecutive_event_name = Texts(value, field.Name); break;
                case "adjust_accrue_event_token": config.adjust_accrue_event_token = Texts(value, field.Name); break;
                case "adjust_consecutive_event_token": config.adjust_consecutive_event_token = Texts(value, field.Name); break;
            }
        }
        return config;
    }

    private static RewardedAdCacheLayer ReadLayer(JsonElement element)
    {
        // Keys left out keep the initial values of RewardedAdCacheLayer. Only the type of each
        // value is checked here, not how the thresholds relate.
        var layer = new RewardedAdCacheLayer();
        foreach (var field in Fields(element, "a layer"))
        {
            switch (field.Name)
            {
                case "session_count": layer.session_count = Int(field.Value, field.Name); break;
                case "min_threshold": layer.min_threshold = Int(field.Value, field.Name); break;
                case "max_threshold": layer.max_threshold = Int(field.Value, field.Name); break;
                case "cache_size": layer.cache_size = Int(field.Value, field.Name); break;
            }
        }
        return layer;
    }

    // ---- the values ----

    private static JsonElement.ObjectEnumerator Fields(JsonElement element, string what)
        => element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw new FieldException($"{Kind(element)} in place of {what}");

    /// <summary>
    /// Null is accepted and kept as null, but a number or a boolean is not turned into text:
    /// "event_name": 5 fails.
    /// </summary>
    private static string? Text(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(name, value, "a text"),
    };

    private static bool Bool(JsonElement value, string name)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            // The parse ignores case and surrounding spaces, so "TRUE" reads as true; "1", the
            // number 1 and null all fall to the error.
            case JsonValueKind.String when bool.TryParse(value.GetString(), out bool parsed): return parsed;
            default: throw Wrong(name, value, "true or false");
        }
    }

    private static int Int(JsonElement value, string name)
    {
        switch (value.ValueKind)
        {
            // The guard lets a number that does not fit, such as 1.5 or 3000000000, fall through
            // to the error instead of being rounded or wrapped.
            case JsonValueKind.Number when value.TryGetInt32(out int number): return number;
            // The invariant culture keeps the result independent of the device's language. A sign
            // and surrounding spaces are allowed, group separators are not: "-3" reads, "1,000"
            // fails.
            case JsonValueKind.String when int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed): return parsed;
            default: throw Wrong(name, value, "a whole number within 32 bits");
        }
    }

    private static float Float(JsonElement value, string name)
    {
        // NaN marks every value that cannot be read, which leaves one finite check below to reject
        // them all. "1e-2" and "0.01" both read; "0,01" does not.
        double number = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetDouble(),
            JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            _ => double.NaN,
        };
        float single = (float)number;
        // Checked after narrowing, because 1e39 is finite as a double but becomes infinity as a
        // float. The texts "NaN" and "Infinity" parse above and are refused here too.
        return float.IsFinite(single) ? single : throw Wrong(name, value, "a number within the range of a float");
    }

    /// <summary>
    /// In ["a", null, "c"] the null stays, so "c" remains at index 2 and belongs to day 3.
    /// </summary>
    private static List<string?>? Texts(JsonElement value, string name) => List(value, name, item => Text(item, name + " entry"));

    /// <summary>
    /// Null and empty stay distinct: a JSON null gives null, [] gives an empty list. Exceptions
    /// from "read" pass through to the TryRead method.
    /// </summary>
    private static List<T>? List<T>(JsonElement value, string name, Func<JsonElement, T> read)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array) throw Wrong(name, value, "a list");
        var list = new List<T>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray()) list.Add(read(item));
        return list;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Wrong(...)"
    /// inside switch and conditional expressions, where the compiler must see that no value
    /// follows.
    /// </summary>
    private static FieldException Wrong(string name, JsonElement value, string expected)
        => new($"\"{name}\" is {Kind(value)}, not {expected}");

    // What a value is, in a message: its kind, and a short number or text as written.
    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text " + Boltwork.Engine.Log.Quote(value.GetString() ?? ""),
        JsonValueKind.Number => "the number " + Boltwork.Engine.Log.Quote(value.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };

    /// <summary>A value that does not read as its field: ends the reading of the whole text.</summary>
    private sealed class FieldException(string message) : Exception(message);
}
