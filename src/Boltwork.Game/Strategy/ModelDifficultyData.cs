using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The colour strategy object of a model level. Whether a model screw is exposed is the screw
/// view's physical test, so the analysis keeps the views the model view hands over and asks
/// them; it builds the censuses for a filled box, chooses an opened box's colour by the cascade
/// over exposed screws of the outer layers, and sets the screws' tap hints.
/// </summary>
public sealed class ModelDifficultyData : LevelColorAnalysis
{
    /// <summary>The layers whose exposed screws count for an opened box.</summary>
    private static readonly int[] s_NewBoxLayers = { 1, 2, 3, 4 };

    /// <summary>The level served; not owned.</summary>
    public ModelLevelData? LevelData { get; set; }

    /// <summary>Screw index to the screw's view, in the order the model view made them; none until it hands them over.</summary>
    public OrderedDictionary<int, IModelScrewItem>? ScrewItemDic { get; set; }

    protected override LevelData? Level => LevelData;

    /// <summary>Every field empty.</summary>
    public ModelDifficultyData() : base(null) { }

    /// <summary>A new level: a fresh strategy.</summary>
    public ModelDifficultyData(ModelLevelData levelData, IRandomSource? random = null) : base(random)
    {
        LevelData = levelData;
        Strategy = new DifficultyData(levelData, Random);
    }

    /// <summary>A resumed level: the strategy read from its state text (fresh when the text does not read).</summary>
    public ModelDifficultyData(ModelLevelData levelData, string? selfString, IRandomSource? random = null) : base(random)
    {
        LevelData = levelData;
        Strategy = DifficultyData.GetData(levelData, selfString, Random);
    }

    /// <summary>Keeps the map of screw views (a copy of the map; the views themselves are shared).</summary>
    public void SetScrewItemDic<TItem>(IEnumerable<KeyValuePair<int, TItem>> screwItemDic) where TItem : IModelScrewItem
    {
        var views = new OrderedDictionary<int, IModelScrewItem>();
        foreach (var (index, view) in screwItemDic)
            if (view != null) views.TryAdd(index, view);
        ScrewItemDic = views;
    }

    /// <summary>The views to walk; none before the model view has handed them over (logged: no colour question may come first).</summary>
    private IEnumerable<KeyValuePair<int, IModelScrewItem>> Views(string question)
    {
        if (ScrewItemDic != null) return ScrewItemDic;
        Log.Error($"Model level {LevelData?.ModeLevel}: {question} before the screw views arrived; the board counts as empty");
        return Array.Empty<KeyValuePair<int, IModelScrewItem>>();
    }

    /// <summary>The exposure of one screw view, and its screw's layer.</summary>
    public bool IsShowState(IModelScrewItem screwItem, out List<IModelItem> obstacleList, out int layer)
    {
        layer = screwItem.Data.GetLayer();
        return screwItem.CanClick(out obstacleList);
    }

    /// <summary>Colour for a box being opened; -1 when none can be chosen.</summary>
    public int GetNewBoxColorIndex(List<int> boxColorList)
    {
        if (LevelData == null) return GameConst.DefaultColorIndex;
        var remain = new List<int>(LevelData.ColorDic.Keys);
        if (remain.Count == 0) return GameConst.DefaultColorIndex;
        if (remain.Count == 1) return remain[0];
        GetAllData(remain, out var holeColorDic, out var showColorDic);
        return GetColorIndex_NewBox(boxColorList, holeColorDic, showColorDic, new List<int>(s_NewBoxLayers));
    }

    /// <summary>Per colour still to come: its screws in spare holes, and its exposed screws per layer. Logs nothing.</summary>
    public void GetAllData(List<int> remainColorList, out OrderedDictionary<int, int> holeColorDic,
        out OrderedDictionary<int, OrderedDictionary<int, int>> showColorDic)
    {
        holeColorDic = new OrderedDictionary<int, int>();
        showColorDic = new OrderedDictionary<int, OrderedDictionary<int, int>>();
        var remain = new HashSet<int>(remainColorList);
        foreach (var (_, view) in Views("an opened box's colour asked"))
        {
            var screw = view.Data;
            if (screw == null || !remain.Contains(screw.ColorIndex)) continue;
            if (screw.State == ScrewState.Hole)
                holeColorDic[screw.ColorIndex] = holeColorDic.GetValueOrDefault(screw.ColorIndex) + 1;
            else if (screw.State.IsInLayout() && IsShowState(view, out _, out int layer))
            {
                if (!showColorDic.TryGetValue(layer, out var colors)) showColorDic.Add(layer, colors = new OrderedDictionary<int, int>());
                colors[screw.ColorIndex] = colors.GetValueOrDefault(screw.ColorIndex) + 1;
            }
        }
    }

