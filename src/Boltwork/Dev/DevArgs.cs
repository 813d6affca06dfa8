using System.Globalization;

namespace Boltwork.Dev;

/// <summary>Options of the form "--name value" and "--flag" in a developer command's arguments.</summary>
internal static class DevArgs
{
    public static bool Has(IReadOnlyList<string> args, string name) => IndexOf(args, name) >= 0;

    /// <summary>The text after "--name"; none when the option is absent or has no value.</summary>
    public static string? Value(IReadOnlyList<string> args, string name)
    {
        int at = IndexOf(args, name);
        return at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
    }

    /// <summary>
    /// The integer after "--name", or <paramref name="fallback"/> when absent; false (with a
    /// message) when the option is there but its value is not an integer.
    /// </summary>
    public static bool TryInt(IReadOnlyList<string> args, string name, int fallback, out int value, TextWriter output)
    {
        value = fallback;
        int at = IndexOf(args, name);
        if (at < 0) return true;
        if (at + 1 < args.Count && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        output.WriteLine($"{name} needs an integer");
        return false;
    }

    public static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] == name) return i;
        return -1;
    }
}
