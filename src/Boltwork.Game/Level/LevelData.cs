using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The level in play and the rules of the puzzle. Every action returns its script with the
/// state already changed; nothing here animates or waits. The level kinds derive from it and
/// supply the colour strategy through the abstract operations.
/// </summary>
public abstract partial class LevelData
{
    public int ModeLevel { get; }
    /// <summary>The level's colours as its text lists them.</summary>
    public List<int> ColorList { get; }
    /// <summary>The difficulty after the test override.</summary>
    public int Difficulty { get; }
    /// <summary>Every screw; a screw's Index is its position here.</summary>
    public List<IScrew> ScrewList { get; }
    public Vector3 RootEulerAngle { get; set; }
    public float RootScale { get; set; }
    /// <summary>Exactly four boxes, box i at position i.</summary>
    public List<BoxData> BoxList { get; }
    /// <summary>Hole i at position i: five at the start, at most eight.</summary>
    public List<HoleData> HoleList { get; }
    /// <summary>Colour → boxes of it still to be dealt, in the order the colours were first dealt.</summary>
    public OrderedDictionary<int, int> ColorDic { get; }
    public TemporaryData Temporary { get; }
    /// <summary>Screws collected so far.</summary>
    public int FindScrewNum { get; set; }
    public bool IsNewDifficulty { get; }

    /// <summary>
    /// Set by the new-level constructor, cleared by the first deal of boxes 0 and 1. A restored
    /// level never has it, so it is never dealt again even when its boxes show no colour.
    /// </summary>
    public bool NeedFirstDeal { get; private set; }

    /// <summary>The source of every draw of the deal and of the props.</summary>
    protected IRandomSource Random { get; }

    /// <summary>A new level: deals the colours to boxes and screws; boxes 0 and 1 take theirs in <see cref="InitNextColorData"/>.</summary>
    protected LevelData(int modeLevel, List<int> colorList, int difficulty, List<IScrew> screwList, Vector3 rootAngle, float rootScale,
        bool isNewDifficulty, IRandomSource? random = null)
        : this(modeLevel, colorList, difficulty, screwList, rootAngle, rootScale, isNewDifficulty, new OrderedDictionary<int, int>(),
            NewBoxList(), NewHoleList(), new TemporaryData(), 0, random)
    {
        InitColorDic(ScrewList.Count);
        InitScrewColor();
        NeedFirstDeal = true;
    }

    /// <summary>Boxes 0 and 1 open without a colour, boxes 2 and 3 locked.</summary>
    private static List<BoxData> NewBoxList()
    {
        var boxes = new List<BoxData>(GameConst.MaxBoxNum);
        for (int i = 0; i < GameConst.MaxBoxNum; i++)
            boxes.Add(new BoxData(i, i < GameConst.DefaultBoxNum ? GameConst.DefaultColorIndex : GameConst.VideoColorIndex));
        return boxes;
    }

    private static List<HoleData> NewHoleList()
    {
        var holes = new List<HoleData>(GameConst.MaxHoleNum);
        for (int i = 0; i < GameConst.DefaultHoleNum; i++) holes.Add(new HoleData(i));
        return holes;
    }

    /// <summary>A level restored from its save: every part as saved; nothing is dealt or recoloured.</summary>
    protected LevelData(int modeLevel, List<int> colorList, int difficulty, List<IScrew> screwList, Vector3 rootAngle, float rootScale,
        bool isNewDifficulty, OrderedDictionary<int, int> colorDic, List<BoxData> boxList, List<HoleData> holeList,
        TemporaryData temporary, int findScrewNum, IRandomSource? random = null)
    {
        ModeLevel = modeLevel;
        ColorList = colorList ?? new List<int>();
        ScrewList = screwList ?? new List<IScrew>();
        IsNewDifficulty = isNewDifficulty;
        RootScale = rootScale;
        RootEulerAngle = rootAngle;
        Difficulty = GetDifficulty(difficulty);
        Random = random ?? EngineContext.Current.Random;
        ColorDic = colorDic ?? new OrderedDictionary<int, int>();
        BoxList = boxList ?? new List<BoxData>();
        HoleList = holeList ?? new List<HoleData>();
        Temporary = temporary ?? new TemporaryData();
        FindScrewNum = findScrewNum;
    }

    // ---- the colour strategy (supplied by the level kinds) ----

    /// <summary>Places screws in the spare holes for the broom tutorial; returns them in hole order.</summary>
    public abstract List<IScrew> GuideBroom();

    /// <summary>Tells the colour strategy that a prop was used.</summary>
    public abstract void UseProp(PropType propType);

    /// <summary>Tells the colour strategy that a revive was used.</summary>
    public abstract void UseRevive();

