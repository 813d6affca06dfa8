namespace Boltwork.Game;

/// <summary>One campaign rule of the remote list "level_strategy".</summary>
public sealed class CampaignConfigData
{
    /// <summary>Matched exactly by the rewarded-advert limits; empty: no campaign name.</summary>
    public string campaign_name = "";

    /// <summary>Matched as a part of the campaign text by the banner and interstitial rules; empty: no media.</summary>
    public string media = "";

    /// <summary>Level from which a media player sees banners; below 0: the normal rule.</summary>
    public int banner_start = -1;

    /// <summary>Level from which a media player sees interstitials; below 0: the normal rule.</summary>
    public int inter_start = -1;

    /// <summary>Rewarded videos a campaign player may watch per daily window; below 0: no limit.</summary>
    public int reward_num = -1;

    /// <summary>0 hides the rewarded button of the prop offer for campaign players.</summary>
    public int reward_for_item = -1;
}

/// <summary>The campaign rules, in the order of the remote list; parsed anew at every query.</summary>
public sealed class CampaignConfig
{
    public List<CampaignConfigData> DataList { get; }

    private CampaignConfig(List<CampaignConfigData> dataList) => DataList = dataList;

    /// <summary>None for empty text, unreadable JSON (logged) or a list without rules.</summary>
    public static CampaignConfig? GetConfig(string? jsonString)
    {
        if (string.IsNullOrEmpty(jsonString)) return null;
        var list = JsonUtil.JsonToObject<List<CampaignConfigData?>>(jsonString);
        if (list == null) return null;
        var rules = list.Where(d => d != null).Select(d => d!).ToList();
        return rules.Count == 0 ? null : new CampaignConfig(rules);
    }

    /// <summary>The first rule whose media is not empty and occurs in the campaign text (ordinal).</summary>
    public bool ContainsKey_Media(string? campaign, out CampaignConfigData? data)
        => Find(campaign, d => !string.IsNullOrEmpty(d.media) && campaign!.Contains(d.media, StringComparison.Ordinal), out data);

    /// <summary>The first rule whose campaign name is not empty and equals the campaign text (ordinal).</summary>
    public bool ContainsKey_Campaign(string? campaign, out CampaignConfigData? data)
        => Find(campaign, d => !string.IsNullOrEmpty(d.campaign_name) && string.Equals(d.campaign_name, campaign, StringComparison.Ordinal), out data);

    /// <summary>The first rule that matches either way.</summary>
    public bool ContainsKey(string? campaign, out CampaignConfigData? data)
        => Find(campaign, d => (!string.IsNullOrEmpty(d.media) && campaign!.Contains(d.media, StringComparison.Ordinal))
                               || (!string.IsNullOrEmpty(d.campaign_name) && string.Equals(d.campaign_name, campaign, StringComparison.Ordinal)), out data);

    private bool Find(string? campaign, Func<CampaignConfigData, bool> match, out CampaignConfigData? data)
    {
        data = null;
        if (string.IsNullOrWhiteSpace(campaign)) return false;
        foreach (var d in DataList)
        {
            if (!match(d)) continue;
            data = d;
            return true;
        }
        return false;
    }
}
