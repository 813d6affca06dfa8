/*
 * Checks how Font builds glyph atlases ahead of need, and what it does with characters a face
 * lacks or that are bold. Font.Prepare asks for characters early; the atlas for them is built
 * aside while the current one stays in use, and replaces it when a frame starts, when a text needs
 * it, or through TakePrepared. GatedBackend makes this observable: it counts builds and holds the
 * prepared one until its gate opens. RenderSystem.Render supplies the frame starts, so a
 * HeadlessHost must be open first.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class FontPreparationTests
{
    /// <summary>The null backend, counting its atlases, holding back those of more than ASCII until told.</summary>
    private sealed class GatedBackend : IRenderBackend
    {
        private readonly NullRenderBackend m_Inner = new();
        /// <summary>
        /// Starts closed. A test that wants the prepared atlas finished has to call Set, otherwise
        /// the build stalls.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        public int Builds;

        public string Name => "gated";
        public void BeginFrame(in FrameTarget target) => m_Inner.BeginFrame(target);
        public void SetCamera(in CameraProjection camera, SceneLighting lighting) => m_Inner.SetCamera(camera, lighting);
        public void DrawMesh(Mesh mesh, int subMesh, Material material, in System.Numerics.Matrix4x4 world) => m_Inner.DrawMesh(mesh, subMesh, material, world);
        public void DrawQuads(ReadOnlySpan<SpriteVertex> vertices, in QuadState state) => m_Inner.DrawQuads(vertices, state);
        public void ClearDepth() => m_Inner.ClearDepth();
        public void EndFrame() => m_Inner.EndFrame();
        public Color32[]? CaptureFrame(out int width, out int height) => m_Inner.CaptureFrame(out width, out height);
        public void Release(Mesh mesh) { }
        public void Release(Texture2D texture) { }
        public void Dispose() => Gate.Dispose();

        public FontAtlas BuildFontAtlas(FontFace face, int pixelSize, IReadOnlyCollection<int> codepoints)
        {
            // Interlocked because a prepared atlas may be built on another thread than the one
            // that draws.
            Interlocked.Increment(ref Builds);
            // A set of plain ASCII passes at once, so the first atlas never waits; one character
            // above 127 is enough to hold a build. The time limit turns a forgotten Set into a
            // failure instead of a test run that hangs.
            if (codepoints.Any(c => c > 127) && !Gate.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the gate never opened");
            return m_Inner.BuildFontAtlas(face, pixelSize, codepoints);
        }
    }

    /// <summary>
    /// Its first letter is the Cyrillic Н, U+041D, not the Latin H. The checks below look for that
    /// letter, which an ASCII atlas does not contain.
    /// </summary>
    private const string Russian = "Настройки";

    [Fact]
    public void APreparedAtlasIsBuiltAsideFromTheNextFrameAndTakesOverAtTheStartOfAFrame()
    {
        using var host = new HeadlessHost();
        var backend = new GatedBackend();
        var font = new Font(BuiltinFonts.Sans!, 64, () => backend);
        font.Prepare([Russian]);
        // True from the request on, although no build has begun yet.
        Assert.True(font.IsPreparing);

        // The first draw does not wait for it: the characters on screen are made at once.
        var first = font.Atlas;
        Assert.True(first.Contains('A'));
        Assert.False(first.Contains('Н'));
        Assert.Same(first, font.Atlas);
        // The second read reused the atlas, and the preparation has not reached the backend.
        Assert.Equal(1, backend.Builds);

        // It starts with the next frame and takes over at the start of one after it is done.
        RenderSystem.Current.Render(new FrameTarget(100, 100, Color.Black));
        Assert.True(font.IsPreparing);
        backend.Gate.Set();
        // The build ends at a moment the test cannot know, so it waits for the flag. A finished
        // atlas is only on offer here; the next Render makes the exchange, so glyphs do not change
        // in the middle of a frame.
        Assert.True(SpinWait.SpinUntil(() => font.HasPreparedAtlas, TimeSpan.FromSeconds(30)));
        Assert.Same(first, font.Atlas); // still the first until a frame starts
        RenderSystem.Current.Render(new FrameTarget(100, 100, Color.Black));
        Assert.False(font.IsPreparing);
        Assert.True(font.Atlas.Contains('Н') && font.Atlas.Contains('A'));
        // Version 1 was the ASCII atlas and version 2 is the prepared one, which also holds the
        // ASCII characters.
        Assert.Equal(2, font.AtlasVersion);

        // Its characters are there already: nothing more is built for them.
        font.RequestCharacters(Russian);
        _ = font.Atlas;
        Assert.Equal(2, backend.Builds);
    }

    [Fact]
    public void ATextNeedingAPreparedCharacterTakesThePreparationInsteadOfBuildingAgain()
    {
        using var host = new HeadlessHost();
        var backend = new GatedBackend();
        var font = new Font(BuiltinFonts.Sans!, 64, () => backend);
        _ = font.Atlas;
        font.Prepare([Russian]);
        // Opened before the request, since no frame is rendered here and the text itself has to
        // bring in the preparation, which can finish only with the gate open.
        backend.Gate.Set();
        font.RequestCharacters("Н");
        Assert.True(font.Atlas.Contains('Н'));
        Assert.False(font.IsPreparing);
        // One build for the first atlas and one for the preparation; a third would mean that Н had
        // been built twice.
        Assert.Equal(2, backend.Builds);
        // A character beyond the preparation is still added at once.
        font.RequestCharacters("Ж");
        Assert.True(font.Atlas.Contains('Ж'));
        Assert.Equal(3, backend.Builds);
    }

    [Fact]
    public void PreparingOnFirstUseWaitsForTheFirstDraw()
    {
        using var host = new HeadlessHost();
        var backend = new GatedBackend();
        backend.Gate.Set();
        var font = new Font(BuiltinFonts.Sans!, 64, () => backend);
        int asked = 0;
        font.PrepareOnFirstUse(() => { asked++; return [Russian]; });
        // The callback is not run on registration, so collecting the texts costs nothing for a
        // font that is never drawn.
        Assert.Equal((0, false), (asked, font.IsPreparing));
        _ = font.Atlas;
        Assert.Equal(1, asked);
        // Waits for the build and takes it over without a frame having to start.
        Assert.True(font.TakePrepared(wait: true));
        Assert.True(font.Atlas.Contains('Н'));
        // A font already drawn prepares at once.
        font.PrepareOnFirstUse(() => ["Жук"]);
        Assert.True(font.TakePrepared(wait: true));
        Assert.True(font.Atlas.Contains('Ж'));
    }

    [Fact]
    public void CharactersTheFaceLacksAreBoxesLoggedOncePerCharacterPerRun()
    {
        using var host = new HeadlessHost();
        var regular = new Font(BuiltinFonts.Sans!, 64, () => new NullRenderBackend());
        var bold = new Font(BuiltinFonts.SansBold!, 64, () => new NullRenderBackend());
        // 設 is asked for twice here and once more by the bold font, yet gives one log line. With 定
        // that makes two; Ж is in the face and gives none.
        regular.RequestCharacters("設定 設定 Ж");
        bold.RequestCharacters("設\u200B\uFE0F");
        Assert.False(regular.HasCharacter('設'));
        Assert.True(regular.HasCharacter('Ж'));

        var atlas = regular.Atlas;
        Assert.True(atlas.TryGetGlyph('設', out var box));
        // The place in the atlas is taken from the box itself, so only its size and offsets are
        // compared.
        Assert.Equal(MissingGlyph.Metrics(64, box.X, box.Y), box);
        // Contains speaks only for real glyphs, while TryGetGlyph also hands out the box.
        Assert.False(atlas.Contains('設'));
        Assert.True(atlas.TryGetGlyph('Ж', out var letter) && letter != box);
        // Characters that draw nothing are neither boxed nor logged.
        Assert.False(atlas.TryGetGlyph(0x200B, out _));
        Assert.False(atlas.TryGetGlyph(0xFE0F, out _));

        var lines = host.Log.Lines.Where(l => l.Contains("drawn as a box")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("U+8A2D \"設\""));
        Assert.Contains(lines, l => l.Contains("U+5B9A \"定\""));

        // Another run logs them again.
        using var next = new HeadlessHost();
        new Font(BuiltinFonts.Sans!, 64, () => new NullRenderBackend()).RequestCharacters("設");
        // The new host has its own log, and the record of characters already reported does not
        // carry over to it.
        Assert.Single(next.Log.Lines, l => l.Contains("drawn as a box"));
    }

    [Fact]
    public void BoldTextTakesTheBoldWeightOfItsFont()
    {
        using var host = new HeadlessHost();
        var text = new Node("Text").AddComponent<Boltwork.Engine.UI.UIText>();
        // The bold face is looked up in steps: one set on the text wins, then the Bold of the
        // text's font, and with neither set the default font's.
        Assert.Same(RenderSystem.Current.BoldFont, text.BoldFont);
        Assert.Same(RenderSystem.Current.BoldFont, RenderSystem.Current.DefaultFont.Bold);
        var bold = new Font(BuiltinFonts.SansBold!);
        text.Font = new Font(BuiltinFonts.Sans!) { Bold = bold };
        Assert.Same(bold, text.BoldFont);
        var own = new Font(BuiltinFonts.SansBold!);
        text.BoldFont = own;
        Assert.Same(own, text.BoldFont);
    }
}
