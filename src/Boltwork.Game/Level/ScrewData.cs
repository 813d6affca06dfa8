using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>A screw of a block level.</summary>
public sealed class ScrewData : TransData, IScrew
{
    public int ColorIndex { get; private set; }
    public ScrewState State { get; private set; }
    /// <summary>The board the screw holds, or none.</summary>
    public BoardData? Board { get; private set; }
    /// <summary>The block the screw is driven into, or none.</summary>
    public BlockData? Block { get; private set; }

    public ScrewData(int index, Vector3Int position, Vector3Int rotation)
        : this(index, position, rotation, GameConst.DefaultColorIndex, ScrewState.None) { }

    public ScrewData(int index, Vector3Int position, Vector3Int rotation, int colorIndex, ScrewState state)
        : base(index, position, rotation)
    {
        ColorIndex = colorIndex;
        State = state;
    }

    public void InitSetBlock(BlockData block) => Block = block;
    public void InitSetBoard(BoardData board) => Board = board;

    public void SetColorIndex(int colorIndex) => ColorIndex = colorIndex;
    public void SetState(ScrewState state) => State = state;

    /// <summary>The shell of the grid the screw's block sits in; 0 for a screw without a block.</summary>
    public int GetLayer()
    {
        if (Block == null)
        {
            Log.Warning($"ScrewData {Index}: no block, layer 0");
            return 0;
        }
        var p = Block.Position;
        long m = Math.Max(Math.Abs((long)p.X), Math.Max(Math.Abs((long)p.Y), Math.Abs((long)p.Z)));
        return (int)((m + 1) / 2);
    }

    /// <summary>
    /// The cell in front of the screw: its position plus the vector of the direction it faces.
    /// False (and its own position) when its rotation is none of the six direction angles.
    /// </summary>
    public bool GetUpBlockPos(out Vector3Int cell)
    {
        var facing = DirectConfig.GetConfigForRotation(Rotation);
        cell = facing == null ? Position : Position + facing.Vector;
        return facing != null;
    }

    /// <summary>The save form: transform ";" colour ";" state.</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level3);
        return base.ToString() + c + SplitUtil.IntToString(ColorIndex) + c + SplitUtil.IntToString((int)State);
    }

    /// <summary>The level-text form: the transform alone.</summary>
    public static ScrewData? GetConfig(string? configStr)
    {
        if (!TransData.GetConfig(configStr, out int index, out var position, out var rotation)) return null;
        return new ScrewData(index, position, rotation);
    }

    /// <summary>The save form; none on any defect.</summary>
    public static ScrewData? GetData(string? configStr)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level3, true);
        if (parts.Length != 3) return null;
        if (!TransData.GetConfig(parts[0], out int index, out var position, out var rotation)) return null;
        if (!SplitUtil.IntParse(parts[1], out int color) || !SplitUtil.IntParse(parts[2], out int state)) return null;
        return new ScrewData(index, position, rotation, color, (ScrewState)state);
    }
}
