namespace Boltwork.Content.Levels;

/// <summary>`content validate DIR`: every check of <see cref="LevelSetValidator"/>; exit 1 on any fault.</summary>
public sealed class ValidateCommand : IContentCommand
{
    public string Name => "validate";
    public string Help => "check a level folder: the game's validator and save round trip on every line, the list 0 to 100, ids, names, colours, tutorials";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            output.WriteLine("usage: content validate DIR");
            return 2;
        }
        var faults = LevelSetValidator.Validate(args[0]);
        foreach (var f in faults) output.WriteLine(f);
        output.WriteLine(faults.Count == 0 ? $"{args[0]}: valid" : $"{args[0]}: {faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }
}
