namespace Vrinsoft;

/// <summary>A public record of the SDK's advert information; declared for callers, filled by nothing in the SDK.</summary>
public sealed class AdInfo
{
    public string? unit_name { get; set; }
    public string? format { get; set; }
    public string? network { get; set; }
    public string? network_placement { get; set; }
    public string? placement { get; set; }
    public string? creative { get; set; }
    public double revenue { get; set; }
    public string? revenue_precision { get; set; }
    public string? dspName { get; set; }
}
