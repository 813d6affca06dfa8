/*
 * Turns tagged text into a flat list of styled characters plus a list of links. Parse walks the
 * string once: TryTag recognises the shape of a tag, the switch decides whether its name and value
 * mean something, and Make stamps the styles open at that moment onto each character. Sizes and
 * colours nest through per-thread stacks, bold through a counter, and the open link through an
 * index. Both lists belong to the caller and refer to each other by index, so they must be kept
 * together from the same parse.
 */
using System.Globalization;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>One character of a parsed text with the style its tags gave it.</summary>
internal struct RichChar
{
    /// <summary>
    /// A whole code point, so a surrogate pair in the source is one entry here. Link positions
    /// count these entries, not positions in the tagged string.
    /// </summary>
    public int Codepoint;
    /// <summary>An absolute size from a tag, or NaN for the text's own size.</summary>
    public float Size;
    /// <summary>A size relative to the text's own (from a percentage tag); 1 without one.</summary>
    public float SizeFactor;
    /// <summary>
    /// Meaningful only when HasColor is true.
    /// </summary>
    public Color Color;
    public bool HasColor;
    public bool Bold;
    /// <summary>Index into the text's links, or -1.</summary>
    public int Link;
}

/// <summary>A link of a rich text: its identifier and the characters it covers.</summary>
public readonly record struct UILinkInfo(string Id, int FirstCharacter, int Length, string Text);

