using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;

namespace Boltwork.Dev;

/// <summary>What the dev commands' headless runs share: the clock they start on and the warnings they end with.</summary>
internal static class DevHost
{
    /// <summary>
    /// A headless run whose clock starts at <paramref name="fakeNow"/>, read as UTC, or else at
    /// the machine's own time in its own zone.
    /// </summary>
    public static HeadlessHost Start(DateTime? fakeNow, PreferencesStore? preferences = null)
        => new(localNow: fakeNow ?? TimeProvider.System.GetLocalNow().DateTime,
            timeZone: fakeNow == null ? TimeZoneInfo.Local : TimeZoneInfo.Utc, preferences: preferences);

    /// <summary>
    /// Prints the run's warnings and errors from entry <paramref name="from"/> on, indented under
    /// the command's own lines; returns the count of entries read, where the next call goes on.
    /// </summary>
    public static int PrintWarnings(HeadlessHost host, TextWriter output, int from = 0)
    {
        var entries = host.Log.Entries;
        for (; from < entries.Count; from++)
            if (entries[from].Level >= LogLevel.Warning) output.WriteLine($"  {entries[from].Level}: {entries[from].Message}");
        return from;
    }
}
