using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.Rendering;

public class ScriptLayoutTests
{
    [Theory]
    [InlineData('字', '。', false)]  // closing punctuation stays with the line before
    [InlineData('字', 'ー', false)]  // so does the prolonged-sound mark
    [InlineData('字', 'ょ', false)]  // and a small kana
    [InlineData('「', '字', false)]  // an opening bracket stays with what follows
    [InlineData('\u0E40', '\u0E01', false)] // Thai sara e before its letter
    [InlineData('\u0E01', '\u0E32', false)] // Thai sara aa after it
    [InlineData('\u0E01', '\u0E48', false)] // a Thai tone mark on it
    [InlineData('。', '字', true)]
    [InlineData('字', '字', true)]
    [InlineData('\u0E32', '\u0E01', true)]
    public void LinesBreakOnlyWhereTheScriptAllows(char previous, char next, bool allowed)
        => Assert.Equal(allowed, LineBreakRules.CanBreakBefore(previous, next));

    [Fact]
    public void AWrappedLineOfJapaneseNeverStartsWithClosingPunctuation()
    {
        using var host = new HeadlessHost();
        var text = new Node("Text").AddComponent<UIText>();
        text.Font = new Font(new FontFace("Any", []), 100, () => new NullRenderBackend()); // every character 60 wide
        text.FontSize = 100;
        text.Rect.SizeDelta = new Vector2(60 * 6 + 1, 1000);
        text.Alignment = TextAnchor.UpperLeft;
        // Six fit on a line; the seventh is a full stop, so the break comes before the sixth.
        text.Text = "あいうえおか。きく";
        Assert.Equal((300f, 200f), (MathF.Round(text.RenderedSize.X, 2), text.RenderedSize.Y));
        text.Text = "あいうえおかきく";
        Assert.Equal((360f, 200f), (MathF.Round(text.RenderedSize.X, 2), text.RenderedSize.Y));
    }

    private static FontAtlas ThaiAtlas()
    {
        // Line-box offsets from the top, downward: the vowel above at 20–35, tone marks at 22–40,
        // sara am's ring from 24; po pla's ink 10–60 of its 56 advance, its stem from 49.
        var glyphs = new Dictionary<int, GlyphMetrics>
        {
            [0x0E17] = new(0, 0, 50, 50, 2, 38, 56),   // tho thahan
            [0x0E1B] = new(0, 0, 50, 62, 4, 26, 56),   // po pla, tall
            [0x0E35] = new(0, 0, 30, 15, -34, 20, 0),  // sara ii, above
            [0x0E48] = new(0, 0, 10, 18, -20, 22, 0),  // mai ek
            [0x0E38] = new(0, 0, 10, 12, -20, 92, 0),  // sara u, below
            [0x0E33] = new(0, 0, 40, 66, -30, 24, 40), // sara am
        };
        return new FontAtlas(new Texture2D(1, 1), 100, glyphs);
    }

    [Theory]
    [InlineData(0x0E17, 0x0E35, 0x0E48, 0, 0f, 23f)]      // ที่: the tone over the vowel, its foot 3 above the vowel's top
    [InlineData(0x0E17, 0x0E17, 0x0E48, 0x0E33, 0f, 19f)] // น้ำ: over sara am's ring
    [InlineData(0x0E17, 0x0E17, 0x0E48, 0, 0f, 0f)]       // on a short letter alone: where the face put it
    [InlineData(0x0E17, 0x0E35, 0x0E38, 0, 0f, 0f)]       // a vowel below: not moved

    [InlineData(0x0E1B, 0x0E1B, 0x0E48, 0, -5f, 0f)]      // ป่: its right edge (-10) 2 left of the stem (-13)
    [InlineData(0x0E1B, 0x0E1B, 0x0E35, 0, -11f, 0f)]     // ปี: the vowel too
    public void MarksAboveMoveClearOfTheMarksAndStemsTheyWouldMeet(int letter, int previous, int codepoint, int next, float x, float y)
    {
        var offset = StackedMarks.Offset(ThaiAtlas(), letter, previous, codepoint, next);
        Assert.Equal((x, y), (MathF.Round(offset.X, 3), MathF.Round(offset.Y, 3)));
    }

    [Fact]
    public void PackedGlyphsNeverOverlapAndFillMostOfTheAtlas()
    {
        var random = new Random(7);
        var sizes = Enumerable.Range(0, 600).Select(_ => (random.Next(0, 70), random.Next(0, 75))).ToList();
        var places = GlyphPacker.Pack(sizes, out int width, out int height);
        Assert.True(width is >= 64 and <= GlyphPacker.MaxWidth && (width & (width - 1)) == 0, $"width {width}");
        var cells = sizes.Select((s, i) => (X: places[i].X - GlyphPacker.Padding, Y: places[i].Y - GlyphPacker.Padding,
            W: s.Item1 + 2 * GlyphPacker.Padding, H: s.Item2 + 2 * GlyphPacker.Padding)).ToList();
        foreach (var c in cells) Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= width && c.Y + c.H <= height, $"{c} outside {width}x{height}");
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
                Assert.False(cells[a].X < cells[b].X + cells[b].W && cells[b].X < cells[a].X + cells[a].W
                    && cells[a].Y < cells[b].Y + cells[b].H && cells[b].Y < cells[a].Y + cells[a].H, $"{a} and {b} overlap");
        long used = cells.Sum(c => (long)c.W * c.H);
        Assert.True(used > 0.7 * width * height, $"{used} of {width * height}");
    }
}
