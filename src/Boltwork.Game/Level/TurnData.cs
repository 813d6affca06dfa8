using Boltwork.Engine;
namespace Boltwork.Game;

/// <summary>
/// One turn entry of a board shape: where the board's piece node sits and how it is turned,
/// and how many turn steps and flips the entry allows.
/// </summary>
public sealed class TurnData : TransData
{
    public TurnType Type { get; }
    /// <summary>Carried in the table; no rule reads it.</summary>
    public int Value { get; }

    public TurnData(int index, Vector3Int position, Vector3Int rotation, TurnType type, int value)
        : base(index, position, rotation)
    {
        Type = type;
        Value = value;
    }

    /// <summary>(turn steps, flips) of the entry's type.</summary>
    public Vector2Int GetTurnValue() => Type switch
    {
        TurnType.Two_2_1 => new Vector2Int(2, 1),
        TurnType.Four_4_1 => new Vector2Int(4, 1),
        TurnType.Eight_4_2 => new Vector2Int(4, 2),
        _ => new Vector2Int(1, 1),
    };

    /// <summary>Takes off the piece offset and undoes the piece rotation.</summary>
    public Vector3Int RecoverPos(Vector3Int pos) => DirectConfig.RecoverPos(pos - Position, Rotation);

    /// <summary>Undoes the piece rotation of a direction (a direction is not offset).</summary>
    public Vector3Int RecoverAxis(Vector3Int axis) => DirectConfig.RecoverPos(axis, Rotation);
}
