using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(2, 2, new[] { 4, 1 })]
    [InlineData(8, 2, new[] { 16, 4, 2, 1 })]
    [InlineData(5, 3, new[] { 15, 2, 1 })]
    [InlineData(1, 4, new[] { 4, 2, 1 })]
    public void EveryLevelHalvesTheLastRoundedDownToOneByOne(int width, int height, int[] texels)
    {
        Assert.Equal(texels.Length, MipChain.LevelCount(width, height));
        Assert.Equal(texels.Sum(), MipChain.Build(new Color32[width * height], width, height).Length);
    }

    [Fact]
    public void LevelZeroIsTheTextureAndEachTexelBelowAveragesItsSquareAlphaToo()
    {
        // 4 × 2, rows top to bottom: a left square of red and blue, a right square of white
        // and clear.
        Color32 red = new(255, 0, 0), blue = new(0, 0, 255), white = new(255, 255, 255), clear = new(0, 0, 0, 0);
        var pixels = new[] { red, blue, white, clear, blue, red, clear, white };
        var chain = MipChain.Build(pixels, 4, 2);
        Assert.Equal(pixels, chain[..8]);
        Assert.Equal(new Color32(128, 0, 128), chain[8]);
        Assert.Equal(new Color32(128, 128, 128, 128), chain[9]);
        // The last level averages the two above it.
        Assert.Equal(new Color32(128, 64, 128, 192), chain[10]);
    }

    [Fact]
    public void AnOddLastRowAndColumnJoinTheAverageBeforeThem()
    {
        // 3 × 3 of grey levels 0…8: the one texel of the next level averages all nine.
        var pixels = Enumerable.Range(0, 9).Select(i => new Color32((byte)(i * 30), (byte)(i * 30), (byte)(i * 30))).ToArray();
        var chain = MipChain.Build(pixels, 3, 3);
        Assert.Equal(10, chain.Length);
        Assert.Equal(new Color32(120, 120, 120), chain[9]);
    }
}
