using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Window;

/// <summary>Thai set with the shipped Thai face, rasterised by raylib: where its marks land.</summary>
[Collection(WindowCollection.Name)]
public sealed class ThaiTextTests
{
    private static readonly PlaneFrame Flat = new(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY);
    private readonly WindowThread m_Window;

    public ThaiTextTests(WindowThread window) { m_Window = window; }

    private record struct Box(float MinX, float MaxX, float MinY, float MaxY);

    /// <summary>The ink boxes of a text's glyphs in order (y up), and its measured width.</summary>
    private (List<Box> Glyphs, float Width) Set(string text) => m_Window.Run(window =>
    {
        using var host = new HeadlessHost();
        var font = new Font(BuiltinFonts.Find("NotoSansThai-Regular")!, Font.DefaultPixelSize, () => window.Backend);
        var style = TextStyle.Default(100, Color.White);
        style.Alignment = TextAnchor.UpperLeft;
        var quads = new QuadBuffer();
        TextLayout.Build(font, text, style, 0, 0, 2000, 200, Flat, quads);
        var vertices = quads.Slice(0, quads.Count).ToArray();
        var boxes = vertices.Chunk(4).Select(q => new Box(q.Min(v => v.Position.X), q.Max(v => v.Position.X), q.Min(v => v.Position.Y), q.Max(v => v.Position.Y))).ToList();
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("drawn as a box"));
        return (boxes, TextLayout.Measure(font, text, style).X);
    });

    [WindowFact]
    public void ALineWithMarksAboveAndBelowMeasuresTheSameEveryTimeAndAsMuchAsItsLetters()
    {
        const string line = "ที่นี่ กุ้ง แม่น้ำ ปุ่ม";
        var first = Set(line);
        var again = Set(line);
        Assert.Equal(first.Width, again.Width);
        Assert.Equal(first.Glyphs, again.Glyphs);
        // Marks advance by nothing: the line is as wide as its letters and vowels beside them.
        var letters = new string(line.Where(c => !StackedMarks.IsMark(c)).ToArray());
        Assert.Equal(Set(letters).Width, first.Width, 2);
    }

    [WindowFact]
    public void AToneMarkStandsOverTheVowelAboveAndClearOfATallLettersStem()
    {
        // ที่: tho thahan, sara ii, mai ek.
        var stacked = Set("ที่").Glyphs;
        Assert.Equal(3, stacked.Count);
        Assert.True(stacked[2].MinY >= stacked[1].MaxY, $"the tone {stacked[2]} overlaps the vowel {stacked[1]}");
        Assert.True(stacked[1].MinY >= stacked[0].MaxY - 5, "the vowel sits on the letter");
        // ป่: po pla's stem is its right side; the tone moves left of it.
        var tall = Set("ป่").Glyphs;
        Assert.Equal(2, tall.Count);
        float stem = tall[0].MinX + 0.8f * (tall[0].MaxX - tall[0].MinX);
        Assert.True(tall[1].MaxX <= stem, $"the tone {tall[1]} meets the stem from {stem}");
        Assert.True(tall[1].MinY > tall[0].MaxY - 30, "the tone stays above the letter's bowl");
    }
}
