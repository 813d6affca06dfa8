using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Vrinsoft.Standins;

/// <summary>
/// Pages, the store page and mails the SDK opens: recorded in the "links" stream, logged, and
/// handed to the engine's address opener (which opens only http, https and mailto, one argument,
/// no shell). Whether the window hands them on to the system's programs is links.open:
/// "desktop" (the default) or "record".
/// </summary>
public static class LinkStandin
{
    public const string Stream = "links";

    /// <summary>Whether the interactive window hands addresses to the system's programs.</summary>
    public static bool OpensOnDesktop => ServicesSettings.Current.Section(Stream).Choice("open", "desktop", "desktop", "record") == "desktop";

    /// <summary>Opens <paramref name="address"/> (<paramref name="what"/> names it in the records); false when the opener refused it.</summary>
    public static bool Open(string? address, string what)
    {
        bool opened = AddressOpener.Open(address);
        string scheme = AddressOpener.TryParse(address, out var uri, out _) ? uri.Scheme : "";
        StandinJournal.Current.Record(Stream, "open", ("what", what), ("scheme", scheme), ("address", StandinFiles.Shorten(address)), ("opened", opened));
        Log.Info($"Links: {what} {(opened ? "opened" : "refused")}");
        return opened;
    }
}
