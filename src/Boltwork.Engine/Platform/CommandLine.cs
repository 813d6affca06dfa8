namespace Boltwork.Engine.Platform;

/// <summary>Options of the program's command line that take a value, given anywhere as "--name value" or "--name=value".</summary>
public static class CommandLine
{
    /// <summary>
    /// Takes the option and its value out of <paramref name="args"/>. True with none when it is
    /// not there; false with an error when it is there without a value.
    /// </summary>
    public static bool TryTakeValue(List<string> args, string option, string what, out string? value, out string error)
    {
        value = null;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == option)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{option} needs {what}";
                    return false;
                }
                value = args[i + 1];
                args.RemoveRange(i, 2);
                return true;
            }
            if (args[i].StartsWith(option + "=", StringComparison.Ordinal))
            {
                value = args[i][(option.Length + 1)..];
                args.RemoveAt(i);
                if (value.Length == 0)
                {
                    error = $"{option} needs {what}";
                    return false;
                }
                return true;
            }
        }
        return true;
    }
}
