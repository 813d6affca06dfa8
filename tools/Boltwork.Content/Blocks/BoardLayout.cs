/*
 * Turns a level's screws into boards in two passes. Place first walks the screws in order and, by
 * random draw, gives some a multi-hole board chosen from what Placements finds, adding the
 * mirrored board in the same step so the layout stays symmetric in x. Both methods share the
 * lookup from position and facing to screw number and the set of free screws, which shrinks as
 * boards are placed. The second pass gives each remaining screw a one-hole board, so a screw ends
 * up in exactly one board.
 */
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Blocks;

/// <summary>
/// Gathers screws under boards: runs of screws on neighbouring faces that look the same way
/// share a multi-hole board of one of the 13 shapes where its holes match them exactly, a
/// board and its mirror twin together; every other screw holds a one-hole board of its own.
/// </summary>
public static class BoardLayout
{
    private static readonly Vector3Int[] s_Rotations = DirectConfig.ConfigList.Where(d => d.Type != DirectType.None).Select(d => d.Angle).ToArray();

    public static List<BoardPlan> Place(IReadOnlyList<BlockScrewPlan> screws, Func<BlockScrewPlan, bool> canShare, double share, SeededRandom rng)
    {
        // Keyed by position and facing, because holes and mirror twins are found by where they lie
        // and look; if two screws had the same key, the later number would win.
        var at = new Dictionary<(Vector3Int, Vector3Int), int>();
        for (int i = 0; i < screws.Count; i++) at[(screws[i].Position, screws[i].Facing)] = i;
        var free = new HashSet<int>(Enumerable.Range(0, screws.Count).Where(i => canShare(screws[i])));
        var boards = new List<BoardPlan>();
        var taken = new HashSet<int>();

        for (int s = 0; s < screws.Count; s++)
        {
            // The draw is made only for screws still free, so each board placed also shifts which
            // random numbers later screws get; reordering these tests changes the layout a seed
            // gives.
            if (!free.Contains(s) || rng.NextDouble() >= share) continue;
            var placements = Placements(screws[s], at, free);
            if (placements.Count == 0) continue;
            var pick = placements[rng.Range(0, placements.Count)];
            var twinHoles = pick.Screws.Select(i => Mirror(screws[i])).ToList();
            // The mirrored holes must all be free screws too, or the pick is dropped and the screw
            // stays free for a later anchor.
            if (twinHoles.Any(h => !at.TryGetValue(h, out int t) || !free.Contains(t))) continue;
            var twinSet = twinHoles.Select(h => at[h]).ToHashSet();
            // A partial overlap would put one screw in two boards: holes at x = 0 and 2 mirror to
            // 0 and -2, sharing the screw at 0. Holes at -2, 0 and 2 mirror onto themselves and
            // need no twin.
            if (!twinSet.SetEquals(pick.Screws) && twinSet.Overlaps(pick.Screws)) continue;
            BoardPlan? twin = null;
            if (!twinSet.SetEquals(pick.Screws))
            {
                // The same board type is preferred for the twin; failing that, another type
                // covering the same screws will do.
                twin = Placements(screws[at[twinHoles[0]]], at, free).FirstOrDefault(p => p.Type == pick.Type && p.Screws.ToHashSet().SetEquals(twinSet))
                    ?? Placements(screws[at[twinHoles[0]]], at, free).FirstOrDefault(p => p.Screws.ToHashSet().SetEquals(twinSet));
                if (twin == null) continue;
            }
            foreach (var board in twin == null ? new[] { pick } : new[] { pick, twin })
            {
                boards.Add(board);
                foreach (int i in board.Screws) { free.Remove(i); taken.Add(i); }
            }
        }
        for (int s = 0; s < screws.Count; s++)
            if (!taken.Contains(s)) boards.Add(new BoardPlan(BoardType.Board_1, screws[s].Position, screws[s].Rotation, default, new[] { s }));
        // boards listed in the order of their first screw, so the level reads front to back
        return boards.OrderBy(b => b.Screws.Min()).ToList();
    }

    private static (Vector3Int, Vector3Int) Mirror(BlockScrewPlan s)
        => (new Vector3Int(-s.Position.X, s.Position.Y, s.Position.Z), new Vector3Int(-s.Facing.X, s.Facing.Y, s.Facing.Z));

    /// <summary>Every multi-hole board whose anchor is the screw and whose holes are all free screws, one per set of screws.</summary>
    public static List<BoardPlan> Placements(BlockScrewPlan anchor, Dictionary<(Vector3Int, Vector3Int), int> at, HashSet<int> free)
    {
        var result = new List<BoardPlan>();
        var seen = new HashSet<string>();
        foreach (var config in BoardConfig.ConfigList)
        {
            if (config.Type == BoardType.Board_1) continue;
            foreach (var rotation in s_Rotations)
                for (int e = 0; e < config.TurnList.Count; e++)
                {
                    var steps = config.TurnList[e].GetTurnValue();
                    for (int y = 0; y < steps.X; y++)
                        for (int z = 0; z < steps.Y; z++)
                        {
                            var turn = new Vector3Int(e, y, z);
                            var holes = BoardHoleLayout.GetPlacedHoles(config.Type, anchor.Position, rotation, turn);
                            if (holes == null) continue;
                            var list = new List<int>();
                            foreach (var h in holes)
                            {
                                if (!at.TryGetValue((h.Position, h.Facing), out int i) || !free.Contains(i)) { list = null; break; }
                                list.Add(i);
                            }
                            // Two holes landing on one screw rule the placement out.
                            if (list == null || list.Distinct().Count() != list.Count) continue;
                            string key = string.Join(",", list.OrderBy(i => i));
                            // The sorted numbers make the key independent of hole order, while the
                            // list itself keeps that order for the plan. The type is part of the
                            // key, so one set of screws can appear once for each type that fits
                            // it.
                            if (seen.Add(key + "/" + (int)config.Type)) result.Add(new BoardPlan(config.Type, anchor.Position, rotation, turn, list));
                        }
                }
        }
        return result;
    }
}
