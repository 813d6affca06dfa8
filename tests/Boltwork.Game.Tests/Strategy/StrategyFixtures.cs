namespace Boltwork.Game.Tests.Strategy;

/// <summary>A bare screw for hand-built censuses.</summary>
internal sealed class TestScrew : IScrew
{
    public TestScrew(int index, int colorIndex)
    {
        Index = index;
        ColorIndex = colorIndex;
    }

    public int Index { get; }
    public int ColorIndex { get; private set; }
    public ScrewState State { get; private set; }
    public void SetColorIndex(int colorIndex) => ColorIndex = colorIndex;
    public void SetState(ScrewState state) => State = state;
    public void SetTrans(IPose transform) { }
}

/// <summary>
/// Builds a census by hand: exposed and hole screws per colour, hidden screws with the items in
/// front of them, and the screws each item holds in the layout.
/// </summary>
internal sealed class CensusBuilder
{
    private readonly ScrewColorData m_Census;
    private readonly Dictionary<int, List<IScrew>> m_ItemScrews = new();
    private int m_NextScrew;

    public CensusBuilder(bool isRepeatColor = false, int firstScrewIndex = 0)
    {
        m_Census = new ScrewColorData(isRepeatColor);
        m_NextScrew = firstScrewIndex;
    }

    public CensusBuilder Show(int color, int count = 1)
    {
        for (int i = 0; i < count; i++) m_Census.AddToShowColorDic(color);
        return this;
    }

    public CensusBuilder Hole(int color, int count = 1)
    {
        for (int i = 0; i < count; i++) m_Census.AddToHoleColorDic(color);
        return this;
    }

    /// <summary>Puts screws of the given colours on an item (they count as screws in front of what the item hides).</summary>
    public CensusBuilder Item(int item, params int[] colors)
    {
        if (!m_ItemScrews.TryGetValue(item, out var list)) m_ItemScrews[item] = list = new List<IScrew>();
        foreach (int color in colors) list.Add(new TestScrew(m_NextScrew++, color));
        return this;
    }

    /// <summary>A hidden screw of the colour behind the given items.</summary>
    public CensusBuilder Hidden(int color, params int[] frontItems)
    {
        foreach (int item in frontItems)
            if (!m_ItemScrews.ContainsKey(item)) m_ItemScrews[item] = new List<IScrew>();
        m_Census.AddHideScrewData(new TestScrew(m_NextScrew++, color), frontItems.ToList(), m_ItemScrews);
        return this;
    }

    public ScrewColorData Build() => m_Census;
}

internal static class Maps
{
    public static OrderedDictionary<int, int> Of(params (int Key, int Value)[] entries)
    {
        var dic = new OrderedDictionary<int, int>();
        foreach (var (k, v) in entries) dic.Add(k, v);
        return dic;
    }

    public static readonly OrderedDictionary<int, int> Empty = new();
}
