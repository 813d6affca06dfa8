using Boltwork.Engine;
using Boltwork.Engine.Localization;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>The faces of one font set: the body face and its bold weight, by their built-in names.</summary>
public sealed record FontSetFaces(int Index, string Regular, string Bold);

/// <summary>
/// The game's four font sets, by the index of <see cref="LanguageController.GetFontIndex()"/>:
/// 0 DejaVu Sans (every language written in Latin letters), 1 Noto Sans CJK JP (Japanese and
/// Korean), 2 Noto Sans CJK TC (Russian and Traditional Chinese: its Cyrillic too), 3 Noto Sans
/// Thai with Noto Sans's Latin letters. A set is made when first asked for, each face with its
/// bold weight; its atlas takes the characters of its languages' texts (and of the source
/// language, which stands in for a missing term) the first time it is drawn, built on a worker
/// thread so that frame is not held up. A set whose face is missing or does not load falls
/// back to set 0 with one error line; what set 0 cannot draw shows the missing-glyph box.
/// </summary>
public sealed class LanguageFonts
{
    public static readonly IReadOnlyList<FontSetFaces> Sets =
    [
        new(0, BuiltinFonts.SansName, BuiltinFonts.SansBoldName),
        new(1, "NotoSansCJKjp-Regular", "NotoSansCJKjp-Bold"),
        new(2, "NotoSansCJKtc-Regular", "NotoSansCJKtc-Bold"),
        new(3, "NotoSansThai-Regular", "NotoSansThai-Bold"),
    ];

    private readonly Font?[] m_Fonts = new Font?[I2Font.FontSetCount];

    /// <summary>The font sets of the current run.</summary>
    public static LanguageFonts Current => EngineContext.Current.GetService<LanguageFonts>();

    /// <summary>Where faces come from (the engine's built-in fonts; tests give others).</summary>
    public Func<string, FontFace?> FaceSource { get; set; } = BuiltinFonts.Find;

    /// <summary>The languages whose texts a set draws, by their names in the localisation table.</summary>
    public static IEnumerable<string> LanguagesOf(int index)
        => Enum.GetValues<LanguageType>().Where(t => LanguageController.GetFontIndex(t) == index).Select(LanguageController.GetLanguage);

    /// <summary>Every text a set must draw: its languages' columns and the source language's.</summary>
    public static IEnumerable<string> TextsOf(int index, LocalizationTable table)
        => LanguagesOf(index).Prepend(table.SourceLanguage).Distinct().SelectMany(table.TextsOf);

    /// <summary>The font of a set (its bold weight in <see cref="Font.Bold"/>); set 0 for an index out of range.</summary>
    public Font GetFont(int index)
    {
        if (index < 0 || index >= m_Fonts.Length) index = 0;
        return m_Fonts[index] ??= Make(index);
    }

    private Font Make(int index)
    {
        var faces = Sets[index];
        Font font;
        if (index == 0)
        {
            font = RenderSystem.Current.DefaultFont;
            font.Bold ??= RenderSystem.Current.BoldFont;
        }
        else if (Load(faces.Regular, index) is { } regular && Load(faces.Bold, index) is { } bold)
        {
            // Letters as large as set 0's at the same size, so a text's box fits every language.
            font = new Font(regular) { Bold = new Font(bold) };
            font.MatchLetterSizeOf(RenderSystem.Current.DefaultFont.Face);
            font.Bold.MatchLetterSizeOf((RenderSystem.Current.BoldFont ?? RenderSystem.Current.DefaultFont).Face);
        }
        else
            return GetFont(0);
        var texts = () => TextsOf(index, LocalizationTable.Current).ToList();
        font.PrepareOnFirstUse(texts);
        font.Bold?.PrepareOnFirstUse(texts);
        return font;
    }

    private FontFace? Load(string name, int index)
    {
        var face = FaceSource(name);
        if (face is { LooksValid: true } && FontCharacterMap.Read(face).Count > 0) return face;
        Log.Error($"Font set {index}: the font {name} is {(face == null ? "missing" : "not a font that loads")}; set 0 is used");
        return null;
    }
}
