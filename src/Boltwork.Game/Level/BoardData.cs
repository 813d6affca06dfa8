using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>A board of a block level: a shape turned on the grid, held by screws.</summary>
public sealed class BoardData : TransData
{
    /// <summary>x: the turn entry of the shape; y: turn steps about the vertical axis; z: flips.</summary>
    public Vector3Int TurnValue { get; }
    public List<ScrewData> ScrewList { get; }
    /// <summary>The shape's entry, or none for a shape number that has none.</summary>
    public BoardConfig? Config { get; }
    /// <summary>The shape number as read, kept so the text writes back what it read.</summary>
    public BoardType Type { get; }

    public BoardData(int index, Vector3Int position, Vector3Int rotation, Vector3Int turnValue, List<ScrewData> screwList, BoardType type)
        : base(index, position, rotation)
    {
        TurnValue = turnValue;
        ScrewList = screwList;
        Type = type;
        Config = BoardConfig.GetConfig(type);
        foreach (var screw in screwList) screw.InitSetBoard(this);
    }

    public FreezeState GetFreezeState() => GetFreezeState(ScrewList, canHang: true);

    /// <summary>
    /// The hinge at the last screw, in the frame of the board's piece node: Position is the
    /// point, Rotation the axis as a vector. The start value (-1, zero, up) when there is no
    /// last screw or the board's data cannot place one.
    /// </summary>
    public TransData GetJointData()
    {
        var start = new TransData(-1, default, new Vector3Int(0, 1, 0));
        var screw = ItemData.GetLastScrew(ScrewList);
        if (screw == null) return start;
        if (Config == null)
        {
            Log.Warning($"BoardData {Index}: shape {(int)Type} has no config, no hinge");
            return start;
        }
        var facing = DirectConfig.GetConfigForRotation(Rotation);
        var screwFacing = DirectConfig.GetConfigForRotation(screw.Rotation);
        if (facing == null || screwFacing == null)
        {
            Log.Warning($"BoardData {Index}: rotation {Rotation} or screw {screw.Index} rotation {screw.Rotation} is no grid direction, no hinge");
            return start;
        }
        var turn = Config.GetTurnData(TurnValue, out var stateRotation);
        if (turn == null) return start;

        var p = screw.Position - Position;
        p = DirectConfig.RecoverPos(p, facing.Angle);
        p = DirectConfig.RecoverPos(p, stateRotation);
        p = turn.RecoverPos(p);

        var a = screwFacing.Vector;
        a = DirectConfig.RecoverPos(a, facing.Angle);
        a = DirectConfig.RecoverPos(a, stateRotation);
        a = turn.RecoverAxis(a);
        return new TransData(-1, p, a);
    }

    /// <summary>
    /// Places the board view's two nodes: the piece node at the turn entry, the turn node by
    /// the state rotation. Without a config or turn entry both are left as they are.
    /// </summary>
    public void SetTurnTrans(IPose turnTrans, IPose stateTrans)
    {
        if (Config == null)
        {
            Log.Warning($"BoardData {Index}: shape {(int)Type} has no config, view left unturned");
            return;
        }
        var turn = Config.GetTurnData(TurnValue, out var stateRotation);
        if (turn == null) return;
        stateTrans.LocalPosition = ToVector3(turn.Position);
        stateTrans.LocalEulerAngles = ToVector3(turn.Rotation);
        turnTrans.LocalPosition = System.Numerics.Vector3.Zero;
        turnTrans.LocalEulerAngles = ToVector3(stateRotation);
    }

    /// <summary>transform ";" TurnValue x_y_z ";" screw indices ";" shape number</summary>
    public override string ToString()
    {
        char c = SplitUtil.GetSplitChar(SplitChar.Level3);
        return base.ToString() + c + SplitUtil.Join(TurnValue, SplitChar.Level1) + c + ItemData.ToString(ScrewList) + c + SplitUtil.IntToString((int)Type);
    }

    /// <summary>Level text and save alike; none on any defect.</summary>
    public static BoardData? GetConfig(string? configStr, IReadOnlyList<ScrewData> allList)
    {
        if (string.IsNullOrEmpty(configStr)) return null;
        var parts = SplitUtil.Split(configStr, SplitChar.Level3, false);
        if (parts.Length != 4) return null;
        if (!TransData.GetConfig(parts[0], out int index, out var position, out var rotation)) return null;
        if (!SplitUtil.Split(parts[1], out Vector3Int turnValue, SplitChar.Level1)) return null;
        if (!ItemData.GetList(parts[2], allList, out var screws)) return null;
        if (!SplitUtil.IntParse(parts[3], out int type)) return null;
        return new BoardData(index, position, rotation, turnValue, screws, (BoardType)type);
    }
}
