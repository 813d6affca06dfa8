namespace Boltwork.Game;

/// <summary>
/// One tutorial of the tutorial table: which it is, the level index it runs at and its steps.
/// The table is code, built once in its order; both lookups are filled from it.
/// </summary>
public sealed class GuideData
{
    public GuideType Type { get; }
    /// <summary>The level index (the first level is 0) the tutorial runs at, compared with <see cref="GameLevel.Level"/>.</summary>
    public int Level { get; }
    public IReadOnlyList<GuideStepData> StepList { get; }

    public GuideData(GuideType type, int level, IReadOnlyList<GuideStepData> stepList)
    {
        Type = type;
        Level = level;
        StepList = stepList;
    }

    /// <summary>True for the four prop tutorials (named like their <see cref="PropType"/>).</summary>
    public bool IsPropGuide => Type != GuideType.First;

    /// <summary>Every tutorial in table order.</summary>
    public static IReadOnlyList<GuideData> GuideList => s_Table.Value.List;

    /// <summary>Tutorial by type.</summary>
    public static IReadOnlyDictionary<GuideType, GuideData> TypeDic => s_Table.Value.ByType;

    /// <summary>Tutorial by the level index it runs at.</summary>
    public static IReadOnlyDictionary<int, GuideData> LevelDic => s_Table.Value.ByLevel;

    /// <summary>The tutorial of a type, or none.</summary>
    public static GuideData? GetConfig(GuideType type) => TypeDic.GetValueOrDefault(type);

    /// <summary>The tutorial that runs at a level index, or none.</summary>
    public static GuideData? GetConfig(int level) => LevelDic.GetValueOrDefault(level);

    /// <summary>The prop a prop tutorial introduces (same name), or none for the first level's.</summary>
    public static PropType? PropOf(GuideType type)
        => type != GuideType.First && Enum.TryParse(type.ToString(), out PropType prop) ? prop : null;

    private sealed record Table(List<GuideData> List, Dictionary<GuideType, GuideData> ByType, Dictionary<int, GuideData> ByLevel);

    private static readonly Lazy<Table> s_Table = new(Build);

    private static Table Build()
    {
        var list = new List<GuideData>
        {
            new(GuideType.First, 0,
            [
                new(0, GuideStepType.ScrewToBox, GameHandler.GuideBoxScrewIndex, LanguageKey.k_guide_1),
                new(1, GuideStepType.RotateModel, 0, LanguageKey.k_guide_4),
                new(2, GuideStepType.DoubleTap, 0, LanguageKey.k_guide_scale),
                new(3, GuideStepType.Play, 0, LanguageKey.k_guide_5),
            ]),
            PropGuide(GuideType.Drill, 1, LanguageKey.k_guide_drill),
            PropGuide(GuideType.Broom, 3, LanguageKey.k_guide_broom),
            PropGuide(GuideType.Hammer, 6, LanguageKey.k_guide_hammer_1),
            PropGuide(GuideType.Magnet, 8, LanguageKey.k_guide_magnet),
        };
        var byType = new Dictionary<GuideType, GuideData>();
        var byLevel = new Dictionary<int, GuideData>();
        foreach (var guide in list)
        {
            byType.TryAdd(guide.Type, guide);
            byLevel.TryAdd(guide.Level, guide);
        }
        return new Table(list, byType, byLevel);
    }

    // A prop tutorial: the dialog that gives the prop, then its raised button with the message.
    private static GuideData PropGuide(GuideType type, int level, LanguageKey message)
        => new(type, level, [new(0, GuideStepType.Dialog, 0, LanguageKey.None), new(1, GuideStepType.PropBtn, 0, message)]);
}
