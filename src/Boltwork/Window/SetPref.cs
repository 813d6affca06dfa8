using System.Globalization;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// One "--set-pref KEY=VALUE": a saved value written before the game starts. The kind is
/// guessed (an integer, true/false as a boolean, anything else text) unless the value names
/// it: "int:", "float:" or "text:". A value that reads as an integer the store's int cannot
/// hold is refused rather than saved as text, where the game would find no integer.
/// </summary>
public sealed record SetPref(string Key, SetPref.ValueKind Kind, string Text)
{
    public enum ValueKind { Int, Float, Bool, Text }

    public const string Usage = "--set-pref needs KEY=VALUE (e.g. CurrentLevel_1=12), or KEY=int:VALUE, KEY=float:VALUE, KEY=text:VALUE";

    private const string IntPrefix = "int:", FloatPrefix = "float:", TextPrefix = "text:";

    public static bool TryParse(string? option, out SetPref? pref, out string error)
    {
        pref = null;
        error = Usage;
        int eq = option?.IndexOf('=') ?? -1;
        if (option == null || eq <= 0) return false;
        var key = option[..eq];
        var value = option[(eq + 1)..];
        if (value.StartsWith(TextPrefix, StringComparison.Ordinal))
        {
            pref = new SetPref(key, ValueKind.Text, value[TextPrefix.Length..]);
        }
        else if (value.StartsWith(IntPrefix, StringComparison.Ordinal))
        {
            var number = value[IntPrefix.Length..];
            if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                error = $"--set-pref {key}: {Log.Quote(number)} is not an integer from {int.MinValue} to {int.MaxValue}";
                return false;
            }
            pref = new SetPref(key, ValueKind.Int, number);
        }
        else if (value.StartsWith(FloatPrefix, StringComparison.Ordinal))
        {
            var number = value[FloatPrefix.Length..];
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            {
                error = $"--set-pref {key}: {Log.Quote(number)} is not a finite number";
                return false;
            }
            pref = new SetPref(key, ValueKind.Float, number);
        }
        else if (IsWholeNumber(value))
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                error = $"--set-pref {key}: {Log.Quote(value)} is beyond the range of an integer ({int.MinValue} to {int.MaxValue}); " +
                        $"write {key}={TextPrefix}{value} to save it as text";
                return false;
            }
            pref = new SetPref(key, ValueKind.Int, value);
        }
        else pref = new SetPref(key, value is "true" or "false" ? ValueKind.Bool : ValueKind.Text, value);
        error = "";
        return true;
    }

    private static bool IsWholeNumber(string value)
    {
        int start = value.Length > 0 && value[0] is '-' or '+' ? 1 : 0;
        if (start == value.Length) return false;
        for (int i = start; i < value.Length; i++)
            if (value[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Writes the value and says what was stored.</summary>
    public void Apply()
    {
        switch (Kind)
        {
            case ValueKind.Int:
                PlayerPrefsUtil.SetInt(Key, int.Parse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Float:
                PlayerPrefsUtil.SetFloat(Key, float.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Bool:
                PlayerPrefsUtil.SetBool(Key, Text == "true");
                break;
            default:
                PlayerPrefsUtil.SetString(Key, Text);
                break;
        }
        Log.Info($"Saved value {Key} set to {this.Describe()} from the command line");
    }

    /// <summary>What is stored, as the log says it: "the integer 12", "the text \"abc\"".</summary>
    public string Describe() => Kind switch
    {
        ValueKind.Int => "the integer " + Text,
        ValueKind.Float => "the float " + Text,
        ValueKind.Bool => "the boolean " + Text,
        _ => "the text " + Log.Quote(Text),
    };
}
