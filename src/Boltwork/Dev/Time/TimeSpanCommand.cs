/*
 * Turns a whole number of seconds into a TimeSpan and prints the game's countdown text for it.
 * Anything but exactly one integer argument is refused.
 */
using System.Globalization;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev timespan SECONDS`: the countdown text of a duration ("1d 1h").</summary>
public sealed class TimeSpanCommand : IDevCommand
{
    public string Name => "timespan";
    public string Summary => "the countdown text of a duration of SECONDS (a whole number, may be negative)";
    public CommandOptions Options { get; } = new("SECONDS");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1 || !long.TryParse(args.Positionals[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)
            || Math.Abs(seconds) > (long)TimeSpan.MaxValue.TotalSeconds)
            return args.Refuse(output);
        // The sign is kept: -90 arrives as minus one minute thirty, and 0 as an empty duration.
        output.WriteLine(ExtensionMethod.GetTimeSpanText(TimeSpan.FromSeconds(seconds)));
        return 0;
    }
}
