/*
 * Lets the console play a block level through the rules that LevelPlayback drives. TryLoad finds
 * the level's line in a table, has it validated and wraps the result; playback then asks the
 * subject which screws can be tapped and which screws a hammer takes. With resume on, Resume swaps
 * the level after each action, so a player built on the earlier level must be rebuilt from Level.
 */
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>A block level on the console: the exposure of the block view is the level's own test.</summary>
internal sealed class BlockPlaySubject : PlaySubject
{
    private readonly IRandomSource m_Random;
    private BlockLevelData m_Level;

    public BlockPlaySubject(BlockLevelData level, IRandomSource random)
    {
        m_Level = level;
        m_Random = random;
    }

    public override LevelData Level => m_Level;

    /// <summary>
    /// Playback prints the cover after a refused tap, so a blocked screw names the block that
    /// IsShowState reports, or "nothing" when it reports none.
    /// </summary>
    public override bool CanClick(IScrew screw, out string cover)
    {
        cover = "";
        if (screw is not ScrewData blockScrew) return false;
        if (m_Level.IsShowState(blockScrew, out var up)) return true;
        cover = up != null ? $"block {up.Index}" : "nothing";
        return false;
    }

    /// <summary>
    /// An index outside the block list gives null, which playback prints as "no such item".
    /// </summary>
    public override IReadOnlyList<IScrew>? ItemScrews(int item)
        => item >= 0 && item < m_Level.BlockList.Count ? m_Level.BlockList[item].ScrewList : null;

    public override string Describe()
        => $"block level {m_Level.ModeLevel}: {m_Level.ScrewList.Count} screws, {m_Level.BlockList.Count} block(s), {m_Level.BoardList.Count} board(s), " +
           $"difficulty {m_Level.Difficulty}{(m_Level.IsNewDifficulty ? " (new scale)" : "")}";

    public override bool Resume(string saveText, TextWriter output)
    {
        if (!LevelValidator.TryLoadBlockSave(saveText, out var level, out var reason, m_Random))
        {
            output.WriteLine($"-- resume refused: {reason}");
            return false;
        }
        // Assigned only after the save was accepted, so a refused save leaves the current level in
        // place.
        m_Level = level!;
        return true;
    }

    /// <summary>The block level of a table line by id, read for play; false (reason printed) when it is missing or refused.</summary>
    public static bool TryLoad(string table, int id, int difficulty, bool isNewDifficulty, IRandomSource random, TextWriter output,
        out BlockPlaySubject? subject)
    {
        subject = null;
        // A line whose id cannot be read yields null, which equals no id, so the search passes
        // over it.
        var line = LevelPlayback.FindLine(table, id, l => BlockLevelData.GetLevelID(l, out int i) ? i : null);
        if (line == null)
        {
            output.WriteLine($"no block level {id} in the table");
            return false;
        }
        if (!LevelValidator.TryLoadBlockLevel(line, difficulty, isNewDifficulty, out var level, out var reason, random))
        {
            output.WriteLine($"block level {id} refused: {reason}");
            return false;
        }
        subject = new BlockPlaySubject(level!, random);
        return true;
    }
}
