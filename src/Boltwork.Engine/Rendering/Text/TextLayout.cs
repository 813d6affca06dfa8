using System.Numerics;

namespace Boltwork.Engine.Rendering;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How a text is set. <see cref="Size"/> is the height of one line in local units.</summary>
public struct TextStyle
{
    public float Size;
    public Color Color;
    public TextAnchor Alignment;
    /// <summary>Outline thickness in local units (0: none), drawn under the letters.</summary>
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Line advance as a multiple of <see cref="Size"/>.</summary>
    public float LineSpacing;
    /// <summary>Extra space between letters in local units.</summary>
    public float CharacterSpacing;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap;

    public static TextStyle Default(float size, Color color) => new()
    {
        Size = size, Color = color, Alignment = TextAnchor.MiddleCenter, LineSpacing = 1f, OutlineColor = Color.Black,
    };
}

/// <summary>
/// Sets text into quads: lines split at '\n' (and at spaces when wrapping), aligned in a
/// rectangle of the local x-y plane (origin bottom-left, y up). Allocates nothing.
/// </summary>
public static class TextLayout
{
    private static readonly Vector2[] s_OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, in TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        font.RequestCharacters(text);
        float scale = style.Size / font.PixelSize;
        float widest = 0;
        int lines = 0;
        int start = 0;
        float limit = style.Wrap ? maxWidth : float.PositiveInfinity;
        while (start <= text.Length)
        {
            NextLine(font, text, start, limit, scale, style.CharacterSpacing, out _, out int next, out float width);
            widest = MathF.Max(widest, width);
            lines++;
            if (next >= text.Length + 1 || next <= start) break;
            start = next;
        }
        return new Vector2(widest, lines * style.Size * Spacing(style));
    }

    /// <summary>
    /// Appends the quads of <paramref name="text"/> set in the rectangle (x, y, width, height)
    /// of <paramref name="frame"/>'s plane; returns the number of vertices written.
    /// </summary>
    public static int Build(Font font, ReadOnlySpan<char> text, in TextStyle style, float x, float y, float width, float height,
        in PlaneFrame frame, QuadBuffer output)
    {
        if (text.IsEmpty || style.Size <= 0) return 0;
        // Every character in the set before any quad is written, so the atlas cannot be
        // rebuilt halfway through (its coordinates would change under the earlier quads).
        font.RequestCharacters(text);
        _ = font.Atlas;
        int before = output.Count;
        if (style.OutlineWidth > 0 && style.OutlineColor.A > 0)
        {
            var oc = style.OutlineColor.ToColor32();
            foreach (var d in s_OutlineDirections)
                Emit(font, text, style, x + d.X * style.OutlineWidth, y + d.Y * style.OutlineWidth, width, height, frame, output, oc);
        }
        Emit(font, text, style, x, y, width, height, frame, output, style.Color.ToColor32());
        return output.Count - before;
    }

    private static float Spacing(in TextStyle style) => style.LineSpacing > 0 ? style.LineSpacing : 1f;

    private static void Emit(Font font, ReadOnlySpan<char> text, in TextStyle style, float x, float y, float width, float height,
        in PlaneFrame frame, QuadBuffer output, Color32 color)
    {
        var atlas = font.Atlas;
        float scale = style.Size / font.PixelSize;
        float lineAdvance = style.Size * Spacing(style);
        float limit = style.Wrap ? width : float.PositiveInfinity;
        var total = Measure(font, text, style, width);
        float top = (int)style.Alignment switch
        {
            <= 2 => y + height,
            <= 5 => y + (height + total.Y) * 0.5f,
            _ => y + total.Y,
        };
        int column = (int)style.Alignment % 3;
        float invW = 1f / atlas.Texture.Width, invH = 1f / atlas.Texture.Height;
        int start = 0;
        float lineTop = top;
        while (start <= text.Length)
        {
            NextLine(font, text, start, limit, scale, style.CharacterSpacing, out int end, out int next, out float lineWidth);
            float pen = column switch { 0 => x, 1 => x + (width - lineWidth) * 0.5f, _ => x + width - lineWidth };
            int previous = 0, letter = 0;
            for (int i = start; i < end; i++)
            {
                int cp = Font.CodepointAt(text, ref i);
                int before = previous;
                previous = cp;
                if (!StackedMarks.IsMark(cp)) letter = cp;
                if (!atlas.TryGetGlyph(cp, out var g)) continue;
                if (g.Width > 0 && g.Height > 0 && cp != ' ')
                {
                    var shift = Vector2.Zero;
                    if (StackedMarks.IsAboveMark(cp))
                    {
                        int n = i + 1;
                        shift = StackedMarks.Offset(atlas, letter, before, cp, n < end ? Font.CodepointAt(text, ref n) : 0);
                    }
                    float gx0 = pen + (g.OffsetX + shift.X) * scale;
                    float gy1 = lineTop - (g.OffsetY - shift.Y) * scale;
                    float gx1 = gx0 + g.Width * scale;
                    float gy0 = gy1 - g.Height * scale;
                    var uvMin = new Vector2(g.X * invW, 1 - (g.Y + g.Height) * invH);
                    var uvMax = new Vector2((g.X + g.Width) * invW, 1 - g.Y * invH);
                    output.AddRect(frame, gx0, gy0, gx1, gy1, uvMin, uvMax, color);
                }
                pen += g.Advance * scale + style.CharacterSpacing;
            }
            lineTop -= lineAdvance;
            if (next >= text.Length + 1 || next <= start) break;
            start = next;
        }
    }

    // One line from start: where its characters end, where the next line starts, its width.
    private static void NextLine(Font font, ReadOnlySpan<char> text, int start, float limit, float scale, float spacing,
        out int end, out int next, out float width)
    {
        width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        // The last place a break may go by the script's rules, and the width before it.
        int lastBreak = -1;
        float widthAtBreak = 0;
        int previous = 0;
        int i = start;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { end = i; next = i + 1; return; }
            int at = i;
            int cp = Font.CodepointAt(text, ref i);
            float advance = font.Atlas.TryGetGlyph(cp, out var g) ? g.Advance * scale + spacing : 0;
            if (cp == ' ') { lastSpace = at; widthAtSpace = width; }
            if (at > start && LineBreakRules.CanBreakBefore(previous, cp)) { lastBreak = at; widthAtBreak = width; }
            if (width + advance > limit && at > start)
            {
                if (lastSpace > start) { end = lastSpace; next = lastSpace + 1; width = widthAtSpace; }
                else if (lastBreak > start) { end = lastBreak; next = lastBreak; width = widthAtBreak; }
                else { end = at; next = at; }
                return;
            }
            width += advance;
            previous = cp;
            i++;
        }
        end = text.Length;
        next = text.Length + 1;
    }
}
