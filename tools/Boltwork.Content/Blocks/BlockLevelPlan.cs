using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Content.Blocks;

/// <summary>A screw of a block level: on block <see cref="Block"/>'s face that looks along <see cref="Facing"/>.</summary>
public sealed record BlockScrewPlan(int Block, Vector3Int Position, Vector3Int Facing)
{
    public Vector3Int Rotation => DirectConfig.GetConfigForVector(Facing)!.Angle;

    /// <summary>The grid cell in front of the screw: the neighbouring block's cell.</summary>
    public Vector3Int FrontCell => Position + Facing;
}

/// <summary>A board: its shape, where it stands and which screws (by number) hold it, hole by hole.</summary>
public sealed record BoardPlan(BoardType Type, Vector3Int Position, Vector3Int Rotation, Vector3Int TurnValue, IReadOnlyList<int> Screws);

/// <summary>
/// A block level as the content tool lays it out, before it becomes a "levelconfig_block"
/// line: blocks on the even grid, screws at block centre + facing, every screw in one block
/// and one board (a lone screw holds a one-hole board).
/// </summary>
public sealed class BlockLevelPlan
{
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required IReadOnlyList<int> Colors { get; init; }
    public required int Difficulty { get; init; }
    public required IReadOnlyList<Vector3Int> Blocks { get; init; }
    public required IReadOnlyList<BlockScrewPlan> Screws { get; init; }
    public required IReadOnlyList<BoardPlan> Boards { get; init; }
    public required Vector3 RootEuler { get; init; }
    public required float RootScale { get; init; }

    /// <summary>The level-text line: id # colours # difficulty # screws # blocks # boards # root rotation # root scale, written by the game's own records.</summary>
    public string ToLine()
    {
        var screws = Screws.Select((s, i) => new ScrewData(i, s.Position, s.Rotation)).ToList();
        var blocks = Blocks.Select((cell, b) => new BlockData(b, cell, default, screws.Where((_, i) => Screws[i].Block == b).ToList()));
        var boards = Boards.Select((board, i) => new BoardData(i, board.Position, board.Rotation, board.TurnValue, board.Screws.Select(k => screws[k]).ToList(), board.Type));
        char f = SplitUtil.GetSplitChar(SplitChar.Level5), l = SplitUtil.GetSplitChar(SplitChar.Level4);
        return string.Join(f,
            SplitUtil.IntToString(Id),
            SplitUtil.Join(Colors, SplitChar.Level1),
            SplitUtil.IntToString(Difficulty),
            string.Join(l, screws.Select(s => new TransData(s.Index, s.Position, s.Rotation).ToString())),
            string.Join(l, blocks.Select(b => b.ToString())),
            string.Join(l, boards.Select(b => b.ToString())),
            SplitUtil.Join(RootEuler, SplitChar.Level1),
            SplitUtil.FloatToString(RootScale));
    }
}
