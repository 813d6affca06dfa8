using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>The props (extra box, drill, magnet, broom, hammer) on the level state.</summary>
public abstract partial class LevelData
{
    /// <summary>The first locked box, or -1 when none is locked.</summary>
    public int GetVideoBoxIndex()
    {
        foreach (var box in BoxList)
            if (box.IsLocked) return box.Index;
        return -1;
    }

    /// <summary>
    /// Opens a locked box with a new colour (-1 when none is left); it animates until the
    /// controller has played the opening and calls <see cref="UpdateBoxHole(int)"/>.
    /// </summary>
    public bool AddBox(int index)
    {
        if (index < 0 || index >= BoxList.Count || !BoxList[index].IsLocked) return false;
        BoxList[index].ChangeColor(GetNewBoxColorIndex());
        return true;
    }

    /// <summary>Asks the strategy for the colour of a box being opened, and records it.</summary>
    public int GetNewBoxColorIndex()
    {
        var boxColorList = new List<int>(BoxList.Count);
        foreach (var box in BoxList)
            if (box.ColorIndex >= 0) boxColorList.Add(box.ColorIndex);
        int color = GetNewBoxColorIndex(boxColorList);
        UseColor(color);
        return color;
    }

    public bool CheckCanCreateHole() => HoleList.Count < GameConst.MaxHoleNum;

    /// <summary>The drill: one more empty hole, numbered after the others.</summary>
    public bool CreateHole(out HoleData? holeData)
    {
        holeData = null;
        if (!CheckCanCreateHole()) return false;
        holeData = new HoleData(HoleList.Count);
        HoleList.Add(holeData);
        return true;
    }

    public bool CheckCanUseMagnet() => GetUsefulBoxList().Count > 0;

    /// <summary>
    /// The magnet: each useful box, in box order, pulls random screws of its colour off the
    /// board (covered ones too) until it is full; one entry per box that had room.
    /// </summary>
    public bool UseMagnet(out List<UserStepData> userStepList)
    {
        userStepList = new List<UserStepData>();
        var boxes = GetUsefulBoxList();
        if (boxes.Count == 0) return false;
        foreach (var box in boxes)
        {
            int need = GameConst.BoxScrewNum - box.GetScrewCount();
            if (need <= 0) continue;
            var stepList = new List<StepData>(need + 1);
            var stepResult = StepResult.None;
            foreach (var screw in GetMagnetScrewList(box.ColorIndex, need))
                LayoutToBox(screw, box, stepList, out stepResult);
            userStepList.Add(new UserStepData(stepList, stepResult));
        }
        return true;
    }

    /// <summary>Up to <paramref name="count"/> screws of the colour still on the board, drawn at random.</summary>
    public List<IScrew> GetMagnetScrewList(int colorIndex, int count)
    {
        var candidates = new List<IScrew>();
        foreach (var screw in ScrewList)
            if (screw.State.IsInLayout() && screw.ColorIndex == colorIndex) candidates.Add(screw);
        var result = new List<IScrew>(Math.Max(0, count));
        for (int i = 0; i < count && candidates.Count > 0; i++)
        {
            int at = Random.Range(0, candidates.Count);
            result.Add(candidates[at]);
            candidates.RemoveAt(at);
        }
        return result;
    }

    public bool CheckCanUseBroom() => HasHoleScrew();

    /// <summary>The broom: every screw in a hole, in hole order, goes to the temporary area.</summary>
    public bool UseBroom(out UserStepData? userStepData)
    {
        userStepData = null;
        if (!HasHoleScrew()) return false;
        var stepList = new List<StepData>();
        foreach (var hole in HoleList)
        {
            if (hole.IsEmpty()) continue;
            int itemIndex = RemoveHoleScrew(hole, out var screw);
            if (screw != null) ScrewToTemporary(screw, itemIndex, StepType.HoleToTemporary, stepList);
        }
        userStepData = new UserStepData(stepList, StepResult.Temporary);
        return true;
    }

    /// <summary>Empties the hole; returns hole × 10000 + screw.</summary>
    public int RemoveHoleScrew(HoleData holeData, out IScrew? screwData)
    {
        int screwIndex = holeData.ScrewIndex;
        screwData = screwIndex == GameConst.DefaultScrewIndex ? null : GetScrewData(screwIndex);
        holeData.ClearScrew();
        return holeData.Index * 10000 + screwIndex;
    }

    /// <summary>The screw joins the end of the temporary area.</summary>
    public void ScrewToTemporary(IScrew screwData, int itemIndex, StepType stepType, List<StepData> stepList)
    {
        screwData.SetState(ScrewState.Temporary);
        Temporary.AddScrew(screwData.Index);
        stepList.Add(new StepData(stepType, itemIndex, 0));
    }

    /// <summary>
    /// The hammer on the screws of the hit block or part still on the board: the useful boxes
    /// take what they need of their colours, the rest goes to the temporary area. Changes the given list.
    /// </summary>
    public List<UserStepData> UseHammer(List<IScrew> allList)
    {
        var userStepList = new List<UserStepData>();
        if (allList.RemoveAll(s => s == null || !s.State.IsInLayout()) > 0)
            Log.Warning("UseHammer: screws not on the board were left out");

        foreach (var box in GetUsefulBoxList())
        {
            int need = GameConst.BoxScrewNum - box.GetScrewCount();
            if (need <= 0) continue;
            var taken = new List<IScrew>(need);
            foreach (var screw in allList)
            {
                if (taken.Count >= need) break;
                if (screw.ColorIndex == box.ColorIndex) taken.Add(screw);
            }
            if (taken.Count == 0) continue;
            foreach (var screw in taken) allList.Remove(screw);
            var stepList = new List<StepData>(taken.Count + 1);
            var stepResult = StepResult.None;
            foreach (var screw in taken) LayoutToBox(screw, box, stepList, out stepResult);
            userStepList.Add(new UserStepData(stepList, stepResult));
        }

        if (allList.Count > 0)
        {
            var stepList = new List<StepData>(allList.Count);
            foreach (var screw in allList) ScrewToTemporary(screw, screw.Index, StepType.LayoutToTemporary, stepList);
            userStepList.Add(new UserStepData(stepList, StepResult.Temporary));
        }
        return userStepList;
    }
}
