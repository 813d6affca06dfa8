namespace Vrinsoft;

/// <summary>A public record of a full-screen price rule; declared for callers, filled by nothing in the SDK.</summary>
public sealed class FullscreenAdConfig
{
    public int threshold;
    public float price;
}
