/*
 * Exercises SplitUtil from the command line: a text is parsed as the named shape, then the parsed
 * value is written back, so that a lossy or failed round trip shows. Run picks the shape; most go
 * through Report, which prints the success flag, the value and the written text, while split and
 * shortname print quoted parts only. A wrong shape, level or argument count ends in the usage
 * refusal. A failed parse is a result to show, so it still exits with 0.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev codec SHAPE TEXT`: what the text codec reads from a text, and what it writes back.</summary>
public sealed class CodecCommand : IDevCommand
{
    public string Name => "codec";
    public string Summary => "what the text codec reads from a TEXT of a SHAPE, and what it writes back";
    public CommandOptions Options { get; } = new("SHAPE TEXT", Shapes);

    /// <summary>
    /// Being a constant, it can be used by the Options initializer above whatever the declaration
    /// order. The closing quotes set the indentation stripped from each line.
    /// </summary>
    private const string Shapes = """
        shapes:
          int|bool|float|double|decimal|time TEXT   a scalar read, then written back
          split LEVEL TEXT                         cut at Level1..Level8, empties kept and dropped
          vec2i|vec3i|vec2|vec3 TEXT [LEVEL]        one vector (default Level2 ",")
          veclist TEXT                             integer 2-vectors "x_y,x_y"
          list TEXT                                integers "1,2,3"
          map TEXT                                 integer map "1_5,2_6"
          shortname PATH [TYPE]                    the short name of a path
        a TEXT that starts with "--" goes after "--": dev codec split Level2 -- --a
        """;

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        if (args.Count < 2) return command.Refuse(output);
        // For split this holds the level, not the text; that case reads args[2] instead.
        string text = args[1];
        switch (args[0])
        {
            case "int":
                // Arguments are evaluated left to right, so the parse has filled the out variable
                // before the next two arguments format it. The other cases rely on the same order.
                Report(output, SplitUtil.IntParse(text, out int i), i.ToString(), SplitUtil.IntToString(i));
                return 0;
            case "bool":
                Report(output, SplitUtil.BoolParse(text, out bool b), b.ToString(), SplitUtil.BoolToString(b));
                return 0;
            case "float":
                Report(output, SplitUtil.FloatParse(text, out float f), SplitUtil.FloatToString(f), SplitUtil.FloatToString(f));
                return 0;
            case "double":
                Report(output, SplitUtil.DoubleParse(text, out double d), SplitUtil.DoubleToString(d), SplitUtil.DoubleToString(d));
                return 0;
            case "decimal":
                Report(output, SplitUtil.DecimalParse(text, out decimal m), SplitUtil.DecimalToString(m), SplitUtil.DecimalToString(m));
                return 0;
            case "time":
                // Seven fractional digits show the value down to a single tick, so any precision
                // the written form drops can be seen.
                Report(output, SplitUtil.TimeParse(text, out var t), t.ToString("yyyy-MM-dd HH:mm:ss.fffffff"), SplitUtil.TimeToString(t));
                return 0;
            case "split":
                // A missing text or unknown level breaks out of the switch to the refusal at the
                // end.
                if (args.Count < 3 || !TryLevel(args[1], out var level)) break;
                // The last argument chooses whether empty parts are dropped. With Level2, "a,,b"
                // gives "a", "", "b" here and "a", "b" on the next line.
                output.WriteLine("kept:    " + Quote(SplitUtil.Split(args[2], level, false)));
                output.WriteLine("dropped: " + Quote(SplitUtil.Split(args[2], level, true)));
                return 0;
            case "vec2i" or "vec3i" or "vec2" or "vec3":
                var vSplit = SplitChar.Level2;
                // TryLevel overwrites the default only when a third argument is present.
                if (args.Count > 2 && !TryLevel(args[2], out vSplit)) break;
                ReportVector(output, args[0], text, vSplit);
                return 0;
            case "veclist":
            {
                // Level1 parts the two numbers of a vector and Level2 parts the vectors, as in
                // "1_5,2_6".
                bool ok = SplitUtil.Split(text, out List<Vector2Int> list, SplitChar.Level1, SplitChar.Level2);
                Report(output, ok, "[" + string.Join(", ", list) + "]", SplitUtil.Join(list, SplitChar.Level1, SplitChar.Level2));
                return 0;
            }
            case "list":
            {
                bool ok = SplitUtil.Split(text, SplitUtil.IntParse, out List<int> list, SplitChar.Level2);
                Report(output, ok, "[" + string.Join(", ", list) + "]", SplitUtil.Join(list, SplitChar.Level2));
                return 0;
            }
            case "map":
            {
                // Level1 stands between key and value and Level2 between entries: "1_5,2_6" prints
                // as {1: 5, 2: 6}.
                bool ok = SplitUtil.Split(text, SplitUtil.IntParse, SplitUtil.IntParse, out Dictionary<int, int> map, SplitChar.Level1, SplitChar.Level2);
                Report(output, ok, "{" + string.Join(", ", map.Select(e => $"{e.Key}: {e.Value}")) + "}",
                    SplitUtil.Join(map, null, null, SplitChar.Level1, SplitChar.Level2));
                return 0;
            }
            case "shortname":
                // The single name is wrapped in an array so that Quote can print it; without a
                // TYPE argument, null is passed.
                output.WriteLine(Quote(new[] { SplitUtil.GetShortName(text, args.Count > 2 ? args[2] : null) }));
                return 0;
        }
        return command.Refuse(output);
    }

    private static void ReportVector(TextWriter output, string shape, string text, SplitChar vSplit)
    {
        switch (shape)
        {
            // The declared type of the out variable selects the Split overload, so each arm needs
            // its own v.
            case "vec2i": { bool ok = SplitUtil.Split(text, out Vector2Int v, vSplit); Report(output, ok, v.ToString(), SplitUtil.Join(v, vSplit)); break; }
            case "vec3i": { bool ok = SplitUtil.Split(text, out Vector3Int v, vSplit); Report(output, ok, v.ToString(), SplitUtil.Join(v, vSplit)); break; }
            case "vec2": { bool ok = SplitUtil.Split(text, out Vector2 v, vSplit); Report(output, ok, $"({SplitUtil.FloatToString(v.X)}, {SplitUtil.FloatToString(v.Y)})", SplitUtil.Join(v, vSplit)); break; }
            // Takes vec3, the one shape left of the four Run sends here. A new vector shape needs
            // its own arm, or it would be read as a vec3.
            default: { bool ok = SplitUtil.Split(text, out Vector3 v, vSplit); Report(output, ok, $"({SplitUtil.FloatToString(v.X)}, {SplitUtil.FloatToString(v.Y)}, {SplitUtil.FloatToString(v.Z)})", SplitUtil.Join(v, vSplit)); break; }
        }
    }

    /// <summary>
    /// Prints all three lines even when ok is false, so a failed read also shows what the parser
    /// left in its out value.
    /// </summary>
    private static void Report(TextWriter output, bool ok, string value, string written)
    {
        output.WriteLine($"read:    {ok}");
        output.WriteLine($"value:   {value}");
        output.WriteLine($"written: \"{written}\"");
    }

    private static bool TryLevel(string text, out SplitChar level)
        => Enum.TryParse(text, false, out level) && Enum.IsDefined(level) && !int.TryParse(text, out _);

    /// <summary>
    /// The quotes make empty parts and surrounding spaces visible.
    /// </summary>
    private static string Quote(IEnumerable<string> parts) => "[" + string.Join(", ", parts.Select(p => $"\"{p}\"")) + "]";
}
