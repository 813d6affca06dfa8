using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The census of the board made for one colour choice: per colour, its screws in spare holes,
/// its exposed screws, its hidden screws with the items in front of each, and on demand the
/// groups of one, two or three hidden screws. Made by a level kind's analysis, read by the
/// strategy rows, then dropped.
/// </summary>
public sealed class ScrewColorData
{
    /// <summary>False: colours no other coloured box shows; true: colours another box already shows.</summary>
    public bool IsRepeatColor { get; }

    public OrderedDictionary<int, int> HoleColorDic { get; } = new();
    public OrderedDictionary<int, int> ShowColorDic { get; } = new();
    public OrderedDictionary<int, int> HoleShowColorDic { get; } = new();
    public OrderedDictionary<int, List<IScrew>> Hide_Color_ScrewList_Dic { get; } = new();
    public OrderedDictionary<IScrew, List<int>> Hide_Screw_ItemList_Dic { get; } = new(ReferenceEqualityComparer.Instance);
    /// <summary>Item index to that item's screws in the layout; the lists are the analysis's own.</summary>
    public OrderedDictionary<int, List<IScrew>> Hide_Item_ScrewList_Dic { get; } = new();

    public OrderedDictionary<int, List<ScrewGroupData>>? HideScrewDic_C1 { get; private set; }
    public OrderedDictionary<int, List<ScrewGroupData>>? HideScrewDic_C2 { get; private set; }
    public OrderedDictionary<int, List<ScrewGroupData>>? HideScrewDic_C3 { get; private set; }

    public ScrewColorData(bool isRepeatColor)
    {
        IsRepeatColor = isRepeatColor;
    }

    public void AddToHoleColorDic(int colorIndex)
    {
        AddOne(HoleColorDic, colorIndex);
        AddToHoleShowColorDic(colorIndex);
    }

    public void AddToShowColorDic(int colorIndex)
    {
        AddOne(ShowColorDic, colorIndex);
        AddToHoleShowColorDic(colorIndex);
    }

    public void AddToHoleShowColorDic(int colorIndex) => AddOne(HoleShowColorDic, colorIndex);

    private static void AddOne(OrderedDictionary<int, int> dic, int key)
    {
        dic.TryGetValue(key, out int count);
        dic[key] = count + 1;
    }

    /// <summary>
    /// Records a hidden screw with the items to be removed before it is free. A screw already
    /// recorded keeps its first record.
    /// </summary>
    public void AddHideScrewData(IScrew screw, List<int> upItemList, IReadOnlyDictionary<int, List<IScrew>> itemRemainScrewDic)
    {
        if (Hide_Screw_ItemList_Dic.ContainsKey(screw)) return;
        if (!Hide_Color_ScrewList_Dic.TryGetValue(screw.ColorIndex, out var colorList))
        {
            colorList = new List<IScrew>();
            Hide_Color_ScrewList_Dic.Add(screw.ColorIndex, colorList);
        }
        colorList.Add(screw);
        Hide_Screw_ItemList_Dic.Add(screw, new List<int>(upItemList));
        foreach (int item in upItemList)
        {
            if (Hide_Item_ScrewList_Dic.ContainsKey(item)) continue;
            if (!itemRemainScrewDic.TryGetValue(item, out var itemScrews))
            {
                // The analysis lists every front item's screws; an item it left out holds none for this census.
                Log.Warning($"ScrewColorData: front item {item} of screw {screw.Index} has no screw list; counted as empty.");
                itemScrews = new List<IScrew>();
            }
            Hide_Item_ScrewList_Dic.Add(item, itemScrews);
        }
    }

    /// <summary>Groups of one hidden screw per colour; built once, later calls keep the first result.</summary>
    public void InitHideScrew_C1(IReadOnlyDictionary<int, int> boxDataDic)
        => HideScrewDic_C1 ??= BuildGroups(1, boxDataDic);

    /// <summary>Every pair of hidden screws per colour, in lexicographic order; built once.</summary>
    public void InitHideScrew_C2(IReadOnlyDictionary<int, int> boxDataDic)
        => HideScrewDic_C2 ??= BuildGroups(2, boxDataDic);

    /// <summary>Every triple of hidden screws per colour, in lexicographic order; built once.</summary>
    public void InitHideScrew_C3(IReadOnlyDictionary<int, int> boxDataDic)
        => HideScrewDic_C3 ??= BuildGroups(3, boxDataDic);

    private OrderedDictionary<int, List<ScrewGroupData>> BuildGroups(int size, IReadOnlyDictionary<int, int> boxDataDic)
    {
        var result = new OrderedDictionary<int, List<ScrewGroupData>>();
        foreach (var (color, screws) in Hide_Color_ScrewList_Dic)
        {
            if (screws.Count < size) continue;
            var groups = new List<ScrewGroupData>();
            int n = screws.Count;
            switch (size)
            {
                case 1:
                    for (int i = 0; i < n; i++)
                        groups.Add(CreateGroupData(new List<IScrew> { screws[i] }, boxDataDic));
                    break;
                case 2:
                    for (int i = 0; i < n; i++)
                        for (int j = i + 1; j < n; j++)
                            groups.Add(CreateGroupData(new List<IScrew> { screws[i], screws[j] }, boxDataDic));
                    break;
                default:
                    for (int i = 0; i < n; i++)
                        for (int j = i + 1; j < n; j++)
                            for (int k = j + 1; k < n; k++)
                                groups.Add(CreateGroupData(new List<IScrew> { screws[i], screws[j], screws[k] }, boxDataDic));
                    break;
            }
            result.Add(color, groups);
        }
        return result;
    }

    /// <summary>
    /// A group of the given hidden screws: its distinct front items, and the screws on them, per
    /// colour, beyond what the boxes already showing that colour can take.
    /// </summary>
    public ScrewGroupData CreateGroupData(List<IScrew> screwList, IReadOnlyDictionary<int, int> boxDataDic)
    {
        var frontItems = new List<int>();
        foreach (var screw in screwList)
            if (Hide_Screw_ItemList_Dic.TryGetValue(screw, out var items))
                JointList(frontItems, items);

        var colorCount = new OrderedDictionary<int, int>();
        foreach (int item in frontItems)
        {
            if (!Hide_Item_ScrewList_Dic.TryGetValue(item, out var itemScrews)) continue;
            foreach (var screw in itemScrews)
                AddOne(colorCount, screw.ColorIndex);
        }
        int frontScrewNum = 0;
        foreach (var (color, count) in colorCount)
        {
            int freeSlots = boxDataDic.TryGetValue(color, out int slots) ? slots : 0;
            frontScrewNum += Math.Max(0, count - freeSlots);
        }
        return new ScrewGroupData(screwList, frontItems.Count, frontScrewNum);
    }

    /// <summary>Appends each value of <paramref name="addList"/> that <paramref name="targetList"/> does not hold yet.</summary>
    public static void JointList(List<int> targetList, List<int> addList)
    {
        foreach (int value in addList)
            if (!targetList.Contains(value)) targetList.Add(value);
    }
}
