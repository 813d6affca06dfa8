using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The colour strategy object of a block level. It decides which screws count as exposed
/// (nothing in the cell in front, or a block that has fallen away) and which blocks stand in
/// front of a hidden one, builds the censuses for a filled box, and chooses the colour of an
/// opened box by the fixed cascade.
/// </summary>
public sealed class BlockDifficultyData : LevelColorAnalysis
{
    /// <summary>The level served; not owned.</summary>
    public BlockLevelData LevelData { get; set; }

    protected override LevelData? Level => LevelData;

    /// <summary>A new level: a fresh strategy.</summary>
    public BlockDifficultyData(BlockLevelData levelData, IRandomSource? random = null) : base(random)
    {
        LevelData = levelData;
        Strategy = new DifficultyData(levelData, Random);
    }

    /// <summary>A resumed level: the strategy read from its state text (fresh when the text does not read).</summary>
    public BlockDifficultyData(BlockLevelData levelData, string? selfString, IRandomSource? random = null) : base(random)
    {
        LevelData = levelData;
        Strategy = DifficultyData.GetData(levelData, selfString, Random);
    }

    /// <summary>Colour for a box being opened; -1 when none can be chosen.</summary>
    public int GetNewBoxColorIndex(List<int> boxColorList)
    {
        var remain = new List<int>(LevelData.ColorDic.Keys);
        if (remain.Count == 0) return GameConst.DefaultColorIndex;
        if (remain.Count == 1) return remain[0];
        GetAllData(remain, out var holeColorDic, out var showColorDic);
        return GetColorIndex_NewBox(boxColorList, holeColorDic, showColorDic);
    }

    /// <summary>Per colour still to come: its screws in spare holes, and its exposed screws.</summary>
    public void GetAllData(List<int> remainColorList, out OrderedDictionary<int, int> holeColorDic, out OrderedDictionary<int, int> showColorDic)
    {
        holeColorDic = new OrderedDictionary<int, int>();
        showColorDic = new OrderedDictionary<int, int>();
        var remain = new HashSet<int>(remainColorList);
        foreach (var screw in LevelData.ScrewList)
        {
            if (!remain.Contains(screw.ColorIndex)) continue;
            if (screw.State == ScrewState.Hole)
                holeColorDic[screw.ColorIndex] = holeColorDic.GetValueOrDefault(screw.ColorIndex) + 1;
            else if (screw is ScrewData blockScrew && LevelData.IsShowState(blockScrew, out _))
                showColorDic[screw.ColorIndex] = showColorDic.GetValueOrDefault(screw.ColorIndex) + 1;
        }
        DifficultyData.ShowLog("ShowColorDic: {0}, HoleColorDic: {1}.", CountText(showColorDic, SplitChar.Level4), CountText(holeColorDic, SplitChar.Level4));
    }

    /// <summary>The cascade for the opened box over the hole and exposed counts.</summary>
    public int GetColorIndex_NewBox(List<int> boxColorList, OrderedDictionary<int, int> holeColorDic, OrderedDictionary<int, int> showColorDic)
        => ChooseNewBoxColor(boxColorList, holeColorDic, showColorDic);

    /// <summary>
    /// The two censuses. A hidden screw is recorded only when removing its own block frees it,
    /// or when that block is held only by hidden screws that free blocks cover; the front items
    /// are those blocks. Screws of colours no longer to come are neither counted nor recorded.
    /// </summary>
    public override List<ScrewColorData> GetAllData(List<int> remainColorList, IReadOnlyDictionary<int, int> boxDataDic)
    {
        var fresh = new ScrewColorData(false);
        var repeat = new ScrewColorData(true);
        var remain = new HashSet<int>(remainColorList);
        var hiddenUnder = new OrderedDictionary<IScrew, int>(ReferenceEqualityComparer.Instance);
        var itemRemain = new OrderedDictionary<int, List<IScrew>>();

        foreach (var screw in LevelData.ScrewList)
        {
            if (!remain.Contains(screw.ColorIndex)) continue;
            var census = CensusOf(screw.ColorIndex, boxDataDic, fresh, repeat);
            if (screw.State == ScrewState.Hole)
            {
                census.AddToHoleColorDic(screw.ColorIndex);
                continue;
            }
            if (!screw.State.IsInLayout() || screw is not ScrewData blockScrew) continue;
            if (LevelData.IsShowState(blockScrew, out var upBlock) || upBlock == null)
            {
                census.AddToShowColorDic(screw.ColorIndex);
                continue;
            }
            hiddenUnder[screw] = upBlock.Index;
            if (!itemRemain.ContainsKey(upBlock.Index)) itemRemain.Add(upBlock.Index, ItemData.GetScrewList(upBlock.ScrewList));
        }

        // A covering block is free when none of its remaining screws is hidden itself.
        var hiddenOfItem = new Dictionary<int, List<IScrew>>();
        foreach (var (item, screws) in itemRemain)
        {
            var hidden = screws.FindAll(hiddenUnder.ContainsKey);
            if (hidden.Count > 0) hiddenOfItem[item] = hidden;
        }

        foreach (var (screw, item) in hiddenUnder)
        {
            var front = new List<int> { item };
            if (hiddenOfItem.TryGetValue(item, out var itemHidden))
            {
                foreach (var inner in itemHidden)
                {
                    int cover = hiddenUnder[inner];
                    if (hiddenOfItem.ContainsKey(cover))
                    {
                        front.Clear();
                        break;
                    }
                    if (!front.Contains(cover)) front.Add(cover);
                }
            }
            if (front.Count > 0)
                CensusOf(screw.ColorIndex, boxDataDic, fresh, repeat).AddHideScrewData(screw, front, itemRemain);
        }
        return new List<ScrewColorData> { fresh, repeat };
    }
}
