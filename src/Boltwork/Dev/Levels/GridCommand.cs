/*
 * Prints what the game's grid arithmetic answers for values typed on the command line, so that a
 * turn or direction can be checked without playing a level. Run picks the case by the first word,
 * reads the remaining words into vectors and enum values, and hands them to DirectConfig or
 * BoardConfig. Input that cannot be read ends in Bad with exit code 2, while a turn or direction
 * that has no match returns 1.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev grid …`: the grid directions, board turns and rotation arithmetic.</summary>
public sealed class GridCommand : IDevCommand
{
    public string Name => "grid";
    public string Summary => "the grid directions, board turns and rotation arithmetic";
    public CommandOptions Options { get; } = new("recover|turn|axes|dir …",
        "e.g. grid recover 1,2,3 0,0,-90 | grid turn Board_3_2 2,1,1 | grid axes Y 1 1,-2,3 | grid dir 0,0,270");

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        // Two words are the least that any case needs, so args[1] exists in all of them; the cases
        // that read further carry their own count guard, and a short call such as "turn Board_3_2"
        // falls through to the refusal.
        if (args.Count < 2) return command.Refuse(output);
        switch (args[0])
        {
            case "recover" when args.Count >= 3:
            {
                if (!ReadVector(args[1], out var pos) || !ReadVector(args[2], out var rotation)) return Bad(output, "vectors are x,y,z integers");
                var counts = DirectConfig.GetTurnTypeDic(rotation);
                output.WriteLine("quarter turns: " + (counts.Count == 0 ? "none (an angle is not a multiple of 90)" : string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}"))));
                output.WriteLine($"RecoverPos({Text(pos)}, {Text(rotation)}) = {Text(DirectConfig.RecoverPos(pos, rotation))}");
                return 0;
            }
            case "turn" when args.Count >= 3:
            {
                // Enum.TryParse also accepts numbers that no member has, such as 99, so IsDefined
                // must follow it before the configuration is looked up and used without a null
                // check.
                if (!Enum.TryParse<BoardType>(args[1], out var type) || !Enum.IsDefined(type)) return Bad(output, "board type: Board_1 … Board_5_0 or 0 … 12");
                if (!ReadVector(args[2], out var turnValue)) return Bad(output, "turn value is x,y,z integers");
                var config = BoardConfig.GetConfig(type)!;
                // The whole turn list is printed before the lookup, so the entry index found below
                // can be read against it.
                for (int i = 0; i < config.TurnList.Count; i++)
                {
                    var t = config.TurnList[i];
                    output.WriteLine($"entry {i}: position {Text(t.Position)}, rotation {Text(t.Rotation)}, {t.Type} (steps {t.GetTurnValue().X}, flips {t.GetTurnValue().Y}), value {t.Value}");
                }
                var turn = config.GetTurnData(turnValue, out var state);
                output.WriteLine(turn == null
                    ? $"GetTurnData({Text(turnValue)}) = none"
                    : $"GetTurnData({Text(turnValue)}) = entry {turn.Index}, state rotation {Text(state)}");
                return turn == null ? 1 : 0;
            }
            case "axes" when args.Count >= 4:
            {
                if (!Enum.TryParse<AxisType>(args[1], out var axis) || !int.TryParse(args[2], out int count)) return Bad(output, "axis (X, Y, Z) and a count");
                if (!ReadVector(args[3], out var v)) return Bad(output, "axis array is three signed axis numbers, e.g. 1,-2,3");
                // The three components are cast straight to axis values, sign included: 1,-2,3
                // becomes the array (1, -2, 3).
                var array = new[] { (AxisType)v.X, (AxisType)v.Y, (AxisType)v.Z };
                var turned = DirectConfig.TurnPos(axis, count, array);
                output.WriteLine($"TurnPos({axis}, {count}, {Axes(array)}) = {Axes(turned)}");
                // Takes the turned array rather than the typed one, so it shows the recovery that
                // belongs to the line above.
                output.WriteLine($"GetRecoverAxisArray({Axes(turned)}) = {Axes(DirectConfig.GetRecoverAxisArray(turned))}");
                return 0;
            }
            case "dir":
            {
                if (!ReadVector(args[1], out var rotation)) return Bad(output, "rotation is x,y,z integers");
                var d = DirectConfig.GetConfigForRotation(rotation);
                output.WriteLine(d == null ? $"{Text(rotation)}: no direction" : $"{Text(rotation)}: {d.Type}, vector {Text(d.Vector)}, axis {d.Axis}");
                return d == null ? 1 : 0;
            }
            default:
                return command.Refuse(output);
        }
    }

    private static int Bad(TextWriter output, string message)
    {
        output.WriteLine(message);
        return 2;
    }

    private static bool ReadVector(string text, out Vector3Int value) => SplitUtil.Split(text, out value, SplitChar.Level2);

    private static string Text(Vector3Int v) => $"({v.X}, {v.Y}, {v.Z})";

    /// <summary>
    /// Writes axes as numbers rather than names, so the output has the same signed form as the
    /// input.
    /// </summary>
    private static string Axes(AxisType[] a) => "(" + string.Join(", ", a.Select(x => ((int)x).ToString(System.Globalization.CultureInfo.InvariantCulture))) + ")";
}
