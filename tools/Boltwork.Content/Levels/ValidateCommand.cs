/*
 * Runs the level-set validator over one folder and turns the returned faults into printed lines, a
 * closing verdict and an exit code that a calling script can test.
 */
using Boltwork.Engine.Hosting;

namespace Boltwork.Content.Levels;

/// <summary>`content validate DIR`: every check of <see cref="LevelSetValidator"/>; exit 1 on any fault.</summary>
public sealed class ValidateCommand : IContentCommand
{
    public string Name => "validate";
    public string Summary => "checks a level folder: the game's validator and save round trip on every line, the list 0 to 100, ids, names, colours, tutorials";
    public CommandOptions Options { get; } = new("DIR");

    public int Run(CommandArgs args, TextWriter output)
    {
        // No folder, or more than one, is turned away before any check runs, with Refuse's result
        // as exit code.
        if (args.Positionals.Count != 1) return args.Refuse(output);
        string folder = args.Positionals[0];
        var faults = LevelSetValidator.Validate(folder);
        foreach (var f in faults) output.WriteLine(f);
        output.WriteLine(faults.Count == 0 ? $"{folder}: valid" : $"{folder}: {faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }
}
