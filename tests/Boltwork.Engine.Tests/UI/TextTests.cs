/*
 * Checks how UIText parses tags, finds links, sizes itself and wraps, by reading its results back.
 * The tests build a UIScene, put a left-aligned label on its canvas through the Text helper, then
 * change properties and read again, so later assertions depend on the settings left by earlier
 * ones. Expected sizes follow from the null backend's fixed glyph advances.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

public class TextTests
{
    private static UIText Text(UIScene ui, string text, Vector2 size, float fontSize = 50)
    {
        var node = UIScene.Rect("Label", ui.Canvas.Node, size).Node;
        var t = node.AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Text = text;
        return t;
    }

    [Fact]
    public void TheLinkUnderThePointerIsFoundAndAPointBesideItIsNone()
    {
        using var ui = new UIScene();
        var t = Text(ui, "Read the <link=\"privacy_policy\">privacy policy</link> and <link=terms>terms</link>.", new Vector2(1000, 200));
        Assert.Equal("Read the privacy policy and terms.", t.ParsedText);
        Assert.Equal(new[] { "privacy_policy", "terms" }, t.Links.Select(l => l.Id));
        Assert.Equal("privacy policy", t.Links[0].Text);

        Assert.True(t.TryGetLinkScreenPoint(0, out var onPolicy));
        Assert.True(t.TryGetLinkScreenPoint(1, out var onTerms));
        Assert.Equal("privacy_policy", t.FindLinkId(onPolicy));
        Assert.Equal("terms", t.FindLinkId(onTerms));
        // "Read" before the first link, the text's end, and above the line are no link.
        Assert.Null(t.FindLinkId(t.Rect.ScreenPointAt(new Vector2(0.01f, 0.5f))));
        // The text starts at the left edge of a label 1000 wide, so 0.99 is 990 along, past the
        // last glyph.
        Assert.Null(t.FindLinkId(t.Rect.ScreenPointAt(new Vector2(0.99f, 0.5f))));
        // Eighty up from the middle of a 50-high line is off the glyphs yet inside the 200-high
        // rectangle, so the line decides, not the label's bounds.
        Assert.Null(t.FindLinkId(onPolicy + new Vector2(0, 80)));
        Assert.Equal(-1, t.FindLink(onTerms + new Vector2(0, -80)));
    }

    [Fact]
    public void TagsSetSizeColourAndBoldAndUnknownTagsShowAsWritten()
    {
        using var ui = new UIScene();
        var t = Text(ui, "{0}% <size=40>Off</size> <color=#FF0000>red</color> <b>bold</b> <i>x</i> a<b", new Vector2(2000, 200));
        Assert.Equal("{0}% Off red bold <i>x</i> a<b", t.ParsedText);
        t.Color = Color.White;
        ui.Host.Step();
        RenderSystem.Current.Render(new FrameTarget(1080, 1920, Color.Black));
        var draws = ((NullRenderBackend)RenderSystem.Current.Backend).LastFrame.Where(d => d.Kind == "quads").ToArray();
        // Two runs: the regular font and the bold one.
        Assert.Equal(2, draws.Length);
        Assert.Contains("Bold", draws[1].Name);
        Assert.Equal(4, draws[1].VertexCount / 4); // "bold"

        // Without rich text every character shows.
        t.RichText = false;
        Assert.Equal(t.Text, t.ParsedText);
    }

    [Fact]
    public void AutoSizeFindsTheLargestSizeThatFitsUnderTheCeiling()
    {
        using var ui = new UIScene();
        var t = Text(ui, "Ten chars!", new Vector2(300, 100));
        t.Wrap = false;
        t.AutoSize = true;
        t.FontSizeMin = 10;
        t.FontSizeMax = 80;
        // The null backend's glyphs advance 0.6 of the size (a space 0.32, "!" 0.3).
        float width = 8 * 0.6f + 0.32f + 0.3f;
        // The line is 4.8 + 0.32 + 0.3 = 5.42 times the size, so a width of 300 allows about
        // 55.35.
        Assert.InRange(t.ResolvedFontSize, 300 / width - 0.2f, 300 / width + 0.01f);
        Assert.True(t.RenderedSize.X <= 300.01f);
        t.Rect.SizeDelta = new Vector2(3000, 100);
        // Width no longer binds, and one line of 80 fits the height of 100, so the ceiling
        // decides.
        Assert.Equal(80, t.ResolvedFontSize);
        t.FontSizeMax = 60;
        Assert.Equal(60, t.ResolvedFontSize);
    }

    [Fact]
    public void WrappingBreaksAtSpacesWithinTheWidth()
    {
        using var ui = new UIScene();
        // At size 50 an "a" advances 30 and a space 16.
        var t = Text(ui, "aaaa aaaa aaaa", new Vector2(200, 400));
        // Two words need 120 + 16 + 120 = 256, more than 200, so each word takes a line of 50.
        Assert.Equal(new Vector2(120, 150), t.RenderedSize);
        t.Rect.SizeDelta = new Vector2(256, 400);
        // Exactly 256 still holds two words: the limit is inclusive.
        Assert.Equal(new Vector2(256, 100), t.RenderedSize);
        t.Wrap = false;
        // One line: 3 × 120 + 2 × 16 = 392.
        Assert.Equal(new Vector2(392, 50), t.RenderedSize);
        t.Text = "aaaa\n\naaaa";
        // The empty line between the two breaks still takes its 50 of height.
        Assert.Equal(new Vector2(120, 150), t.RenderedSize);
    }
}
