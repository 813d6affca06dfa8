namespace Boltwork.Engine.Rendering;

/// <summary>
/// A font ready for drawing: a face rasterised at one pixel size with an explicit set of
/// glyphs. Printable ASCII is always in the set; <see cref="RequestCharacters"/> adds the
/// characters of the texts in use (a player's name, a text on screen), and a text that meets a
/// character not yet in the set adds it too, so every text draws. The atlas is rebuilt when the
/// set has grown, the next time it is asked for.
/// <para>
/// A character the face has no glyph for never enters the set: it is drawn as the
/// missing-glyph box and logged once a run. <see cref="Prepare"/> builds the atlas of many
/// characters (a language's texts) on a worker thread, so that the frame that first draws the
/// font is not held up by it: until it is done the font draws from an atlas of what is on screen
/// now, and the finished one takes over at the start of a later frame
/// (<see cref="RenderSystem.Render"/>), or at once when a text needs one of its characters.
/// </para>
/// </summary>
public sealed class Font
{
    /// <summary>The pixel size glyphs are rasterised at; drawn sizes scale from it (mipmapped).</summary>
    public const int DefaultPixelSize = 96;

    private readonly HashSet<int> m_Wanted = new();   // everything the atlas should come to hold
    private readonly HashSet<int> m_Needed = new();   // wanted by a text now and not in the atlas
    private HashSet<int> m_Built = new();             // what the current atlas holds
    private FontAtlas? m_Atlas;
    private readonly Func<IRenderBackend> m_Backend;
    private FontCharacterMap? m_Characters;
    private Func<IEnumerable<string>>? m_PrepareOnFirstUse;
    private Task<FontAtlas>? m_Pending;
    private HashSet<int>? m_PendingSet;

    public Font(FontFace face, int pixelSize = DefaultPixelSize, Func<IRenderBackend>? backend = null)
    {
        Face = face;
        PixelSize = Math.Clamp(pixelSize, 8, 256);
        m_Backend = backend ?? (() => RenderSystem.Current.Backend);
        for (int c = 32; c < 127; c++) Want(c);
    }

    public FontFace Face { get; }
    public string Name => Face.Name;
    public int PixelSize { get; }

    /// <summary>How much larger than <see cref="PixelSize"/> glyphs are rasterised (1: as large).</summary>
    public float SizeScale { get; private set; } = 1f;

    private float m_BaselineShift; // moves the larger glyphs' tops so baselines meet the reference's

    /// <summary>
    /// Draws this face's letters as large as <paramref name="reference"/>'s at the same size, with
    /// the baseline where the reference has it: the rasteriser fits each face's line box to the
    /// pixel size, and a face with a tall line box (room for stacked marks, say) would otherwise
    /// draw a fifth smaller. Nothing changes when either face's metrics do not read. Call it
    /// before the first atlas is made.
    /// </summary>
    public void MatchLetterSizeOf(FontFace reference)
    {
        if (FontMetrics.Read(Face.Data) is not { } own || FontMetrics.Read(reference.Data) is not { } other) return;
        float scale = other.EmPerLineBox / own.EmPerLineBox;
        if (!float.IsFinite(scale) || scale <= 0) return;
        SizeScale = Math.Clamp(scale, 0.5f, 2f);
        int raster = RasterSize;
        m_BaselineShift = other.BaselineFraction * PixelSize - own.BaselineFraction * raster;
    }

    private int RasterSize => Math.Clamp((int)MathF.Round(PixelSize * SizeScale), 8, 512);

    private FontAtlas BuildAtlas(IRenderBackend backend, IReadOnlyCollection<int> codepoints)
    {
        int raster = RasterSize;
        var atlas = backend.BuildFontAtlas(Face, raster, codepoints);
        return raster == PixelSize ? atlas : atlas.Renominal(PixelSize, m_BaselineShift);
    }

    /// <summary>
    /// The font bold text of this one is set in (its bold weight); none: a text's own bold
    /// font (the built-in bold unless set).
    /// </summary>
    public Font? Bold { get; set; }

    /// <summary>How many codepoints the glyph set holds.</summary>
    public int CodepointCount => m_Wanted.Count;

    /// <summary>Grows each time the atlas is replaced.</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Whether a preparation is still to be taken over.</summary>
    public bool IsPreparing => m_Pending != null;

    /// <summary>Whether a preparation has finished and waits for the start of a frame.</summary>
    public bool HasPreparedAtlas => m_Pending?.IsCompleted == true;

    /// <summary>
    /// The characters the face has glyphs for. A face whose character map cannot be read is
    /// taken to have every character (the backend then says what it cannot draw).
    /// </summary>
    public FontCharacterMap Characters => m_Characters ??= FontCharacterMap.Read(Face);

    /// <summary>Whether the face has a glyph for the codepoint.</summary>
    public bool CanDraw(int codepoint) => Characters.Count == 0 || Characters.Contains(codepoint);