    /// <summary>The cascade for the opened box, counting exposed screws of the given layers only.</summary>
    public int GetColorIndex_NewBox(List<int> boxColorList, OrderedDictionary<int, int> holeColorDic,
        OrderedDictionary<int, OrderedDictionary<int, int>> showColorDic, List<int> layerList)
        => ChooseNewBoxColor(boxColorList, holeColorDic, GetColorDic(showColorDic, layerList));

    /// <summary>The exposed counts of the given layers summed per colour (a colour enters at its first layer).</summary>
    public OrderedDictionary<int, int> GetColorDic(OrderedDictionary<int, OrderedDictionary<int, int>> showColorDic, List<int> layerList)
    {
        var result = new OrderedDictionary<int, int>();
        foreach (int layer in layerList)
        {
            if (!showColorDic.TryGetValue(layer, out var colors)) continue;
            foreach (var (color, count) in colors) result[color] = result.GetValueOrDefault(color) + count;
        }
        DifficultyData.ShowLog("ShowColorList: {0}", CountText(result, SplitChar.Level2));
        return result;
    }

    /// <summary>
    /// The two censuses. A hidden screw's front items are every part in front of it; when one of
    /// them is held by hidden screws of its own, the free parts in front of those join, and any
    /// part in front of those that is not free leaves the screw out of the census.
    /// </summary>
    public override List<ScrewColorData> GetAllData(List<int> remainColorList, IReadOnlyDictionary<int, int> boxDataDic)
    {
        var fresh = new ScrewColorData(false);
        var repeat = new ScrewColorData(true);
        var remain = new HashSet<int>(remainColorList);
        var hiddenItems = new OrderedDictionary<IScrew, List<int>>(ReferenceEqualityComparer.Instance);
        var itemRemain = new OrderedDictionary<int, List<IScrew>>();

        foreach (var (_, view) in Views("a filled box's colour asked"))
        {
            var screw = view.Data;
            if (screw == null || !remain.Contains(screw.ColorIndex)) continue;
            var census = CensusOf(screw.ColorIndex, boxDataDic, fresh, repeat);
            if (screw.State == ScrewState.Hole)
            {
                census.AddToHoleColorDic(screw.ColorIndex);
                continue;
            }
            if (!screw.State.IsInLayout()) continue;
            if (IsShowState(view, out var obstacles, out _))
            {
                census.AddToShowColorDic(screw.ColorIndex);
                continue;
            }
            var parts = new List<int>(obstacles.Count);
            foreach (var obstacle in obstacles)
            {
                var part = obstacle.Data;
                parts.Add(part.Index);
                if (!itemRemain.ContainsKey(part.Index)) itemRemain.Add(part.Index, ItemData.GetScrewList(part.ScrewList));
            }
            hiddenItems[screw] = parts;
        }

        // A part is free when none of its remaining screws is hidden itself.
        var hiddenOfItem = new Dictionary<int, List<IScrew>>();
        foreach (var (item, screws) in itemRemain)
        {
            var hidden = screws.FindAll(hiddenItems.ContainsKey);
            if (hidden.Count > 0) hiddenOfItem[item] = hidden;
        }

        foreach (var (screw, parts) in hiddenItems)
        {
            var front = new List<int>();
            if (!TryBuildFront(parts, hiddenItems, hiddenOfItem, front)) continue;
            if (front.Count > 0) CensusOf(screw.ColorIndex, boxDataDic, fresh, repeat).AddHideScrewData(screw, front, itemRemain);
        }
        return new List<ScrewColorData> { fresh, repeat };
    }

    // False when a part behind the screw's parts is held by a hidden screw itself: the screw lies too deep to count.
    private static bool TryBuildFront(List<int> parts, OrderedDictionary<IScrew, List<int>> hiddenItems, Dictionary<int, List<IScrew>> hiddenOfItem,
        List<int> front)
    {
        foreach (int part in parts)
        {
            if (front.Contains(part)) continue;
            front.Add(part);
            if (!hiddenOfItem.TryGetValue(part, out var partHidden)) continue;
            foreach (var inner in partHidden)
            {
                foreach (int cover in hiddenItems[inner])
                {
                    if (front.Contains(cover)) continue;
                    if (hiddenOfItem.ContainsKey(cover)) return false;
                    front.Add(cover);
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The tap hints: every screw still on the model gets the enlarged collider when a box in
    /// <paramref name="boxColorList"/> collects its colour and it is exposed, else the default one.
    /// </summary>
    public void UpdateScrewTipState(List<int> boxColorList)
    {
        foreach (var (_, view) in Views("tap hints updated"))
        {
            var screw = view.Data;
            if (screw == null || !screw.State.IsInLayout()) continue;
            view.UpdateColliderSize(boxColorList.Contains(screw.ColorIndex) && IsShowState(view, out _, out _));
        }
    }
}
