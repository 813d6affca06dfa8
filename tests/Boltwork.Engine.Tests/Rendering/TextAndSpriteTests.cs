/*
 * Checks text layout, the growing glyph set, sliced sprites, sprite atlases, painted shapes and
 * late atlas requests without a graphics device. Layout and sprite tests write quads, four
 * vertices each, into a QuadBuffer through the Flat frame and then read the positions, colours and
 * texture coordinates back. Atlas and painter tests read pixels instead. The last test needs its
 * HeadlessHost open first, because it reads the errors from that host's log.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class TextAndSpriteTests
{
    /// <summary>
    /// The face holds no font data; the glyphs come from the null backend, so no font file is
    /// needed.
    /// </summary>
    private static Font NullFont() => new(new FontFace("Test", Array.Empty<byte>()), 100, () => new NullRenderBackend());

    /// <summary>
    /// Layout x and y map straight onto world X and Y, so vertex positions can be compared with
    /// layout coordinates.
    /// </summary>
    private static readonly PlaneFrame Flat = new(Vector3.Zero, Vector3.UnitX, Vector3.UnitY);

    /// <summary>
    /// Takes a vertex index, not a quad index, and throws if no vertices follow it, since Min has
    /// no value for an empty array.
    /// </summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Extent(QuadBuffer q, int from = 0)
    {
        var v = q.Slice(from, q.Count - from).ToArray();
        return (v.Min(p => p.Position.X), v.Max(p => p.Position.X), v.Min(p => p.Position.Y), v.Max(p => p.Position.Y));
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void TextSitsInItsRectangleByAlignment(TextAnchor alignment, float fx, float fy)
    {
        var font = NullFont();
        var style = TextStyle.Default(50, Color.White);
        style.Alignment = alignment;
        var q = new QuadBuffer();
        TextLayout.Build(font, "Level 12", style, 0, 0, 1000, 200, Flat, q);
        Assert.Equal(7 * 4, q.Count); // the space draws no quad
        var size = TextLayout.Measure(font, "Level 12", style);
        var (minX, maxX, minY, maxY) = Extent(q);
        // The line box sits at the aligned place; glyphs lie inside it.
        float left = (1000 - size.X) * fx, bottom = (200 - size.Y) * fy;
        Assert.InRange(minX, left - 0.01f, left + size.X);
        Assert.InRange(maxX, left, left + size.X + 0.01f);
        Assert.InRange(minY, bottom - 0.01f, bottom + size.Y);
        Assert.InRange(maxY, bottom, bottom + size.Y + 0.01f);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndNewlinesAlwaysBreak()
    {
        var font = NullFont();
        var style = TextStyle.Default(50, Color.White);
        style.Wrap = true;
        var one = TextLayout.Measure(font, "aaaa", style);
        Assert.Equal(50, one.Y);
        // One and a half words of width has no room for two, so the three words take three lines
        // of 50.
        var wrapped = TextLayout.Measure(font, "aaaa aaaa aaaa", style, one.X * 1.5f);
        Assert.Equal(150, wrapped.Y);
        Assert.True(wrapped.X <= one.X * 1.5f);
        Assert.Equal(100, TextLayout.Measure(font, "a\nb", style).Y);
        // A word longer than the width is cut rather than looping forever.
        Assert.True(TextLayout.Measure(font, "aaaaaaaaaaaa", style, one.X).Y >= 150);
    }

    [Fact]
    public void OutlineIsDrawnUnderTheLetters()
    {
        var font = NullFont();
        var style = TextStyle.Default(50, Color.White);
        style.OutlineWidth = 4;
        style.OutlineColor = Color.Black;
        var q = new QuadBuffer();
        int n = TextLayout.Build(font, "Hi", style, 0, 0, 200, 100, Flat, q);
        // Nine quads for each of the two letters: eight for the outline and one for the letter
        // itself.
        Assert.Equal(9 * 2 * 4, n);
        var v = q.Slice(0, q.Count);
        // Later quads cover earlier ones, so the outline has to come first in the buffer and the
        // white letters last.
        Assert.Equal(Color.Black.ToColor32(), v[0].Color);
        Assert.Equal(Color.White.ToColor32(), v[^1].Color);
    }

    [Fact]
    public void GlyphSetGrowsWithTheTextsInUse()
    {
        // Counts how often the font asks for a backend, which happens once for each atlas build.
        int builds = 0;
        var backend = new NullRenderBackend();
        var font = new Font(new FontFace("Test", Array.Empty<byte>()), 64, () => { builds++; return backend; });
        Assert.False(font.HasCharacter('Ж'));
        // Reading Atlas is what triggers the first build.
        _ = font.Atlas;
        Assert.Equal(1, builds);
        font.RequestCharacters("Уровень ✓ ★ 😀");
        // The emoji is a surrogate pair in the string but must be held as the single code point
        // 0x1F600. Ж is still missing because the requested text does not contain it.
        Assert.True(font.HasCharacter('Ж') is false && font.HasCharacter('У') && font.HasCharacter('✓') && font.HasCharacter(0x1F600));
        Assert.True(font.Atlas.Contains(0x1F600));
        Assert.Equal(2, builds);
        // Drawing a text meets its characters before writing quads: one rebuild, then none.
        var q = new QuadBuffer();
        TextLayout.Build(font, "Жук", TextStyle.Default(32, Color.White), 0, 0, 100, 40, Flat, q);
        TextLayout.Build(font, "Жук", TextStyle.Default(32, Color.White), 0, 0, 100, 40, Flat, q);
        Assert.Equal(3, builds);
        Assert.Equal(3 * 4 * 2, q.Count);
    }

    [Fact]
    public void SlicedSpriteKeepsItsCornersAndShrinksThemEvenlyWhenSmall()
    {
        var tex = new Texture2D(64, 64);
        // In the border, x is the left side and y the bottom, as the 20 × 10 corner below shows.
        var sprite = new Sprite("panel", tex, new PixelRect(0, 0, 64, 64), new Vector4(20, 10, 20, 30));
        var q = new QuadBuffer();
        SpriteGeometry.Add(q, Flat, sprite, SpriteDrawMode.Sliced, 0, 0, 400, 200, Color32.White);
        Assert.Equal(9 * 4, q.Count);
        var v = q.Slice(0, q.Count);
        // First quad: the bottom-left corner, 20 × 10 at the origin, with the texture's corner.
        Assert.Equal(new Vector3(0, 0, 0), v[0].Position);
        Assert.Equal(new Vector3(20, 10, 0), v[2].Position);
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        Assert.Equal(new Vector2(20 / 64f, 10 / 64f), v[2].Uv);
        // Smaller than the borders: corners shrink in proportion, nothing turns inside out.
        q.Clear();
        // The borders add up to 40 each way but only 20 is available, so they halve and leave the
        // middle no room. The quad count is therefore only an upper bound.
        SpriteGeometry.Add(q, Flat, sprite, SpriteDrawMode.Sliced, 0, 0, 20, 20, Color32.White);
        var (minX, maxX, minY, maxY) = Extent(q);
        Assert.Equal((0f, 20f, 0f, 20f), (minX, maxX, minY, maxY));
        Assert.True(q.Count <= 9 * 4);
    }

    [Fact]
    public void AtlasPacksPicturesApartAndTheirCoordinatesFindThem()
    {
        var red = new PixelCanvas(30, 20);
        // Shapes are signed distances, negative inside, so a constant -1 fills the whole canvas.
        red.Fill(_ => -1, Color.Hex("#FF0000"));
        var blue = new PixelCanvas(50, 50);
        blue.Fill(PixelCanvas.Circle(25, 25, 24), Color.Hex("#0000FF"));
        var atlas = new SpriteAtlas.Builder("t").Add("red", red).Add("blue", blue).Build();
        var r = atlas.Get("red")!;
        var b = atlas.Get("blue")!;
        Assert.Equal((30, 20), (r.Rect.Width, r.Rect.Height));
        // Two rectangles overlap only if their ranges meet on both axes, so a gap on either one is
        // enough.
        Assert.False(r.Rect.X < b.Rect.X + b.Rect.Width && b.Rect.X < r.Rect.X + r.Rect.Width &&
                     r.Rect.Y < b.Rect.Y + b.Rect.Height && b.Rect.Y < r.Rect.Y + r.Rect.Height, "sprites overlap");
        // The texel under the middle of each sprite's coordinates is its own colour.
        Assert.Equal(new Color32(255, 0, 0, 255), Sample(atlas.Texture, (r.UvMin + r.UvMax) / 2));
        Assert.Equal(new Color32(0, 0, 255, 255), Sample(atlas.Texture, (b.UvMin + b.UvMax) / 2));
        // Half a texel in from the corner lies outside the circle of radius 24, so it must be
        // clear.
        Assert.Equal(0, Sample(atlas.Texture, b.UvMin + new Vector2(0.5f / atlas.Texture.Width)).A);
        Assert.Null(atlas.Get("green"));
    }

    /// <summary>
    /// Texture coordinates run upward while pixel rows count down from the top, hence 1 - uv.Y. The
    /// clamp keeps an edge value in range: uv.Y = 0 at height 64 gives row 64, held to 63.
    /// </summary>
    private static Color32 Sample(Texture2D t, Vector2 uv)
        => t.GetPixel(Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1), Math.Clamp((int)((1 - uv.Y) * t.Height), 0, t.Height - 1));

    [Fact]
    public void PainterShapesAreAntiAliasedAtTheirEdges()
    {
        var c = new PixelCanvas(20, 20);
        c.Fill(PixelCanvas.RoundedRect(2, 2, 16, 16, 4), Color.White);
        Assert.Equal(255, c.GetPixel(10, 10).A);
        Assert.Equal(0, c.GetPixel(0, 0).A);
        // The corner's arc is centred on (6, 6) with radius 4, and the middle of this pixel is
        // about 4.95 away.
        Assert.True(c.GetPixel(2, 2).A < 128, "the rounded corner is cut away");
        var ring = new PixelCanvas(40, 40);
        ring.Fill(PixelCanvas.Ring(20, 20, 15, 4), Color.White);
        Assert.Equal(0, ring.GetPixel(20, 20).A);
        // This pixel's middle is about 14.5 from the centre, within the ring's band; the centre
        // itself is the hole.
        Assert.Equal(255, ring.GetPixel(20, 5).A);
    }

    [Fact]
    public void ALateAtlasRequestIsAnsweredByEveryListenerAndAThrowingOneIsLoggedWithoutStoppingTheOthers()
    {
        using var host = new Hosting.HeadlessHost();
        var requests = SpriteAtlasManager.Current;
        var atlas = new SpriteAtlas.Builder("preview_0").Add("Tree", new PixelCanvas(4, 4)).Build();
        var answers = new List<SpriteAtlas?>();
        Assert.False(requests.RequestAtlas("preview_0", answers.Add));      // nobody listens

        // The broken listener is added first, so the second one answers only if the exception is
        // caught between them.
        requests.AtlasRequested += (tag, answer) => throw new InvalidOperationException("broken listener");
        requests.AtlasRequested += (tag, answer) => answer(tag == atlas.Tag ? atlas : null);
        Assert.True(requests.RequestAtlas("preview_0", answers.Add));
        Assert.True(requests.RequestAtlas("preview_1", answers.Add));
        // The unheard request added nothing; the unknown tag was answered with null, which still
        // counts as an answer.
        Assert.Equal([atlas, null], answers);
        // One line for each of the two requests that reached the broken listener.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("broken listener", StringComparison.Ordinal)));
    }
}
