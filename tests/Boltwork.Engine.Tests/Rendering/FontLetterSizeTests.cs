/*
 * Checks that fonts of different faces can be brought to the same letter size. FontMetrics.Read
 * supplies the line box of a face from its raw data, and Font.MatchLetterSizeOf uses such metrics
 * to rasterise at another size than the one asked for. SizeRecorder sits between Font and the null
 * backend to show the size that was really used.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class FontLetterSizeTests
{
    [Theory]
    [InlineData("DejaVuSans", 2048, 1901, -483)]
    [InlineData("NotoSansCJKjp-Bold", 1000, 1160, -288)]
    [InlineData("NotoSansThai-Regular", 1000, 1069, -450)]
    public void TheBundledFacesMetricsRead(string name, int upm, int ascender, int descender)
        => Assert.Equal(new FontMetrics(upm, ascender, descender), FontMetrics.Read(BuiltinFonts.Find(name)!.Data));

    [Fact]
    public void MetricsOfACutShortOrSenselessFaceDoNotRead()
    {
        // Three kinds of bad data, a file cut off after 200 bytes, zeros without any tables and
        // nothing at all, must each give null and not an exception.
        var data = BuiltinFonts.Sans!.Data;
        Assert.Null(FontMetrics.Read(data.AsSpan(0, 200)));
        Assert.Null(FontMetrics.Read(new byte[4096]));
        Assert.Null(FontMetrics.Read([]));
    }

    /// <summary>The null backend, noting the sizes it is asked to rasterise at.</summary>
    private sealed class SizeRecorder : IRenderBackend
    {
        private readonly NullRenderBackend m_Inner = new();
        public readonly List<int> Sizes = new();
        public string Name => "sizes";
        public void BeginFrame(in FrameTarget target) { }
        public void SetCamera(in CameraProjection camera, SceneLighting lighting) { }
        public void DrawMesh(Mesh mesh, int subMesh, Material material, in System.Numerics.Matrix4x4 world) { }
        public void DrawQuads(ReadOnlySpan<SpriteVertex> vertices, in QuadState state) { }
        public void ClearDepth() { }
        public void EndFrame() { }
        public Color32[]? CaptureFrame(out int width, out int height) => m_Inner.CaptureFrame(out width, out height);
        public void Release(Mesh mesh) { }
        public void Release(Texture2D texture) { }
        public void Dispose() { }
        public FontAtlas BuildFontAtlas(FontFace face, int pixelSize, IReadOnlyCollection<int> codepoints)
        {
            // Noted before the inner backend builds the atlas, so Sizes has one entry per build,
            // in order.
            Sizes.Add(pixelSize);
            return m_Inner.BuildFontAtlas(face, pixelSize, codepoints);
        }
    }

    /// <summary>
    /// The raster size is 96 times the ratio of the line boxes, per em. For Thai that is (1069 +
    /// 450) / 1000 = 1.519 against (1901 + 483) / 2048 = 1.164 for DejaVu, hence 96 × 1.305 = 125.
    /// </summary>
    [Theory]
    // The CJK and Thai faces fit a taller line box to the pixel size than DejaVu does.
    [InlineData("NotoSansCJKjp-Regular", 119)]
    [InlineData("NotoSansThai-Regular", 125)]
    [InlineData("DejaVuSans", 96)]
    public void AFaceMatchedToTheReferenceRasterisesLargerAndAnswersAtItsOwnSizeWithTheReferencesBaseline(string name, int raster)
    {
        using var host = new HeadlessHost();
        var backend = new SizeRecorder();
        var face = BuiltinFonts.Find(name)!;
        var font = new Font(face, 96, () => backend);
        // Comes before the first read of Atlas, which is what triggers the build.
        font.MatchLetterSizeOf(BuiltinFonts.Sans!);
        var atlas = font.Atlas;
        Assert.Equal([raster], backend.Sizes);
        // Callers still see the size they asked for; the larger raster stays inside the atlas.
        Assert.Equal(96, atlas.PixelSize);
        // The null backend's glyph tops sit at 0.12 of the raster size; the baseline moves from
        // the face's place in its line box to DejaVu's.
        var own = FontMetrics.Read(face.Data)!.Value;
        var reference = FontMetrics.Read(BuiltinFonts.Sans!.Data)!.Value;
        float expected = 0.12f * raster + reference.BaselineFraction * 96 - own.BaselineFraction * raster;
        Assert.True(atlas.TryGetGlyph('H', out var h));
        Assert.Equal(expected, h.OffsetY, 2);
    }

    [Fact]
    public void AFaceWhoseMetricsDoNotReadKeepsItsSize()
    {
        using var host = new HeadlessHost();
        var backend = new SizeRecorder();
        var font = new Font(new FontFace("Broken", new byte[4096]), 96, () => backend);
        font.MatchLetterSizeOf(BuiltinFonts.Sans!);
        _ = font.Atlas;
        // No metrics means no ratio, so the scale stays 1 and the face is rasterised at the plain
        // 96.
        Assert.Equal(1f, font.SizeScale);
        Assert.Equal([96], backend.Sizes);
    }
}
