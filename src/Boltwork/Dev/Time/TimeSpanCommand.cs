using System.Globalization;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev timespan SECONDS`: the countdown text of a duration ("1d 1h").</summary>
public sealed class TimeSpanCommand : IDevCommand
{
    public string Name => "timespan";
    public string Help => "timespan SECONDS   the countdown text of a duration";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1 || !long.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)
            || Math.Abs(seconds) > (long)TimeSpan.MaxValue.TotalSeconds)
        {
            output.WriteLine("usage: dev timespan SECONDS   (a whole number of seconds, may be negative)");
            return 2;
        }
        output.WriteLine(ExtensionMethod.GetTimeSpanText(TimeSpan.FromSeconds(seconds)));
        return 0;
    }
}
