using System.Globalization;

namespace Vrinsoft.Standins;

/// <summary>What each stand-in service holds now, for `dev services status`: name and value pairs by section.</summary>
public static class StandinStatus
{
    /// <summary>
    /// An iterator: nothing runs until the caller enumerates, and each value is read when its pair
    /// is reached, so enumerating again reads afresh. Section names match case-sensitively, and an
    /// unknown one gives an empty sequence, not an exception.
    /// </summary>
    public static IEnumerable<(string Name, string Value)> Of(string section)
    {
        // Lower case, because bool.ToString() would give "True" and "False".
        static string Flag(bool b) => b ? "true" : "false";
        switch (section)
        {
            case DeviceStandin.Service:
                var device = DeviceStandin.Current;
                yield return ("language", device.Language);
                yield return ("country", device.Country);
                yield return ("app", $"{device.ProductName} {device.Version} ({device.PackageName}, code {device.AndroidVersionCode.ToString(CultureInfo.InvariantCulture)})");
                yield return ("os", device.OperatingSystem);
                break;
            case ConsentStandin.Service:
                var consent = ConsentStandin.Current;
                yield return ("status", consent.Status.ToString());
                yield return ("answered", consent.Answered ?? "(no)");
                yield return ("canRequestAds", Flag(consent.CanRequestAds()));
                yield return ("tcfPurposeConsents", consent.TcfText(TcfKeys.PurposeConsents) ?? "(none)");
                break;
            case NotificationStandin.Service:
                var notifications = NotificationStandin.Current;
                yield return ("permission", notifications.HasPermission() ? "granted" : "not granted");
                yield return ("scheduled", notifications.Scheduled.Count.ToString(CultureInfo.InvariantCulture));
                break;
            case RemoteConfigStandin.Service:
                var remote = RemoteConfigStandin.Current;
                yield return ("valuesFile", remote.ValuesFilePath ?? "(no data folder)");
                yield return ("activatedKeys", remote.AllKeys.Count.ToString(CultureInfo.InvariantCulture));
                break;
            case PushStandin.Service:
                // Get returns null without making a token, and Mask passes null on, so the
                // fallback text shows. A kept "abcdefgh" shows as "abcdef…".
                yield return ("token", StandinJournal.Mask(StandinState.Get(PushStandin.Service, "token")) ?? "(not made yet)");
                yield return ("inbox", PushStandin.Current.InboxPath ?? "(no data folder)");
                break;
            case AbAnalyticsStandin.Service:
                yield return ("abFile", AbAnalyticsStandin.Current.AbFilePath ?? "(no data folder)");
                // Read with Get rather than GetOrMake, so asking for the status never creates the
                // id.
                yield return ("deviceId", StandinState.Get(AbAnalyticsStandin.Service, "did") ?? "(not made yet)");
                break;
            case AttributionStandin.Service:
                yield return ("installId", StandinState.Get(AttributionStandin.Service, "install_id") ?? "(not made yet)");
                break;
            case AdNetworkStandin.Service:
                var ads = AdNetworkStandin.Current;
                // This section joins three services: the mediation SDK, the ad network and the
                // mediation bridge.
                yield return ("mediationStarted", Flag(MediationSdkStandin.Current.IsInitialized));
                yield return ("unitsSeen", ads.Units.Count.ToString(CultureInfo.InvariantCulture));
                yield return ("advertsOnScreen", ads.Shows.Count.ToString(CultureInfo.InvariantCulture));
                yield return ("bridgeCached", MediationBridgeStandin.Current.Cached.Count.ToString(CultureInfo.InvariantCulture));
                break;
            case "links":
                yield return ("opensOnDesktop", Flag(LinkStandin.OpensOnDesktop));
                break;
        }
    }
}
