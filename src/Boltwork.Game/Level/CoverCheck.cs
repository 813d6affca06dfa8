namespace Boltwork.Game;

/// <summary>
/// Whether the cover relation of a level is free of cycles: taking every exposed screw, again
/// and again, with the view's own tap test, must empty the board (colours aside). A cycle leaves
/// screws that wait for each other forever, and the level could never be won. The level's screw
/// states are put back as they were.
/// </summary>
public static class CoverCheck
{
    /// <param name="canClick">The tap test of the level's view: the level's own for blocks, the screw views' for models.</param>
    /// <param name="stranded">The screws left that wait for each other; 0 when the relation is free of cycles.</param>
    public static bool IsAcyclic(LevelData level, Func<IScrew, bool> canClick, out int stranded)
    {
        var screws = level.ScrewList;
        var states = new ScrewState[screws.Count];
        var left = new List<IScrew>(screws.Count);
        for (int i = 0; i < screws.Count; i++)
        {
            states[i] = screws[i].State;
            if (states[i].IsInLayout()) left.Add(screws[i]);
        }
        var free = new List<IScrew>();
        try
        {
            while (left.Count > 0)
            {
                free.Clear();
                foreach (var screw in left)
                    if (canClick(screw)) free.Add(screw);
                if (free.Count == 0) break;
                // Taken together after the round, so a round's test sees the board as it began.
                foreach (var screw in free) screw.SetState(ScrewState.Collect);
                left.RemoveAll(s => !s.State.IsInLayout());
            }
            stranded = left.Count;
        }
        finally
        {
            for (int i = 0; i < states.Length; i++) screws[i].SetState(states[i]);
        }
        return stranded == 0;
    }
}
