using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;

namespace Boltwork.Tests;

/// <summary>
/// The privacy notice's title in each font set's script, against a picture of it taken when
/// the faces were cut (Data/References). To take them again after a deliberate change of the
/// notice or its texts, run this test with BOLTWORK_WRITE_REFERENCES=1 and look at them.
/// </summary>
[Collection(ProgramWindowCollection.Name)]
public class FontSetPictureTests
{
    private const double Tolerance = 4; // mean difference per channel, of 255

    private static readonly (int Set, string Language)[] s_Sets = [(0, "de"), (1, "ja"), (2, "zh-Hant-TW"), (3, "th")];

    [WindowFact]
    public void TheNoticesTitleIsDrawnInEachSetsScript()
    {
        bool write = Environment.GetEnvironmentVariable("BOLTWORK_WRITE_REFERENCES") == "1";
        var titles = s_Sets.Select(s => (s.Set, Picture: TitleOf(s.Language))).ToList();
        foreach (var (set, picture) in titles)
        {
            string reference = ReferencePath(set, write);
            if (write) Assert.True(PngWriter.TryWrite(reference, picture.Pixels, picture.W, picture.H, out var error), error);
            var (w, h, expected) = PngReader.Read(reference);
            Assert.Equal((w, h), (picture.W, picture.H));
            double own = Difference(expected, picture.Pixels);
            Assert.True(own <= Tolerance, $"set {set}: the title differs from its picture by {own:F2}");
            // The tolerance tells the scripts apart: every other set's title is far from it.
            foreach (var (other, otherPicture) in titles.Where(t => t.Set != set && t.Picture.W == w && t.Picture.H == h))
                Assert.True(Difference(expected, otherPicture.Pixels) > 3 * Tolerance, $"set {other}'s title passes for set {set}'s");
        }
    }

    /// <summary>The inside of the notice's blue header band, in a picture of the first run's start.</summary>
    private static (int W, int H, Color32[] Pixels) TitleOf(string language)
    {
        var (w, h, pixels) = ProgramRunner.Screenshot($"--frames 240 --size 540x960 --lang {language}");
        bool Blue(int x, int y) { var c = pixels[y * w + x]; return c.B > 200 && c.B > c.R + 80; }
        // The band's rows, down the column a tenth in from the left (no letters there).
        int column = w / 8, top = 0;
        while (top < h && !Blue(column, top)) top++;
        int bottom = top;
        while (bottom < h && Blue(column, bottom)) bottom++;
        Assert.True(bottom - top > 40, $"{language}: no header band ({top}–{bottom})");
        // Its ends, along a row above the letters.
        int row = top + 3, left = column, right = column;
        while (left > 0 && Blue(left - 1, row)) left--;
        while (right < w - 1 && Blue(right + 1, row)) right++;
        const int inset = 10;
        int cw = right - left + 1 - 2 * inset, ch = bottom - top - 2 * inset;
        var crop = new Color32[cw * ch];
        for (int y = 0; y < ch; y++)
            Array.Copy(pixels, (top + inset + y) * w + left + inset, crop, y * cw, cw);
        return (cw, ch, crop);
    }

    private static double Difference(Color32[] a, Color32[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
            sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        return sum / (3.0 * a.Length);
    }

    private static string ReferencePath(int set, bool inSources)
    {
        string name = Path.Combine("Data", "References", $"notice-title-set{set}.png");
        if (!inSources) return Path.Combine(AppContext.BaseDirectory, name);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx")))
                return Path.Combine(dir.FullName, "tests", "Boltwork.Tests", name);
        throw new DirectoryNotFoundException("the repository's root");
    }
}
