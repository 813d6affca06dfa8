namespace Boltwork.Engine.Rendering;

/// <summary>
/// A font ready for drawing: a face rasterised at one pixel size with an explicit set of
/// glyphs. Printable ASCII is always in the set; <see cref="RequestCharacters"/> adds the
/// characters of the texts in use (a language's table, a player's name), and a text that
/// meets a character not yet in the set adds it too, so every text draws. The atlas is
/// rebuilt when the set has grown, the next time it is asked for.
/// </summary>
public sealed class Font
{
    /// <summary>The pixel size glyphs are rasterised at; drawn sizes scale from it (mipmapped).</summary>
    public const int DefaultPixelSize = 96;

    private readonly HashSet<int> m_Codepoints = new();
    private FontAtlas? m_Atlas;
    private bool m_Dirty = true;
    private readonly Func<IRenderBackend> m_Backend;

    public Font(FontFace face, int pixelSize = DefaultPixelSize, Func<IRenderBackend>? backend = null)
    {
        Face = face;
        PixelSize = Math.Clamp(pixelSize, 8, 256);
        m_Backend = backend ?? (() => RenderSystem.Current.Backend);
        for (int c = 32; c < 127; c++) m_Codepoints.Add(c);
    }

    public FontFace Face { get; }
    public string Name => Face.Name;
    public int PixelSize { get; }

    /// <summary>How many codepoints the glyph set holds.</summary>
    public int CodepointCount => m_Codepoints.Count;

    /// <summary>Grows each time the atlas is rebuilt.</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Adds every character of <paramref name="text"/> to the glyph set.</summary>
    public void RequestCharacters(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp >= 32 && m_Codepoints.Add(cp)) m_Dirty = true;
        }
    }

    public void RequestCharacters(IEnumerable<string> texts)
    {
        foreach (var t in texts) if (t != null) RequestCharacters(t.AsSpan());
    }

    public bool HasCharacter(int codepoint) => m_Codepoints.Contains(codepoint);

    /// <summary>The atlas of the current glyph set (rebuilt here when the set grew).</summary>
    public FontAtlas Atlas
    {
        get
        {
            if (m_Dirty || m_Atlas == null)
            {
                var old = m_Atlas;
                var backend = m_Backend();
                m_Atlas = backend.BuildFontAtlas(Face, PixelSize, m_Codepoints);
                m_Dirty = false;
                AtlasVersion++;
                // Quads of this frame may still point at the old texture; free it after the frame.
                if (old != null) RenderSystem.Current.ReleaseAfterFrame(old.Texture);
            }
            return m_Atlas;
        }
    }

    /// <summary>The glyph of a codepoint, adding it to the set when it is new.</summary>
    public bool TryGetGlyph(int codepoint, out GlyphMetrics glyph)
    {
        if (codepoint >= 32 && m_Codepoints.Add(codepoint)) m_Dirty = true;
        return Atlas.TryGetGlyph(codepoint, out glyph);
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
