using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>The broom tutorial's preparation, shared by both level kinds.</summary>
public abstract partial class LevelData
{
    /// <summary>
    /// Takes a few screws whose colours no open box shows off the board into the spare holes, as
    /// if tapped: from each item holding n ≥ 3 screws at most n − 2 of them, in the item's order,
    /// then up to four drawn at random into the empty holes in hole order. A level already in
    /// progress is left as it is (its holes may hold screws the player put there).
    /// </summary>
    protected List<IScrew> PlaceGuideBroomScrews<T>(IEnumerable<IReadOnlyList<T>> itemScrewLists) where T : IScrew
    {
        var result = new List<IScrew>();
        if (HasProgress())
        {
            Log.Warning($"GuideBroom: level {ModeLevel} is in progress; nothing placed");
            return result;
        }

        var boxColors = new List<int>(BoxList.Count);
        foreach (var box in BoxList)
            if (box.IsUnlocked) boxColors.Add(box.ColorIndex);

        var candidates = new List<IScrew>();
        var seen = new HashSet<IScrew>(ReferenceEqualityComparer.Instance);
        foreach (var screws in itemScrewLists)
        {
            int limit = screws.Count - 2;
            if (limit < 1) continue;
            int taken = 0;
            foreach (var screw in screws)
            {
                if (taken >= limit) break;
                if (boxColors.Contains(screw.ColorIndex)) continue;
                taken++;
                // A screw listed by two items is a candidate once.
                if (screw.State.IsInLayout() && seen.Add(screw)) candidates.Add(screw);
            }
        }

        foreach (var hole in HoleList)
        {
            if (result.Count >= GameConst.GuideBroom_ScrewNum || candidates.Count == 0) break;
            if (!hole.IsEmpty()) continue;
            int at = Random.Range(0, candidates.Count);
            var screw = candidates[at];
            candidates.RemoveAt(at);
            screw.SetState(ScrewState.Hole);
            hole.AddScrew(screw.Index);
            result.Add(screw);
        }
        return result;
    }
}
