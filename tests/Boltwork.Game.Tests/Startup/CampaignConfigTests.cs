/*
 * Checks how campaign rules are read from JSON and looked up. A media rule matches when its name
 * occurs inside the campaign text, a campaign rule only when the names are equal, and both respect
 * case. A text that yields no usable rule gives null instead of an empty configuration.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Startup;

public class CampaignConfigTests
{
    /// <summary>
    /// "Ad" is also the start of "Adjoe", so both rules match the media text "Adjoe" and their
    /// order decides.
    /// </summary>
    private const string TwoMedia =
        "[{\"campaign_name\":\"\",\"media\":\"Ad\",\"banner_start\":5,\"inter_start\":6,\"reward_num\":-1,\"reward_for_item\":-1}," +
        "{\"campaign_name\":\"spring\",\"media\":\"Adjoe\",\"banner_start\":1,\"inter_start\":3,\"reward_num\":-1,\"reward_for_item\":-1}]";

    [Fact]
    public void TheDefaultRulesMatchTheirMediaInsideLongerCampaignsCaseSensitively()
    {
        using var host = new HeadlessHost();
        var config = CampaignConfig.GetConfig(RemoteManager.RemoteDefaultValue.campaign_plan_value)!;
        Assert.Equal(2, config.DataList.Count);
        Assert.True(config.ContainsKey_Media("gp_Mistplay_2024", out var data));
        Assert.Equal(("Mistplay", 1, 3), (data!.media, data.banner_start, data.inter_start));
        Assert.False(config.ContainsKey_Media("gp_mistplay_2024", out data));
        Assert.Null(data);
        // An empty campaign text must not match a rule whose campaign name is empty.
        Assert.False(config.ContainsKey_Campaign("", out _));
    }

    [Fact]
    public void TheFirstMatchingRuleWinsAndCampaignNamesMatchExactly()
    {
        using var host = new HeadlessHost();
        var config = CampaignConfig.GetConfig(TwoMedia)!;
        Assert.True(config.ContainsKey_Media("Adjoe", out var data));
        Assert.Equal("Ad", data!.media);
        Assert.True(config.ContainsKey_Campaign("spring", out data));
        Assert.Equal("Adjoe", data!.media);
        // The trailing space is enough to miss, as names are not trimmed.
        Assert.False(config.ContainsKey_Campaign("spring ", out _));
        Assert.False(config.ContainsKey(" \t", out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("[null]")]
    [InlineData("{\"not\":\"a list\"}")]
    [InlineData("[{\"media\":")]
    public void EmptyOrMalformedRulesAreNoRules(string json)
    {
        using var host = new HeadlessHost();
        Assert.Null(CampaignConfig.GetConfig(json));
    }
}
