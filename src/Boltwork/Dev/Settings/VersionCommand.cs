using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev version [TEXT]`: the program version, or what a version text means to the game.</summary>
public sealed class VersionCommand : IDevCommand
{
    public string Name => "version";
    public string Help => "version [3.10.2] (the program version, or a version's number and test mode)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count == 0)
        {
            output.WriteLine(Program.Version);
            return 0;
        }
        var text = args[0];
        using var store = PreferencesStore.OpenInMemory();
        using var scope = EngineContext.Enter(EngineContext.ForTest(0, out _).WithPreferences(store));
        StatusManager.Reset(text);
        output.WriteLine($"VersionToInt {Utils.VersionToInt(text)}");
        output.WriteLine($"IsTestMode   {StatusManager.IsTestMode} (last character \"{(text.Length > 0 ? text[^1..] : "")}\")");
        return 0;
    }
}
