namespace Vrinsoft.Standins;

/// <summary>What each stand-in service holds now, for `dev services status`: name and value pairs by section.</summary>
public static class StandinStatus
{
    public static IEnumerable<(string Name, string Value)> Of(string section)
    {
        switch (section)
        {
            case ConsentStandin.Service:
                var consent = ConsentStandin.Current;
                yield return ("status", consent.Status.ToString());
                yield return ("answered", consent.Answered ?? "(no)");
                yield return ("canRequestAds", consent.CanRequestAds() ? "true" : "false");
                break;
            case NotificationStandin.Service:
                yield return ("permission", NotificationStandin.Current.HasPermission() ? "granted" : "not granted");
                break;
        }
    }
}
