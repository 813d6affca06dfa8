/*
 * Decodes one step typed on the command line: Run parses the three words, builds the StepData to
 * print its text, then unpacks the two numbers according to the step type.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev step TYPE ITEM MOVE`: a step's text and what its codes name.</summary>
public sealed class StepCommand : IDevCommand
{
    public string Name => "step";
    public string Summary => "a step's text and what its codes name (TYPE: a name or number, e.g. HoleToBox 30041 12)";
    public CommandOptions Options { get; } = new("TYPE ITEM MOVE");

    public int Run(CommandArgs command, TextWriter output)
    {
        var args = command.Positionals;
        // Enum.TryParse accepts any number that fits, so IsDefined is needed to turn away numbers
        // with no named step.
        if (args.Count != 3
            || !Enum.TryParse<StepType>(args[0], out var type) || !Enum.IsDefined(type)
            || !int.TryParse(args[1], out int item) || !int.TryParse(args[2], out int move))
            return command.Refuse(output);
        var step = new StepData(type, item, move);
        output.WriteLine(step.ToString());
        // Steps out of a hole pack two values into item: 30041 is screw 41 (30041 % 10000) from
        // hole 3 (30041 / 10000).
        string from = type switch
        {
            StepType.HoleToBox or StepType.HoleToTemporary => $"screw {item % 10000} from hole {item / 10000}",
            StepType.ChangeBox => $"box {item}",
            _ => $"screw {item}",
        };
        // A box target packs the slot in the last digit: 12 is box 1, slot 2. ChangeBox falls to
        // the last case, where a negative move means no colour.
        string to = type switch
        {
            StepType.LayoutToHole => $"into hole {move}",
            StepType.LayoutToBox or StepType.HoleToBox or StepType.TemporaryToBox => $"into box {move / 10}, slot {move % 10}",
            StepType.LayoutToTemporary or StepType.HoleToTemporary => "to the end of the temporary area",
            _ => move < 0 ? "is collected; no colour is left" : $"is collected and takes colour {move}",
        };
        output.WriteLine($"{from} {to}");
        return 0;
    }
}
