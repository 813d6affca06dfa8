/*
 * Checks the JSON form of a bundle manifest in both directions: ToJson writes it in a fixed
 * layout, and TryParse reads it back or returns false with a null manifest and a reason. Parsing
 * is strict about types and duplicate keys but tolerates invisible marks around the text and a
 * missing list of bundles.
 */
namespace Boltwork.Game.Tests.Content;

public class ManifestTextTests
{
    /// <summary>
    /// The entries are added with model_manifest first, the reverse of their sorted order, so the
    /// written text shows that the order does not depend on insertion.
    /// </summary>
    private static BundleManifest Sample() => new()
    {
        version = 3,
        bundles =
        {
            ["model_manifest"] = new BundleInfo { version = 2, md5 = "1B2M2Y8AsgTpgAmY7PhCfg==" },
            ["level_config"] = new BundleInfo { version = 7, md5 = "q+/Zx==" },
        },
    };

    [Fact]
    public void AWrittenManifestHasExactlyTheThreeKeysInAStableOrderAndReadsBack()
    {
        string json = ManifestText.ToJson(Sample());
        // Line ends in a raw string follow the source file, hence the Replace; the blank line
        // before the closing quotes stands for the final line break.
        Assert.Equal("""
            {
              "version": 3,
              "bundles": {
                "level_config": {
                  "version": 7,
                  "md5": "q+/Zx=="
                },
                "model_manifest": {
                  "version": 2,
                  "md5": "1B2M2Y8AsgTpgAmY7PhCfg=="
                }
              }
            }

            """.Replace("\r\n", "\n"), json);
        Assert.True(ManifestText.TryParse(json, out var back, out string error), error);
        Assert.Equal(3, back!.version);
        Assert.Equal((7, "q+/Zx=="), (back.bundles["level_config"].version, back.bundles["level_config"].md5));
    }

    /// <summary>
    /// String.Trim does not count these characters as white space, so they need trimming of their
    /// own, in any mixture and at both ends.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF")]
    [InlineData("\u200B")]
    [InlineData("\uFEFF\u200B\uFEFF")]
    public void ByteOrderMarksAndZeroWidthSpacesAroundTheTextAreTrimmed(string mark)
    {
        Assert.True(ManifestText.TryParse(mark + ManifestText.ToJson(Sample()) + mark, out var manifest, out string error), error);
        Assert.Equal(2, manifest!.bundles.Count);
    }

    /// <summary>
    /// The reason only has to be contained in the error, so the empty one for "not json" accepts
    /// whatever message the parser gives. 2147483648 is one more than the largest 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("", "no text")]
    [InlineData("not json", "")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{"version": 1, "bundles": null}""", "\"bundles\" is not an object")]
    [InlineData("""{"version": 1.5, "bundles": {}}""", "\"version\" is not a 32-bit integer")]
    [InlineData("""{"version": "1", "bundles": {}}""", "\"version\" is not a 32-bit integer")]
    [InlineData("""{"version": 2147483648, "bundles": {}}""", "\"version\" is not a 32-bit integer")]
    [InlineData("""{"version": 1, "bundles": {"a": {"version": 1}}}""", "entry \"a\": \"md5\" is not a text")]
    [InlineData("""{"version": 1, "bundles": {"a": 3}}""", "entry \"a\" is not an object")]
    [InlineData("""{"version": 1, "bundles": {"a": {"version": 1, "md5": ""}, "a": {"version": 2, "md5": ""}}}""", "entry \"a\" is there twice")]
    public void AnythingElseIsNoManifestWithTheReason(string text, string reason)
    {
        Assert.False(ManifestText.TryParse(text, out var manifest, out string error));
        Assert.Null(manifest);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AManifestWithoutItsBundlesReadsAsOneWithoutEntries()
    {
        // Leaving "bundles" out is allowed and gives an empty list, whereas an explicit null is
        // refused in the rows above.
        Assert.True(ManifestText.TryParse("""{"version": 4}""", out var manifest, out string error), error);
        Assert.Equal((4, 0), (manifest!.version, manifest.bundles.Count));
    }
}
