/*
 * Prints the settings and debug values the game sees for the chosen data folder. Run first calls
 * Program.UsePreferences, then reads each value through StatusManager, so the output shows the
 * game's own reading of the settings and not raw stored text.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>`dev status`: the saved settings and debug values in the data folder, and this build's test mode.</summary>
public sealed class StatusCommand : IDevCommand
{
    public string Name => "status";
    public string Summary => "the saved settings, time test and test groups in the data folder (honours --data-dir)";
    public CommandOptions Options { get; } = new();

    public int Run(CommandArgs args, TextWriter output)
    {
        // Comes before the StatusManager reads, which take no store argument. The returned store
        // only supplies the path; a null path is reported as in memory.
        var store = Program.UsePreferences();
        output.WriteLine($"saved data   {store.Path ?? "(in memory)"}");
        output.WriteLine($"version      {StatusManager.VersionText}, test build {StatusManager.IsTestMode}");
        output.WriteLine($"settings     vibrate {StatusManager.VibrateState}, music {StatusManager.MusicState}, sound {StatusManager.SoundState}, auto-turn {StatusManager.AutoTurnState}");
        output.WriteLine($"time test    saved {StatusManager.IsTimeTest}, applied {StatusManager.CheckIsTimeTest()}, offset {StatusManager.AddTimeSpan}");
        // The width of 12 plus the space after it makes 13 columns, as wide as "saved data   "
        // above, so the values line up.
        foreach (var type in new[] { TestGroupType.LevelGroup, TestGroupType.Difficulty })
            output.WriteLine($"{type,-12} use {StatusManager.GetUseValue(type)}, value {StatusManager.GetValueString(type)}");
        return 0;
    }
}