    /// <summary>
    /// Colour for a box just filled or a starting box. <paramref name="boxDataDic"/> maps each
    /// colour shown by the other coloured boxes to the sum of their free slots; -1 when no colour is left.
    /// </summary>
    public abstract int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic);

    /// <summary>Colour for a box being opened, from the coloured boxes' colours in box order; -1 when none is left.</summary>
    public abstract int GetNewBoxColorIndex(List<int> boxColorList);

    /// <summary>The saved level text.</summary>
    public abstract override string ToString();

    // ---- the deal ----

    /// <summary>The test override: a test build with the difficulty test group switched on plays its value.</summary>
    public static int GetDifficulty(int difficulty)
        => StatusManager.IsTestMode && StatusManager.GetUseValue(TestGroupType.Difficulty)
            ? StatusManager.GetValue(TestGroupType.Difficulty)
            : difficulty;

    /// <summary>
    /// Deals boxes to colours in turn, in one shuffled order, until every screw has a box
    /// (ceil(screwNum / 3) boxes). With no colour to deal, nothing is dealt.
    /// </summary>
    protected void InitColorDic(int screwNum)
    {
        if (ColorList.Count == 0)
        {
            if (screwNum > 0) Log.Error($"Level {ModeLevel}: {screwNum} screws and no colours to deal; no box is dealt");
            return;
        }
        var order = new List<int>(ColorList);
        ExtensionMethodList.Shuffle(order, Random);
        while (screwNum > 0)
        {
            foreach (int color in order)
            {
                ColorDic[color] = ColorDic.TryGetValue(color, out int boxes) ? boxes + 1 : 1;
                screwNum -= GameConst.BoxScrewNum;
                if (screwNum <= 0) break;
            }
        }
        DifficultyData.ShowLog("AllScrewColor {0}", ColorDicText());
    }

    private string ColorDicText()
    {
        var parts = new List<string>(ColorDic.Count);
        foreach (var (color, boxes) in ColorDic)
            parts.Add(SplitUtil.IntToString(color) + SplitUtil.Level1 + SplitUtil.IntToString(boxes * GameConst.BoxScrewNum));
        return string.Join(SplitUtil.Level2, parts);
    }

    /// <summary>
    /// Gives each screw, in list order, a colour drawn from a pool of three entries per dealt
    /// box. Screws left when the pool runs dry keep -1.
    /// </summary>
    protected void InitScrewColor()
    {
        var pool = new List<int>(ScrewList.Count + GameConst.BoxScrewNum);
        foreach (var (color, boxes) in ColorDic)
            for (int i = 0; i < boxes * GameConst.BoxScrewNum; i++) pool.Add(color);
        ExtensionMethodList.Shuffle(pool, Random);
        // Each draw takes the at-th colour still in the pool, as removing it from the list would,
        // without moving the rest: a deal that grows with the screws, not with their square.
        var left = new DrawPool(pool.Count);
        for (int i = 0; i < ScrewList.Count; i++)
        {
            if (left.Count == 0)
            {
                Log.Error($"Level {ModeLevel}: no colour left for screws {i} to {ScrewList.Count - 1}; they stay without colour");
                return;
            }
            int at = Random.Range(0, left.Count);
            ScrewList[i].SetColorIndex(pool[left.Take(at)]);
        }
    }

    /// <summary>
    /// The first colours of boxes 0 and 1, once the level kind's strategy exists. Only a new
    /// level that has not had its first deal is dealt; any further call does nothing.
    /// </summary>
    public void InitNextColorData()
    {
        if (!NeedFirstDeal) return;
        NeedFirstDeal = false;
        for (int i = 0; i < GameConst.DefaultBoxNum && i < BoxList.Count; i++)
        {
            var box = BoxList[i];
            box.ColorIndex = GetNextColorIndex(i);
            box.ClearScrew();
            box.StopAni();
        }
    }

    /// <summary>
    /// Asks the strategy for the colour of box <paramref name="boxIndex"/> given the free slots
    /// of the other coloured boxes per colour, and records the answer.
    /// </summary>
    public int GetNextColorIndex(int boxIndex)
    {
        var boxDataDic = new OrderedDictionary<int, int>();
        foreach (var box in BoxList)
        {
            if (box.Index == boxIndex || box.ColorIndex < 0) continue;
            boxDataDic[box.ColorIndex] = boxDataDic.GetValueOrDefault(box.ColorIndex) + box.GetHoleRemainCount();
        }
        int color = GetNextColorIndex(boxDataDic);
        UseColor(color);
        return color;
    }

    /// <summary>Takes one box of the colour off <see cref="ColorDic"/>; -1 is ignored.</summary>
    public void UseColor(int colorIndex)
    {
        if (colorIndex == GameConst.DefaultColorIndex) return;
        if (!ColorDic.TryGetValue(colorIndex, out int boxes))
        {
            Log.Error("Color Error");
            return;
        }
        if (boxes <= 1) ColorDic.Remove(colorIndex);
        else ColorDic[colorIndex] = boxes - 1;
    }

    // ---- the tap and the box change ----

    /// <summary>
    /// One tap on a screw still on the board: into the best open box of its colour, else into
    /// the first empty hole. A screw not on the board changes nothing.
    /// </summary>
    public UserStepData ClickScrew(IScrew screwData)
    {
        var stepList = new List<StepData>();
        if (screwData == null || !screwData.State.IsInLayout())
        {
            Log.Warning($"ClickScrew: screw {screwData?.Index.ToString() ?? "none"} is not on the board ({screwData?.State}); ignored");
            return new UserStepData(stepList, StepResult.None);
        }

        var box = FindColorBox(screwData.ColorIndex);
        if (box != null)
        {
            LayoutToBox(screwData, box, stepList, out var stepResult);
            return new UserStepData(stepList, stepResult);
        }

        var hole = FindEmptyHole();
        if (hole == null) return new UserStepData(stepList, GetFailureState());

        screwData.SetState(ScrewState.Hole);
        hole.ScrewIndex = screwData.Index;
        stepList.Add(new StepData(StepType.LayoutToHole, screwData.Index, hole.Index));
        return new UserStepData(stepList, HasEmptyHole() ? StepResult.None : GetFailureState());
    }

    /// <summary>After a box's change or opening has played: releases it, then moves waiting screws.</summary>
    public List<UserStepData> UpdateBoxHole(int boxIndex)
    {
        if (boxIndex >= 0 && boxIndex < BoxList.Count) BoxList[boxIndex].StopAni();
        else Log.Warning($"UpdateBoxHole: no box {boxIndex}");
        return UpdateBoxHole();
    }

    /// <summary>
    /// Moves the screws waiting in holes (in hole order), then in the temporary area (in arrival
    /// order), into the useful boxes of their colour; ends with a failure entry when no hole is free.
    /// </summary>
    public List<UserStepData> UpdateBoxHole()
    {
        var userStepList = new List<UserStepData>();
        var groups = new Dictionary<int, List<HoleData>>();
        foreach (var hole in HoleList)
        {
            if (hole.IsEmpty()) continue;
            var screw = GetScrewData(hole.ScrewIndex);
            if (screw == null) continue;
            if (!groups.TryGetValue(screw.ColorIndex, out var group)) groups[screw.ColorIndex] = group = new List<HoleData>();
            group.Add(hole);
        }

        if (groups.Count > 0)
        {
            foreach (var box in GetUsefulBoxList())
            {
                int need = GameConst.BoxScrewNum - box.GetScrewCount();
                if (need <= 0 || !groups.TryGetValue(box.ColorIndex, out var group)) continue;
                int take = Math.Min(need, group.Count);
                var holes = group.GetRange(0, take);
                group.RemoveRange(0, take);
                if (group.Count == 0) groups.Remove(box.ColorIndex);

                var stepList = new List<StepData>(take + 1);
                var stepResult = StepResult.None;
                foreach (var hole in holes) HoleToBox(hole, box, stepList, out stepResult);
                userStepList.Add(new UserStepData(stepList, stepResult));
            }
        }

        UpdateBoxTemporary(userStepList);
        if (!HasEmptyHole()) userStepList.Add(new UserStepData(new List<StepData>(), GetFailureState()));
        return userStepList;
    }

    /// <summary>Moves screws of the temporary area into the useful boxes of their colour, in arrival order.</summary>
    public void UpdateBoxTemporary(List<UserStepData> userStepList)
    {
        if (!Temporary.HasScrew()) return;
        var boxes = GetUsefulBoxList();
        foreach (var box in boxes)
        {
            int need = GameConst.BoxScrewNum - box.GetScrewCount();
            if (need <= 0) continue;
            var taken = new List<IScrew>(need);
            foreach (int index in Temporary.ScrewList)
            {
                if (taken.Count >= need) break;
                var screw = GetScrewData(index);
                if (screw != null && screw.ColorIndex == box.ColorIndex) taken.Add(screw);
            }
            if (taken.Count == 0) continue;

            Temporary.RemoveScrew(taken);
            var stepList = new List<StepData>(taken.Count + 1);
            var stepResult = StepResult.None;
            foreach (var screw in taken) TemporaryToBox(screw, box, stepList, out stepResult);
            userStepList.Add(new UserStepData(stepList, stepResult));
        }
    }

    /// <summary>A full box's screws are collected.</summary>
    public void BoxCollectDone(BoxData boxData)
    {
        FindScrewNum += GameConst.BoxScrewNum;
        foreach (int index in boxData.ScrewIndexs)
        {
            if (index == GameConst.DefaultScrewIndex) continue;
            GetScrewData(index)?.SetState(ScrewState.Collect);
        }
    }

    // ---- internal moves ----

    /// <summary>The screw takes the box's first free slot; a move that fills the box changes it.</summary>
    protected bool ScrewToBox(IScrew screwData, BoxData boxData, int itemIndex, StepType stepType, List<StepData> stepList, out StepResult stepResult)
    {
        screwData.SetState(ScrewState.Box);
        bool isFull = boxData.AddScrew(screwData.Index, out int moveIndex);
        stepList.Add(new StepData(stepType, itemIndex, moveIndex));
        stepResult = isFull ? BoxChangeColor(boxData, stepList) : StepResult.None;
        return isFull;
    }

    protected bool LayoutToBox(IScrew screwData, BoxData boxData, List<StepData> stepList, out StepResult stepResult)
        => ScrewToBox(screwData, boxData, screwData.Index, StepType.LayoutToBox, stepList, out stepResult);

    protected bool HoleToBox(HoleData holeData, BoxData boxData, List<StepData> stepList, out StepResult stepResult)
    {
        int itemIndex = RemoveHoleScrew(holeData, out var screwData);
        if (screwData == null)
        {
            stepResult = StepResult.None;
            return false;
        }
        return ScrewToBox(screwData, boxData, itemIndex, StepType.HoleToBox, stepList, out stepResult);
    }

    /// <summary>The caller has already taken the screw out of the temporary list.</summary>
    protected bool TemporaryToBox(IScrew screwData, BoxData boxData, List<StepData> stepList, out StepResult stepResult)
        => ScrewToBox(screwData, boxData, screwData.Index, StepType.TemporaryToBox, stepList, out stepResult);

    /// <summary>Collects a full box and gives it its next colour (-1 when none is left).</summary>
    protected StepResult BoxChangeColor(BoxData boxData, List<StepData> stepList)
    {
        BoxCollectDone(boxData);
        int color = GetNextColorIndex(boxData.Index);
        boxData.ChangeColor(color);
        stepList.Add(new StepData(StepType.ChangeBox, boxData.Index, color));
        return FindScrewNum < ScrewList.Count ? StepResult.ChangeBox : StepResult.Success;
    }

    // ---- queries ----

    /// <summary>The screw at that position of the screw list; none (logged) outside it.</summary>
    public IScrew? GetScrewData(int screwIndex)
    {
        if (screwIndex >= 0 && screwIndex < ScrewList.Count) return ScrewList[screwIndex];
        Log.Error($"Level {ModeLevel}: no screw {screwIndex} among {ScrewList.Count}");
        return null;
    }

    /// <summary>The open, not animating box of the colour holding the most screws; the lower box on a tie.</summary>
    public BoxData? FindColorBox(int colorIndex)
    {
        BoxData? best = null;
        foreach (var box in BoxList)
        {
            if (box.ColorIndex < 0 || box.IsInAni || box.ColorIndex != colorIndex) continue;
            if (best == null || box.GetScrewCount() > best.GetScrewCount()) best = box;
        }
        return best;
    }

    public HoleData? FindEmptyHole()
    {
        foreach (var hole in HoleList)
            if (hole.IsEmpty()) return hole;
        return null;
    }

    public bool HasEmptyHole() => FindEmptyHole() != null;

    public bool HasHoleScrew()
    {
        foreach (var hole in HoleList)
            if (!hole.IsEmpty()) return true;
        return false;
    }

    public int GetUseHoleNum()
    {
        int n = 0;
        foreach (var hole in HoleList) if (!hole.IsEmpty()) n++;
        return n;
    }

    public int GetEmptyHoleNum() => HoleList.Count - GetUseHoleNum();

    /// <summary>A new list of the boxes that can take a screw now, in box order.</summary>
    public List<BoxData> GetUsefulBoxList()
    {
        var result = new List<BoxData>(BoxList.Count);
        foreach (var box in BoxList)
            if (box.IsUseful) result.Add(box);
        return result;
    }

    public bool HasAniBox()
    {
        foreach (var box in BoxList)
            if (box.IsInAni) return true;
        return false;
    }

    /// <summary>Full holes are a failure only while no box animates: an animating box may still take from them.</summary>
    public StepResult GetFailureState() => HasAniBox() ? StepResult.None : StepResult.Failure;

    public bool HasProgress()
    {
        foreach (var screw in ScrewList)
            if (!screw.State.IsInLayout()) return true;
        return false;
    }

    /// <summary>Collected screws over all screws, 0 to 1.</summary>
    public float GetScrewProgress() => ScrewList.Count == 0 ? 0f : (float)FindScrewNum / ScrewList.Count;
}