    /// <summary>Adds every character of <paramref name="text"/> to the glyph set.</summary>
    public void RequestCharacters(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++) Want(CodepointAt(text, ref i));
    }

    public void RequestCharacters(IEnumerable<string> texts)
    {
        foreach (var t in texts) if (t != null) RequestCharacters(t.AsSpan());
    }

    public bool HasCharacter(int codepoint) => m_Wanted.Contains(codepoint);

    /// <summary>
    /// Adds the characters of <paramref name="texts"/> to the set and builds the atlas of the
    /// whole set on a worker thread (nothing starts when the set already holds them all).
    /// </summary>
    public void Prepare(IEnumerable<string> texts)
    {
        m_PrepareOnFirstUse = null;
        bool grew = false;
        foreach (var text in texts)
        {
            if (text == null) continue;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodepointAt(text, ref i);
                if (cp < 32 || !CanDraw(cp)) continue;
                if (m_Wanted.Add(cp) || !(m_Built.Contains(cp) || m_PendingSet?.Contains(cp) == true)) grew = true;
            }
        }
        if (!grew) return;
        var set = new HashSet<int>(m_Wanted);
        set.UnionWith(m_Built);
        var codepoints = set.ToArray();
        var backend = m_Backend();
        m_PendingSet = set;
        // Started by the next frame (or by whoever needs it first), so that it does not take
        // processor time from the frame that asked for it.
        m_Pending = new Task<FontAtlas>(() => BuildAtlas(backend, codepoints));
        RenderSystem.Current.WatchPreparation(this);
    }

    /// <summary>Starts the preparation's work, if it has not started yet.</summary>
    internal void StartPreparing()
    {
        if (m_Pending is { Status: TaskStatus.Created } pending) pending.Start(TaskScheduler.Default);
    }

    /// <summary>
    /// Runs <see cref="Prepare"/> with <paramref name="texts"/> the first time the atlas is asked
    /// for (at once when the font is already in use).
    /// </summary>
    public void PrepareOnFirstUse(Func<IEnumerable<string>> texts)
    {
        if (m_Atlas == null && m_Pending == null) m_PrepareOnFirstUse = texts;
        else Prepare(texts());
    }

    /// <summary>Takes over a finished preparation (<paramref name="wait"/>: waits for it); false when none was taken.</summary>
    public bool TakePrepared(bool wait = false)
    {
        if (m_Pending == null || (!wait && !m_Pending.IsCompleted)) return false;
        StartPreparing();
        var pending = m_Pending;
        var set = m_PendingSet!;
        m_Pending = null;
        m_PendingSet = null;
        FontAtlas built;
        try
        {
            built = pending.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"Font {Name}: its glyphs could not be prepared ({e.Message}); they are made as texts need them");
            return false;
        }
        Install(built, set);
        return true;
    }

    /// <summary>The atlas of the current glyph set (rebuilt here when a text needs a character it lacks).</summary>
    public FontAtlas Atlas
    {
        get
        {
            if (m_Atlas == null && m_PrepareOnFirstUse is { } first)
            {
                m_PrepareOnFirstUse = null;
                Prepare(first());
            }
            if (m_Atlas != null && m_Needed.Count == 0) return m_Atlas;
            // A preparation that holds what is needed is waited for, unless nothing is drawn
            // yet: then the few characters on screen are made at once and it takes over later.
            if (m_Pending != null && (m_Pending.IsCompleted || (m_Atlas != null && m_Needed.IsSubsetOf(m_PendingSet!))))
                TakePrepared(wait: true);
            if (m_Atlas == null || m_Needed.Count > 0)
            {
                var set = new HashSet<int>(m_Built);
                set.UnionWith(m_Needed);
                if (m_Pending == null) set.UnionWith(m_Wanted);
                Install(BuildAtlas(m_Backend(), set), set);
            }
            return m_Atlas!;
        }
    }

    /// <summary>The glyph of a codepoint, adding it to the set when it is new.</summary>
    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        Want(codepoint);
        return Atlas.TryGetGlyph(codepoint, out glyph);
    }

    private void Want(int codepoint)
    {
        if (codepoint < 32) return;
        if (!CanDraw(codepoint))
        {
            if (!MissingGlyph.IsInvisible(codepoint)) MissingCharacters.Report(this, codepoint);
            return;
        }
        m_Wanted.Add(codepoint);
        if (!m_Built.Contains(codepoint)) m_Needed.Add(codepoint);
    }

    private void Install(FontAtlas atlas, HashSet<int> set)
    {
        var old = m_Atlas;
        m_Atlas = atlas;
        m_Built = set;
        m_Needed.RemoveWhere(set.Contains);
        AtlasVersion++;
        // Quads of this frame may still point at the old texture; free it after the frame.
        if (old != null) RenderSystem.Current.ReleaseAfterFrame(old.Texture);
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, text[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}

/// <summary>The characters met this run that a font could not draw: each is logged once.</summary>
internal sealed class MissingCharacters
{
    private readonly HashSet<int> m_Reported = new();

    public static void Report(Font font, int codepoint)
    {
        var seen = EngineContext.Current.GetService<MissingCharacters>();
        lock (seen.m_Reported)
            if (!seen.m_Reported.Add(codepoint)) return;
        string shown = codepoint <= 0x10FFFF && codepoint is < 0xD800 or > 0xDFFF ? char.ConvertFromUtf32(codepoint) : "?";
        Log.Warning($"Font {font.Name} has no glyph for U+{codepoint:X4} \"{shown}\"; it is drawn as a box");
    }
}
