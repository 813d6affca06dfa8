using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

/// <summary>Where the install came from.</summary>
public static class AttributionManager
{
    /// <summary>The attribution service's first report of the install's campaign.</summary>
    public const string CampaignKey = "VrinAppsflyerCampaign";

    /// <summary>The social network's deferred deep link, whose query may name a campaign.</summary>
    public const string SocialCampaignKey = "FBCampaign";

    public const string Organic = "organic";

    private sealed class State
    {
        public bool IsInitialized;
    }

    /// <summary>True once attribution was started in this run.</summary>
    public static bool IsInitialized => EngineContext.Current.GetService<State>().IsInitialized;

    /// <summary>
    /// Starts attribution (the analytics manager does, once). For now only marks it started; the
    /// attribution SDK's start is not built yet.
    /// </summary>
    public static void Initialize() => EngineContext.Current.GetService<State>().IsInitialized = true;

    /// <summary>
    /// The campaign of the saved deep link (its "campaign" query pair, else "organic"), else the
    /// saved attribution campaign, else "organic".
    /// </summary>
    public static string GetCampaign()
    {
        var store = PreferencesStore.Current;
        if (store.HasKey(SocialCampaignKey)) return CampaignOfLink(store.GetString(SocialCampaignKey, ""));
        if (store.HasKey(CampaignKey)) return store.GetString(CampaignKey, Organic);
        return Organic;
    }

    private static string CampaignOfLink(string link)
    {
        int query = link.IndexOf('?');
        if (query < 0) return Organic;
        foreach (var pair in link[(query + 1)..].Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && pair.AsSpan(0, eq).SequenceEqual("campaign")) return pair[(eq + 1)..];
        }
        return Organic;
    }
}
