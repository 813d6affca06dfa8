using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>
/// A text set in its rectangle: a font and a size (the height of a line in UI units), a
/// colour, an alignment, wrapping at spaces, an outline, and — with <see cref="RichText"/> —
/// the tags of <see cref="RichTextParser"/> for size, colour, bold and links. With
/// <see cref="AutoSize"/> the size is the largest between <see cref="FontSizeMin"/> and the
/// ceiling <see cref="FontSizeMax"/> at which the text fits the rectangle. The layout is
/// made when something changes and kept; each frame only places the kept quads.
/// </summary>
public sealed class UIText : UIGraphic, ILayoutElement
{
    private string m_Text = "";
    private Font? m_Font;
    private Font? m_BoldFont;
    private float m_FontSize = 48f;
    private float m_FontSizeMin = 18f;
    private float m_FontSizeMax = 72f;
    private bool m_AutoSize;
    private TextAnchor m_Alignment = TextAnchor.MiddleCenter;
    private bool m_RichText = true;
    private bool m_Wrap = true;
    private bool m_Bold;
    private float m_LineSpacing = 1f;
    private float m_CharacterSpacing;
    private float m_OutlineWidth;

    private readonly List<RichChar> m_Chars = new();
    private readonly List<UILinkInfo> m_Links = new();
    private readonly List<Line> m_Lines = new();
    private readonly List<Line> m_MeasureLines = new();
    private readonly List<GlyphQuad> m_Glyphs = new();
    private readonly List<Cell> m_Cells = new();
    private bool m_ParseDirty = true;
    private bool m_LayoutDirty = true;
    private RectF m_LayoutRect;
    private int m_LayoutAtlas0 = -1, m_LayoutAtlas1 = -1;
    private float m_ResolvedSize;
    private Vector2 m_Preferred;
    private RectF m_EndCaret;

    private struct Line { public int Start, End, Next; public float Width, MaxSize; }

    private struct GlyphQuad { public float X0, Y0, X1, Y1; public Vector2 Uv0, Uv1; public Color Color; public bool HasColor; public byte Font; }

    private struct Cell { public RectF Area; public int Link; }

