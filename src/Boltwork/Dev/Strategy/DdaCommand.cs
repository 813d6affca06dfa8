/*
 * Runs the game's dynamic difficulty calculation once, from values given on the command line. Run
 * checks the one positional, enters a test engine context that collects log lines, sets the A/B
 * switch, calls DDAConfig.GetDifficulty, then prints the collected lines followed by the result.
 */
using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev dda DIFFICULTY …`: the difficulty the dynamic difficulty plays, with its log lines.</summary>
public sealed class DdaCommand : IDevCommand
{
    private readonly CommandOption<int> m_Failures;
    private readonly CommandOption<int> m_Reduce;
    private readonly CommandOption<bool> m_Increase;
    private readonly CommandOption<bool> m_New;
    private readonly CommandOption<bool> m_NoDrop;

    public DdaCommand()
    {
        m_Failures = Options.Int("--failures", "N", "failures in a row at this level");
        m_Reduce = Options.Int("--reduce", "N", "the reduction the level already has");
        m_Increase = Options.Flag("--increase", "the harder variant");
        m_New = Options.Flag("--new", "the new difficulty scale");
        // The A/B switch that keeps the difficulty from being lowered.
        m_NoDrop = Options.Flag("--no-drop", "the test group in which the difficulty is never lowered");
    }

    public string Name => "dda";
    public string Summary => "the difficulty the dynamic difficulty plays for a level's DIFFICULTY, with its log lines";
    public CommandOptions Options { get; } = new("DIFFICULTY");

    public int Run(CommandArgs args, TextWriter output)
    {
        // The invariant culture keeps the parse the same on every machine. A leading sign is
        // allowed, while "1.5" and "1,000" are refused.
        if (args.Positionals.Count != 1 || !int.TryParse(args.Positionals[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int difficulty))
            return args.Refuse(output);

        // Entered before the switch is set and the difficulty computed, so that both happen in
        // this context and the log lines land in log.
        using var scope = EngineContext.Enter(EngineContext.ForTest(0, out var log));
        // The switch is not a parameter of GetDifficulty, so it has to be set before that call.
        ABTestManager.SetNoChangeDifficultDrop(args.Get(m_NoDrop));
        int result = DDAConfig.GetDifficulty(difficulty, args.Get(m_Increase), args.Get(m_Reduce), args.Get(m_Failures), args.Get(m_New));
        foreach (var line in log.Lines) output.WriteLine(line);
        output.WriteLine($"difficulty {result}");
        return 0;
    }
}
