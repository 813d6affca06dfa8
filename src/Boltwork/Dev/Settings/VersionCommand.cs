/*
 * Answers without touching saved settings. With no argument it prints the program's version; with
 * one, it resets StatusManager to that text inside a temporary engine context and prints the
 * results.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev version [TEXT]`: the program version, or what a version text means to the game.</summary>
public sealed class VersionCommand : IDevCommand
{
    public string Name => "version";
    public string Summary => "the program version, or what a version TEXT (3.10.2) means: its number and test mode";
    public CommandOptions Options { get; } = new("[TEXT]");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count > 1) return args.Refuse(output);
        if (args.Positionals.Count == 0)
        {
            output.WriteLine(Program.Version);
            return 0;
        }
        var text = args.Positionals[0];
        using var store = PreferencesStore.OpenInMemory();
        // Declared after the store, so it is disposed first: the context is left before its store
        // goes away.
        using var scope = EngineContext.Enter(EngineContext.ForTest(0, out _).WithPreferences(store));
        // Must run inside the scope and before IsTestMode is read below.
        StatusManager.Reset(text);
        output.WriteLine($"VersionToInt {Utils.VersionToInt(text)}");
        // The length check keeps text[^1..] from throwing on an empty text; "3.10.2" shows "2".
        output.WriteLine($"IsTestMode   {StatusManager.IsTestMode} (last character \"{(text.Length > 0 ? text[^1..] : "")}\")");
        return 0;
    }
}
