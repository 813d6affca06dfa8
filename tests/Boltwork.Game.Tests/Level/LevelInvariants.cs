namespace Boltwork.Game.Tests.Level;

/// <summary>
/// What must hold of a level after every script: the box and hole counts in range, boxes filled
/// from their first slot with screws of their colour and never left full, every screw named by
/// exactly the place its state says, the collected count and the colour map agreeing. Random
/// playthroughs and the fuzzing of level texts check it after each script.
/// </summary>
internal static class LevelInvariants
{
    /// <summary>The first broken invariant, or none.</summary>
    public static string? FindFault(LevelData level)
    {
        if (level.BoxList.Count != GameConst.MaxBoxNum) return $"{level.BoxList.Count} boxes";
        if (level.HoleList.Count is < GameConst.DefaultHoleNum or > GameConst.MaxHoleNum) return $"{level.HoleList.Count} holes";
        var places = new Dictionary<int, List<string>>();
        void Name(int screw, string place)
        {
            if (screw < 0 || screw >= level.ScrewList.Count) throw new InvalidOperationException($"{place} names screw {screw}");
            if (!places.TryGetValue(screw, out var list)) places[screw] = list = new List<string>();
            list.Add(place);
        }
        for (int i = 0; i < level.BoxList.Count; i++)
        {
            var box = level.BoxList[i];
            if (box.Index != i) return $"box {i} has index {box.Index}";
            if (i < GameConst.DefaultBoxNum && box.IsLocked) return $"box {i} locked";
            int filled = box.ScrewIndexs.TakeWhile(s => s != -1).Count();
            if (box.ScrewIndexs.Skip(filled).Any(s => s != -1)) return $"box {i} slots are not a prefix: {box}";
            if (filled >= GameConst.BoxScrewNum) return $"box {i} left full: {box}";
            if (filled > 0 && box.ColorIndex < 0) return $"box {i} without colour holds screws: {box}";
            foreach (var s in box.ScrewIndexs.Take(filled))
            {
                Name(s, "box");
                if (level.ScrewList[s].ColorIndex != box.ColorIndex) return $"screw {s} of colour {level.ScrewList[s].ColorIndex} in box {box}";
            }
        }
        for (int i = 0; i < level.HoleList.Count; i++)
        {
            if (level.HoleList[i].Index != i) return $"hole {i} has index {level.HoleList[i].Index}";
            if (!level.HoleList[i].IsEmpty()) Name(level.HoleList[i].ScrewIndex, "hole");
        }
        foreach (var s in level.Temporary.ScrewList) Name(s, "temporary");

        foreach (var screw in level.ScrewList)
        {
            var named = places.GetValueOrDefault(screw.Index) ?? new List<string>();
            string? expected = screw.State switch
            {
                ScrewState.Hole => "hole", ScrewState.Box => "box", ScrewState.Temporary => "temporary", _ => null,
            };
            if (expected == null ? named.Count != 0 : named.Count != 1 || named[0] != expected)
                return $"screw {screw.Index} in state {screw.State} is named by [{string.Join(", ", named)}]";
        }
        int collected = level.ScrewList.Count(s => s.State == ScrewState.Collect);
        if (level.FindScrewNum != collected) return $"FindScrewNum {level.FindScrewNum}, collected {collected}";
        if (level.ColorDic.Values.Any(v => v < 1)) return "a colour with no box left stays in the colour map";
        return null;
    }
}
