using System.Text.Json.Serialization;

namespace Vrinsoft;

/// <summary>
/// One unit of a remote ladder ("ads_config_info"): the advert unit, its floor price per thousand
/// impressions (a fill's revenue × 1000 is compared with it) and a label; a request is named
/// by the unit and the label joined with "_".
/// </summary>
public sealed class AdConfigInfo
{
    public string aid = "";

    public double ecpm;

    public string keywords = "";

    /// <summary>The request's name: "{aid}_{keywords}".</summary>
    [JsonIgnore]
    public string Name => aid + "_" + keywords;

    public override string ToString() => AdJson.Write(this);
}
