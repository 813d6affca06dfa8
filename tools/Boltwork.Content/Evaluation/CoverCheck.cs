using Boltwork.Game;

namespace Boltwork.Content.Evaluation;

/// <summary>
/// Whether the cover relation of a level is free of cycles: taking every exposed screw, again
/// and again, with the view's own tap test, must empty the board (colours aside). A cycle
/// leaves screws that wait for each other forever.
/// </summary>
public static class CoverCheck
{
    public static bool IsAcyclic(PlayableLevel playable, out int stranded)
    {
        var level = playable.Level;
        var left = level.ScrewList.Where(s => s.State.IsInLayout()).ToList();
        var states = level.ScrewList.Select(s => s.State).ToList();
        while (true)
        {
            var free = left.Where(playable.CanClick).ToList();
            if (free.Count == 0) break;
            foreach (var s in free) s.SetState(ScrewState.Collect);
            left.RemoveAll(s => !s.State.IsInLayout());
        }
        stranded = left.Count;
        for (int i = 0; i < states.Count; i++) level.ScrewList[i].SetState(states[i]);
        return stranded == 0;
    }
}
