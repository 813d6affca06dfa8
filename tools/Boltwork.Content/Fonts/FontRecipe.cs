using Boltwork.Engine.Localization;
using Boltwork.Game;

namespace Boltwork.Content.Fonts;

/// <summary>
/// One shipped face cut from a font of the machine's packages: which file (and which face of a
/// collection), the font set whose texts it draws, and, for a script face without Latin letters,
/// the face whose Latin letters are merged into it.
/// </summary>
public sealed record FontRecipe(string Name, string Extension, int Set, string Source, int FontNumber, string? LatinSource = null)
{
    public const string NotoCjk = "/usr/share/fonts/opentype/noto/";
    public const string NotoCore = "/usr/share/fonts/truetype/noto/";

    /// <summary>The shipped faces of font sets 1 to 3 (set 0 is DejaVu Sans, whole).</summary>
    public static readonly IReadOnlyList<FontRecipe> All =
    [
        new(LanguageFonts.Sets[1].Regular, ".otf", 1, NotoCjk + "NotoSansCJK-Regular.ttc", 0),
        new(LanguageFonts.Sets[1].Bold, ".otf", 1, NotoCjk + "NotoSansCJK-Bold.ttc", 0),
        new(LanguageFonts.Sets[2].Regular, ".otf", 2, NotoCjk + "NotoSansCJK-Regular.ttc", 3),
        new(LanguageFonts.Sets[2].Bold, ".otf", 2, NotoCjk + "NotoSansCJK-Bold.ttc", 3),
        new(LanguageFonts.Sets[3].Regular, ".ttf", 3, NotoCore + "NotoSansThai-Regular.ttf", 0, NotoCore + "NotoSans-Regular.ttf"),
        new(LanguageFonts.Sets[3].Bold, ".ttf", 3, NotoCore + "NotoSansThai-Bold.ttf", 0, NotoCore + "NotoSans-Bold.ttf"),
    ];

    /// <summary>The licences that go beside the faces: shipped name, and the package's copyright file.</summary>
    public static readonly IReadOnlyList<(string Name, string Source)> Licences =
    [
        ("LICENSE-NotoSansCJK.txt", "/usr/share/doc/fonts-noto-cjk/copyright"),
        ("LICENSE-Noto.txt", "/usr/share/doc/fonts-noto-core/copyright"),
    ];

    public string FileName => Name + Extension;

    /// <summary>Latin letters, digits and punctuation every face keeps, whatever the texts say.</summary>
    public static IEnumerable<int> Basics()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (int c in "‘’“”–—…•€™") yield return c;
    }

    /// <summary>
    /// What the face keeps for its set besides the texts, where its source has it (a later text
    /// or a player's name may use them): Cyrillic for set 2, the Thai block for set 3, CJK
    /// punctuation for the CJK faces.
    /// </summary>
    public IEnumerable<int> Extras()
    {
        if (Set is 1 or 2)
        {
            for (int c = 0x3000; c <= 0x3011; c++) yield return c;
            for (int c = 0xFF01; c <= 0xFF0F; c++) yield return c;
            for (int c = 0xFF1A; c <= 0xFF1F; c++) yield return c;
        }
        if (Set == 2) for (int c = 0x0400; c <= 0x045F; c++) yield return c;
        if (Set == 3) for (int c = 0x0E01; c <= 0x0E5B; c++) yield return c;
    }

    /// <summary>What the face must draw: its set's texts and the basics, in order.</summary>
    public SortedSet<int> Required(LocalizationTable table)
    {
        var set = new SortedSet<int>(Basics());
        foreach (var text in LanguageFonts.TextsOf(Set, table))
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20) set.Add(rune.Value);
        return set;
    }

    /// <summary>Every character the face is cut to: what it must draw, and the extras its source has.</summary>
    public SortedSet<int> Characters(LocalizationTable table)
    {
        var set = Required(table);
        set.UnionWith(Extras());
        return set;
    }

    /// <summary>Splits the characters between a script face and the Latin face merged into it (none without one).</summary>
    public (SortedSet<int> Script, SortedSet<int> Latin) Split(SortedSet<int> characters)
    {
        if (LatinSource == null) return (characters, new SortedSet<int>());
        var script = new SortedSet<int>(characters.Where(IsThai));
        var latin = new SortedSet<int>(characters.Where(c => !IsThai(c)));
        return (script, latin);
    }

    private static bool IsThai(int c) => c is >= 0x0E00 and <= 0x0E7F;
}
