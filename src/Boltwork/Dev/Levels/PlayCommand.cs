using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev play --block FILE --id 1 --seed 42 --taps 4,1,3`: reads a block level from a level
/// table, plays the actions as the controller would and prints each script; a covered screw
/// only shakes.
/// </summary>
public sealed class PlayCommand : IDevCommand
{
    private readonly CommandOption<string?> m_Block;
    private readonly LevelOptions m_Level;

    public PlayCommand()
    {
        m_Block = Options.Path("--block", "FILE", "the block level table").Required();
        m_Level = new LevelOptions(Options, idNeeded: true, plays: true);
    }

    public string Name => "play";
    public string Summary => "plays a block level of a level table as the controller would and prints each script; a covered screw only shakes";
    public CommandOptions Options { get; } = new(notes: LevelPlayback.ActionHelp);

    public int Run(CommandArgs args, TextWriter output)
    {
        if (!LevelPlayback.TryReadText(args.Get(m_Block)!, output, out var table)) return 1;
        int seed = m_Level.Seed(args);
        using var scope = LevelPlayback.Enter(output, seed, m_Level.Quiet(args) ? LogLevel.Warning : LogLevel.Info);
        var random = new SeededRandom(seed);
        if (!BlockPlaySubject.TryLoad(table, args.Get(m_Level.Id), m_Level.Difficulty(args), m_Level.IsNewDifficulty(args), random, output, out var subject))
            return 1;
        return Run(subject!, m_Level, args, output);
    }

    /// <summary>The part every level kind shares once its level is loaded.</summary>
    internal static int Run(PlaySubject subject, LevelOptions level, CommandArgs args, TextWriter output)
    {
        output.WriteLine(subject.Describe());
        if (level.GuideBroom(args))
        {
            var placed = subject.Level.GuideBroom();
            output.WriteLine($"-- broom guide: screws {string.Join(",", placed.Select(s => s.Index))} put in the holes");
        }
        LevelPlayback.PrintState(subject.Level, output);
        LevelPlayback.Play(subject, level.Actions(args), output, printScripts: true, level.Saves(args), level.Resume(args));
        LevelPlayback.PrintState(subject.Level, output);
        return 0;
    }
}
