using System.Globalization;
using System.Text.Json;

namespace Vrinsoft.Standins;

/// <summary>
/// One service's part of the settings file, read value by value when a call needs it, so a
/// change of the file holds from the next call on. A value of the wrong type or outside its range
/// gives the default, with one log line per key and reading of the file.
/// </summary>
public sealed class SettingsSection
{
    private readonly JsonElement? m_Root;
    private readonly ServicesSettings m_Owner;

    internal SettingsSection(ServicesSettings owner, string name, JsonElement? root)
    {
        m_Owner = owner;
        Name = name;
        m_Root = root;
    }

    public string Name { get; }

    /// <summary>Whether the file sets <paramref name="key"/> (to anything but null).</summary>
    public bool Has(string key) => Find(key) is { ValueKind: not JsonValueKind.Null };

    public string Text(string key, string fallback)
    {
        if (Find(key) is not { } value || value.ValueKind == JsonValueKind.Null) return fallback;
        if (value.ValueKind == JsonValueKind.String) return value.GetString() ?? fallback;
        return Wrong(key, "a text", fallback);
    }

    public bool Flag(string key, bool fallback)
    {
        if (Find(key) is not { } value || value.ValueKind == JsonValueKind.Null) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        return Wrong(key, "true or false", fallback);
    }

    public double Number(string key, double fallback, double min, double max)
    {
        if (Find(key) is not { } value || value.ValueKind == JsonValueKind.Null) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number) && number >= min && number <= max)
            return number;
        return Wrong(key, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), fallback);
    }

    public int Int(string key, int fallback, int min, int max)
    {
        if (Find(key) is not { } value || value.ValueKind == JsonValueKind.Null) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max) return number;
        return Wrong(key, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), fallback);
    }

    /// <summary>One of <paramref name="choices"/> (as written, case-insensitive), else the fallback.</summary>
    public string Choice(string key, string fallback, params string[] choices)
    {
        string text = Text(key, fallback);
        foreach (var choice in choices)
            if (choice.Equals(text, StringComparison.OrdinalIgnoreCase)) return choice;
        return Wrong(key, "one of " + string.Join(", ", choices), fallback);
    }

    /// <summary>The rule the file sets for <paramref name="operation"/> under "rules" (unset fields null).</summary>
    public OperationRule Rule(string operation)
    {
        var rule = new OperationRule();
        if (Find("rules") is not { ValueKind: JsonValueKind.Object } rules || !rules.TryGetProperty(operation, out var entry)) return rule;
        if (entry.ValueKind != JsonValueKind.Object) return Wrong($"rules.{operation}", "an object", rule);
        string at = $"rules.{operation}.";
        foreach (var field in entry.EnumerateObject())
        {
            var v = field.Value;
            switch (field.Name)
            {
                case "delay" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d is >= 0 and <= OperationRule.MaxDelay:
                    rule.Delay = (float)d;
                    break;
                case "failFirst" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0:
                    rule.FailFirst = n;
                    break;
                case "failChance" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var c) && c is >= 0 and <= 1:
                    rule.FailChance = c;
                    break;
                case "failReason" when v.ValueKind == JsonValueKind.String:
                    rule.FailReason = v.GetString();
                    break;
                case "neverAnswers" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    rule.NeverAnswers = v.GetBoolean();
                    break;
                case "delay" or "failFirst" or "failChance" or "failReason" or "neverAnswers":
                    m_Owner.Warn(Name, at + field.Name, "a value of its kind (delay 0..86400, failFirst ≥ 0, failChance 0..1, failReason text, neverAnswers true/false)");
                    break;
                default:
                    m_Owner.Warn(Name, at + field.Name, "a known rule field (delay, failFirst, failChance, failReason, neverAnswers)");
                    break;
            }
        }
        return rule;
    }

    /// <summary>
    /// The object under <paramref name="key"/> as a section of its own, named "SECTION.KEY" in log
    /// lines (empty when the file has none there; a value that is no object is logged).
    /// </summary>
    public SettingsSection Nested(string key)
    {
        var value = Find(key);
        if (value is { ValueKind: not (JsonValueKind.Object or JsonValueKind.Null) }) Wrong(key, "an object", 0);
        return new SettingsSection(m_Owner, Name + "." + key, value is { ValueKind: JsonValueKind.Object } ? value : null);
    }

    /// <summary>The keys the file sets in this section, in file order.</summary>
    public IEnumerable<string> Keys
        => m_Root is { ValueKind: JsonValueKind.Object } root ? root.EnumerateObject().Select(p => p.Name).ToArray() : Array.Empty<string>();

    /// <summary>The value the file gives <paramref name="key"/> as it stands (none when absent or null), for values of several shapes.</summary>
    public JsonElement? Raw(string key) => Find(key) is { ValueKind: not JsonValueKind.Null } value ? value : null;

    /// <summary>Logs, once per reading of the file, that <paramref name="key"/> holds no <paramref name="expected"/>.</summary>
    public void Warn(string key, string expected) => m_Owner.Warn(Name, key, expected);

    private JsonElement? Find(string key)
        => m_Root is { ValueKind: JsonValueKind.Object } root && root.TryGetProperty(key, out var value) ? value : null;

    private T Wrong<T>(string key, string expected, T fallback)
    {
        m_Owner.Warn(Name, key, expected);
        return fallback;
    }
}