/// <summary>
/// The small rich-text language of UI texts: &lt;b&gt;…&lt;/b&gt;, &lt;size=40&gt; or
/// &lt;size=80%&gt;…&lt;/size&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name …&lt;/color&gt;,
/// &lt;link=id&gt; or &lt;link="id"&gt;…&lt;/link&gt;, and &lt;br&gt;. Anything else between
/// angle brackets is shown as written. Tags nest; a closing tag ends the innermost of its kind.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Greatest distance from '&lt;' to '&gt;'. Beyond it the '&lt;' is ordinary text.
    /// </summary>
    private const int MaxTagLength = 128;

    // Tag stacks reused from parse to parse (texts are parsed on the thread that draws them).
    [ThreadStatic] private static List<(float Abs, float Factor)>? t_Sizes;
    /// <summary>
    /// Created on first use in Parse, because an initialiser on a thread-static field runs for one
    /// thread only.
    /// </summary>
    [ThreadStatic] private static List<Color>? t_Colors;

    public static void Parse(string text, bool rich, List<RichChar> output, List<UILinkInfo> links)
    {
        output.Clear();
        links.Clear();
        var sizes = t_Sizes ??= new List<(float Abs, float Factor)>();
        var colors = t_Colors ??= new List<Color>();
        // The previous text may have left tags unclosed, and their styles would leak into this
        // one.
        sizes.Clear();
        colors.Clear();
        int bold = 0;
        int link = -1;
        int linkStart = 0;
        string? linkId = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, out int end, out var name, out var value, out bool closing))
            {
                bool known = true;
                switch (name)
                {
                    case "b":
                        // Clamped at zero so that a stray closing tag does not cancel a later
                        // opening one.
                        bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                        break;
                    case "size" when closing:
                        if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                        break;
                    // A size that cannot be read fails this guard and reaches the default case, so
                    // the tag appears as text. A closing tag with nothing open is swallowed
                    // instead.
                    case "size" when TrySize(value, out var abs, out var factor):
                        sizes.Add((abs, factor));
                        break;
                    case "color" when closing:
                        if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                        break;
                    case "color" when TryColor(value, out var col):
                        colors.Add(col);
                        break;
                    case "link" when closing:
                        if (link >= 0)
                        {
                            links[link] = links[link] with { Length = output.Count - linkStart, Text = Slice(output, linkStart) };
                            link = -1;
                        }
                        break;
                    case "link" when !string.IsNullOrEmpty(value):
                        linkId = value;
                        linkStart = output.Count;
                        // Length and text are placeholders until the closing tag or the end of the
                        // text fills them in.
                        links.Add(new UILinkInfo(linkId, linkStart, 0, ""));
                        link = links.Count - 1;
                        break;
                    case "br" when !closing:
                        output.Add(Make('\n', sizes, colors, bold, link));
                        break;
                    default:
                        known = false;
                        break;
                }
                if (known)
                {
                    // Lands on the '>', and the loop's own increment then steps past it.
                    i = end;
                    continue;
                }
            }
            int cp = c;
            // The extra increment consumes the low half of the pair. An unpaired half becomes
            // U+FFFD below, since char.ConvertFromUtf32 throws on surrogate values.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            else if (char.IsSurrogate(c)) cp = 0xFFFD;
            output.Add(Make(cp, sizes, colors, bold, link));
        }
        // An unclosed link runs to the end.
        if (link >= 0) links[link] = links[link] with { Length = output.Count - linkStart, Text = Slice(output, linkStart) };
    }

    private static RichChar Make(int cp, List<(float Abs, float Factor)> sizes, List<Color> colors, int bold, int link)
    {
        var ch = new RichChar { Codepoint = cp, Size = float.NaN, SizeFactor = 1f, Bold = bold > 0, Link = link };
        if (sizes.Count > 0)
        {
            // The innermost absolute size, scaled by the percentages inside it.
            float factor = 1f;
            // Walks outward from the innermost tag. 50% inside 40 gives Size 20 and SizeFactor 1;
            // 80% inside 50% gives Size NaN and SizeFactor 0.4; 40 inside 50% gives 40, as the
            // walk stops there.
            for (int k = sizes.Count - 1; k >= 0; k--)
            {
                // The factor is already in Size, so it is reset to keep the layout from applying
                // it twice.
                if (!float.IsNaN(sizes[k].Abs)) { ch.Size = sizes[k].Abs * factor; factor = 1f; break; }
                factor *= sizes[k].Factor;
            }
            ch.SizeFactor = factor;
        }
        if (colors.Count > 0)
        {
            ch.Color = colors[^1];
            ch.HasColor = true;
        }
        return ch;
    }

    /// <summary>
    /// Reads to the end of the list, so it must run before any character after the link is added.
    /// </summary>
    private static string Slice(List<RichChar> chars, int start)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = start; i < chars.Count; i++) sb.Append(char.ConvertFromUtf32(chars[i].Codepoint));
        return sb.ToString();
    }

    // <name>, </name>, <name=value>, <name="value">
    private static bool TryTag(string text, int start, out int end, out string name, out string value, out bool closing)
    {
        end = -1;
        name = value = "";
        closing = false;
        int close = text.IndexOf('>', start + 1);
        if (close < 0 || close - start > MaxTagLength) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        int eq = body.IndexOf('=');
        var namePart = (eq >= 0 ? body[..eq] : body).Trim();
        if (namePart.Length == 0) return false;
        // Rejects stray brackets: in "a < b <b>" the first '<' finds the far '>', but its name
        // holds a space and another '<', so only the second is a tag.
        foreach (char ch in namePart) if (!char.IsAsciiLetter(ch)) return false;
        name = namePart.ToString().ToLowerInvariant();
        if (eq >= 0)
        {
            if (closing) return false;
            var v = body[(eq + 1)..].Trim();
            // The length check keeps a lone quote from being sliced to a negative length.
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            value = v.ToString();
        }
        end = close;
        return true;
    }

    private static bool TrySize(string value, out float absolute, out float factor)
    {
        absolute = float.NaN;
        factor = 1f;
        if (value.EndsWith('%'))
        {
            // Written as !(pct > 0) so that NaN is refused along with zero and negatives; the
            // upper bound also stops infinity. "80%" yields factor 0.8 and leaves the absolute
            // size NaN.
            if (!float.TryParse(value.AsSpan(0, value.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || !(pct > 0) || pct > 10_000) return false;
            factor = pct / 100f;
            return true;
        }
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) || v > 10_000) return false;
        absolute = v;
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.5f, 0),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            "grey" or "gray" => Color.Grey,
            _ => Color.Clear,
        };
        // Clear doubles as the mark of an unknown name. Hex values have returned earlier and skip
        // this test.
        return color != Color.Clear;
    }
}