    public string Text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value == m_Text) return;
            m_Text = value;
            m_ParseDirty = true;
            Changed();
        }
    }

    /// <summary>The font (the built-in sans serif unless set).</summary>
    public Font Font
    {
        get => m_Font ??= RenderSystem.Current.DefaultFont;
        set { if (value != m_Font) { m_Font = value; m_ParseDirty = true; Changed(); } }
    }

    /// <summary>The font of bold text: unless set, the bold weight of <see cref="Font"/>, else the built-in bold.</summary>
    public Font BoldFont
    {
        get => m_BoldFont ?? Font.Bold ?? RenderSystem.Current.BoldFont;
        set { if (value != m_BoldFont) { m_BoldFont = value; m_ParseDirty = true; Changed(); } }
    }

    /// <summary>The height of a line in UI units (when not sized automatically).</summary>
    public float FontSize { get => m_FontSize; set => SetPositive(ref m_FontSize, value); }

    public float FontSizeMin { get => m_FontSizeMin; set => SetPositive(ref m_FontSizeMin, value); }

    /// <summary>The ceiling of the automatic size.</summary>
    public float FontSizeMax { get => m_FontSizeMax; set => SetPositive(ref m_FontSizeMax, value); }

    public bool AutoSize { get => m_AutoSize; set => Set(ref m_AutoSize, value); }

    public TextAnchor Alignment { get => m_Alignment; set => Set(ref m_Alignment, value); }

    /// <summary>Whether tags are read (else shown as written).</summary>
    public bool RichText
    {
        get => m_RichText;
        set { if (value != m_RichText) { m_RichText = value; m_ParseDirty = true; Changed(); } }
    }

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get => m_Wrap; set => Set(ref m_Wrap, value); }

    /// <summary>The whole text in the bold font.</summary>
    public bool Bold { get => m_Bold; set => Set(ref m_Bold, value); }

    /// <summary>Line advance as a multiple of the line's size.</summary>
    public float LineSpacing { get => m_LineSpacing; set => SetPositive(ref m_LineSpacing, value); }

    /// <summary>Extra room after every character, in UI units.</summary>
    public float CharacterSpacing { get => m_CharacterSpacing; set => Set(ref m_CharacterSpacing, float.IsFinite(value) ? value : 0); }

    /// <summary>Outline thickness in UI units (0: none), drawn under the letters.</summary>
    public float OutlineWidth { get => m_OutlineWidth; set => Set(ref m_OutlineWidth, float.IsFinite(value) ? Math.Max(0, value) : 0); }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The size the text is drawn at (the automatic one when sized automatically).</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return m_ResolvedSize;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string ParsedText
    {
        get
        {
            EnsureParsed();
            var sb = new System.Text.StringBuilder(m_Chars.Count);
            foreach (var c in m_Chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
            return sb.ToString();
        }
    }

    /// <summary>The links of the text, in order.</summary>
    public IReadOnlyList<UILinkInfo> Links
    {
        get
        {
            EnsureParsed();
            return m_Links;
        }
    }

    /// <summary>The size the laid-out text takes in its rectangle (widest line, all lines).</summary>
    public Vector2 RenderedSize
    {
        get
        {
            EnsureLayout();
            float w = 0, h = 0;
            foreach (var l in m_Lines) { w = MathF.Max(w, l.Width); h += l.MaxSize * m_LineSpacing; }
            return new Vector2(w, h);
        }
    }

    /// <summary>
    /// Where a caret after the last character stands, in the node's units: x at the end of
    /// the last line, y its bottom, height the line's (for text fields).
    /// </summary>
    public RectF EndCaret
    {
        get
        {
            EnsureLayout();
            return m_EndCaret;
        }
    }

    /// <summary>
    /// The link under a screen point seen through a camera (the main one when none is given):
    /// its index in <see cref="Links"/>, or -1 over no link.
    /// </summary>
    public int FindLink(Vector2 screen, Camera? camera = null)
    {
        EnsureLayout();
        if (m_Links.Count == 0 || !Rect.ScreenToLocalPoint(screen, camera, out var local)) return -1;
        foreach (var cell in m_Cells)
            if (cell.Link >= 0 && cell.Area.Contains(local)) return cell.Link;
        return -1;
    }

    /// <summary>The identifier of the link under a screen point, or none.</summary>
    public string? FindLinkId(Vector2 screen, Camera? camera = null)
    {
        int i = FindLink(screen, camera);
        return i >= 0 ? m_Links[i].Id : null;
    }

    /// <summary>A screen point on a link (the middle of its first character), for tests and guides.</summary>
    public bool TryGetLinkScreenPoint(int link, out Vector2 screen, Camera? camera = null)
    {
        EnsureLayout();
        screen = default;
        camera ??= Camera.Main;
        if (camera == null) return false;
        foreach (var cell in m_Cells)
        {
            if (cell.Link != link) continue;
            var p = Node.TransformPoint(new Vector3(cell.Area.Center, 0));
            var s = camera.WorldToScreenPoint(p);
            screen = new Vector2(s.X, s.Y);
            return true;
        }
        return false;
    }

    // ---- drawing -------------------------------------------------------------------------

    protected internal override void Collect(RenderCollector collector)
    {
        if (m_Text.Length == 0) return;
        EnsureLayout();
        if (m_Glyphs.Count == 0) return;
        var baseColor = DrawColor(collector);
        if (baseColor.A <= 0) return;
        var world = Node.LocalToWorldMatrix;
        var frame = new PlaneFrame(world);
        var tint = StateTint;
        float alpha = collector.Alpha;
        for (byte f = 0; f < 2; f++)
        {
            var font = f == 0 ? Font : BoldFont;
            int first = collector.Quads.Count;
            if (m_OutlineWidth > 0 && OutlineColor.A > 0)
            {
                var oc = OutlineColor;
                oc.A *= alpha * Color.A;
                var oc32 = oc.ToColor32();
                for (int d = 0; d < s_OutlineDirections.Length; d++)
                {
                    var off = s_OutlineDirections[d] * m_OutlineWidth;
                    Emit(collector.Quads, frame, f, off, oc32, useOwn: false, tint, alpha, baseColor);
                }
            }
            Emit(collector.Quads, frame, f, Vector2.Zero, baseColor.ToColor32(), useOwn: true, tint, alpha, baseColor);
            if (collector.Quads.Count > first) Submit(collector, first, font.Atlas.Texture, world);
        }
    }

    private void Emit(QuadBuffer quads, in PlaneFrame frame, byte font, Vector2 offset, Color32 fixedColor, bool useOwn, Color tint, float alpha, Color baseColor)
    {
        for (int i = 0; i < m_Glyphs.Count; i++)
        {
            var g = m_Glyphs[i];
            if (g.Font != font) continue;
            var color = fixedColor;
            if (useOwn && g.HasColor)
            {
                var c = g.Color * tint;
                c.A *= alpha * Color.A;
                color = c.ToColor32();
            }
            quads.AddRect(frame, g.X0 + offset.X, g.Y0 + offset.Y, g.X1 + offset.X, g.Y1 + offset.Y, g.Uv0, g.Uv1, color);
        }
    }

    private static readonly Vector2[] s_OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    // ---- layout of the text ------------------------------------------------------------

    private void EnsureParsed()
    {
        if (!m_ParseDirty) return;
        RichTextParser.Parse(m_Text, m_RichText, m_Chars, m_Links);
        m_ParseDirty = false;
        m_LayoutDirty = true;
        // Every glyph in its font's set before the layout reads the atlases.
        var regular = Font;
        var bold = BoldFont;
        Span<char> pair = stackalloc char[2];
        foreach (var c in m_Chars)
        {
            if (c.Codepoint < 32) continue;
            int n = 1;
            if (c.Codepoint <= 0xFFFF) pair[0] = (char)c.Codepoint;
            else
            {
                int v = c.Codepoint - 0x10000;
                pair[0] = (char)(0xD800 + (v >> 10));
                pair[1] = (char)(0xDC00 + (v & 0x3FF));
                n = 2;
            }
            (c.Bold || m_Bold ? bold : regular).RequestCharacters(pair[..n]);
        }
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var regular = Font.Atlas;
        var bold = BoldFont.Atlas;
        int v0 = Font.AtlasVersion, v1 = BoldFont.AtlasVersion;
        var rect = Rect.Rect;
        if (!m_LayoutDirty && rect == m_LayoutRect && v0 == m_LayoutAtlas0 && v1 == m_LayoutAtlas1) return;
        m_LayoutDirty = false;
        m_LayoutRect = rect;
        m_LayoutAtlas0 = v0;
        m_LayoutAtlas1 = v1;
        m_ResolvedSize = m_AutoSize ? FindAutoSize(rect) : m_FontSize;
        BreakLines(m_ResolvedSize, m_Wrap ? rect.Width : float.PositiveInfinity, m_Lines, out _, out _);
        Place(rect, regular, bold);
    }

    private float FindAutoSize(RectF rect)
    {
        float lo = MathF.Min(m_FontSizeMin, m_FontSizeMax), hi = m_FontSizeMax;
        if (Fits(hi, rect)) return hi;
        if (!Fits(lo, rect)) return lo;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, rect)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(float size, RectF rect)
    {
        BreakLines(size, m_Wrap ? rect.Width : float.PositiveInfinity, m_MeasureLines, out float w, out float h);
        return w <= rect.Width + 0.01f && h <= rect.Height + 0.01f;
    }

    private float CharSize(in RichChar c, float baseSize)
    {
        float scale = baseSize / m_FontSize;
        return (float.IsNaN(c.Size) ? baseSize : c.Size * scale) * c.SizeFactor;
    }

    private Font FontOf(in RichChar c) => c.Bold || m_Bold ? BoldFont : Font;

    private float Advance(in RichChar c, float size)
    {
        var font = FontOf(c);
        return font.Atlas.TryGetGlyph(c.Codepoint, out var g) ? g.Advance * size / font.PixelSize + m_CharacterSpacing : 0f;
    }

    private void BreakLines(float baseSize, float maxWidth, List<Line> lines, out float widest, out float total)
    {
        lines.Clear();
        widest = 0;
        total = 0;
        int n = m_Chars.Count;
        int i = 0;
        while (i <= n)
        {
            var line = new Line { Start = i };
            int lastSpace = -1;
            float widthAtSpace = 0, maxAtSpace = 0, width = 0, maxSize = 0;
            int j = i;
            while (true)
            {
                if (j >= n) { line.End = n; line.Next = n + 1; break; }
                var c = m_Chars[j];
                if (c.Codepoint == '\n') { line.End = j; line.Next = j + 1; break; }
                float s = CharSize(c, baseSize);
                float adv = Advance(c, s);
                if (c.Codepoint == ' ') { lastSpace = j; widthAtSpace = width; maxAtSpace = maxSize; }
                if (width + adv > maxWidth && j > i)
                {
                    if (lastSpace > i) { line.End = lastSpace; line.Next = lastSpace + 1; width = widthAtSpace; maxSize = maxAtSpace; }
                    else
                    {
                        int at = BreakBefore(i, j);
                        for (int k = at; k < j; k++) width -= Advance(m_Chars[k], CharSize(m_Chars[k], baseSize));
                        line.End = at;
                        line.Next = at;
                    }
                    break;
                }
                width += adv;
                maxSize = MathF.Max(maxSize, s);
                j++;
            }
            line.Width = width;
            line.MaxSize = maxSize > 0 ? maxSize : baseSize;
            lines.Add(line);
            widest = MathF.Max(widest, width);
            total += line.MaxSize * m_LineSpacing;
            if (line.Next > n || line.Next <= i) break;
            i = line.Next;
        }
    }

    // Where a line that has no space to break at ends: before j, or a few characters earlier
    // where the script's rules allow a break there (never at the line's start).
    private int BreakBefore(int start, int j)
    {
        for (int at = j; at > start && at > j - LineBreakRules.MaxStepBack; at--)
            if (LineBreakRules.CanBreakBefore(m_Chars[at - 1].Codepoint, m_Chars[at].Codepoint)) return at;
        return j;
    }

    private static float AscentRatio(FontAtlas atlas)
        => atlas.TryGetGlyph('H', out var h) && h.Height > 0 ? (h.OffsetY + h.Height) / atlas.PixelSize : 0.8f;

    private void Place(RectF rect, FontAtlas regular, FontAtlas bold)
    {
        m_Glyphs.Clear();
        m_Cells.Clear();
        float total = 0;
        foreach (var l in m_Lines) total += l.MaxSize * m_LineSpacing;
        float top = (int)m_Alignment switch
        {
            <= 2 => rect.YMax,
            <= 5 => rect.Y + (rect.Height + total) * 0.5f,
            _ => rect.Y + total,
        };
        int column = (int)m_Alignment % 3;
        float ascent0 = AscentRatio(regular), ascent1 = AscentRatio(bold);
        bool cells = m_Links.Count > 0;
        float lineTop = top;
        m_EndCaret = new RectF(column switch { 0 => rect.X, 1 => rect.Center.X, _ => rect.XMax }, top - m_ResolvedSize, 0, m_ResolvedSize);
        foreach (var line in m_Lines)
        {
            float advance = line.MaxSize * m_LineSpacing;
            float baseline = lineTop - ascent0 * line.MaxSize;
            float pen = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) * 0.5f, _ => rect.XMax - line.Width };
            int letter = 0; // the last character that is no mark: the one marks sit on
            for (int i = line.Start; i < line.End; i++)
            {
                var c = m_Chars[i];
                if (!StackedMarks.IsMark(c.Codepoint)) letter = c.Codepoint;
                float s = CharSize(c, m_ResolvedSize);
                bool isBold = c.Bold || m_Bold;
                var atlas = isBold ? bold : regular;
                if (!atlas.TryGetGlyph(c.Codepoint, out var g)) continue;
                float scale = s / atlas.PixelSize;
                float adv = g.Advance * scale + m_CharacterSpacing;
                if (g.Width > 0 && g.Height > 0 && c.Codepoint != ' ')
                {
                    float boxTop = baseline + (isBold ? ascent1 : ascent0) * s;
                    float x0 = pen + g.OffsetX * scale;
                    var shift = StackedMarks.IsAboveMark(c.Codepoint)
                        ? StackedMarks.Offset(atlas, letter, i > line.Start ? m_Chars[i - 1].Codepoint : 0, c.Codepoint, i + 1 < line.End ? m_Chars[i + 1].Codepoint : 0)
                        : Vector2.Zero;
                    x0 += shift.X * scale;
                    float y1 = boxTop - (g.OffsetY - shift.Y) * scale;
                    float invW = 1f / atlas.Texture.Width, invH = 1f / atlas.Texture.Height;
                    m_Glyphs.Add(new GlyphQuad
                    {
                        X0 = x0, X1 = x0 + g.Width * scale, Y1 = y1, Y0 = y1 - g.Height * scale,
                        Uv0 = new Vector2(g.X * invW, 1 - (g.Y + g.Height) * invH),
                        Uv1 = new Vector2((g.X + g.Width) * invW, 1 - g.Y * invH),
                        Color = c.Color, HasColor = c.HasColor, Font = (byte)(isBold ? 1 : 0),
                    });
                }
                if (cells) m_Cells.Add(new Cell { Area = new RectF(pen, lineTop - advance, adv, advance), Link = c.Link });
                pen += adv;
            }
            m_EndCaret = new RectF(pen, lineTop - advance, 0, line.MaxSize);
            lineTop -= advance;
        }
    }

    // ---- layout element ----------------------------------------------------------------

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
        EnsureParsed();
        float size = m_AutoSize ? m_FontSizeMax : m_FontSize;
        BreakLines(size, float.PositiveInfinity, m_MeasureLines, out float w, out _);
        m_Preferred.X = w;
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
        EnsureParsed();
        float size = m_AutoSize ? m_FontSizeMax : m_FontSize;
        BreakLines(size, m_Wrap ? Rect.Rect.Width : float.PositiveInfinity, m_MeasureLines, out _, out float h);
        m_Preferred.Y = h;
    }

    public float MinWidth => 0;
    public float PreferredWidth => m_Preferred.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => m_Preferred.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The size the text would like (width on one line each, height at its width).</summary>
    public Vector2 GetPreferredSize()
    {
        var self = (ILayoutElement)this;
        self.CalculateLayoutInputHorizontal();
        self.CalculateLayoutInputVertical();
        return m_Preferred;
    }

    // ---- settings ----------------------------------------------------------------------

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void SetPositive(ref float field, float value)
    {
        if (!float.IsFinite(value) || value <= 0)
        {
            Log.Warning($"Text setting {value} of \"{Node.Path}\" refused; kept {field}");
            return;
        }
        Set(ref field, value);
    }

    private void Changed()
    {
        m_LayoutDirty = true;
        UILayoutRebuilder.MarkParentLayout(Rect);
    }
}
