namespace Boltwork.Game;

/// <summary>
/// One move of a screw, or the change of a full box. Codes: box = MoveIndex / 10, slot =
/// MoveIndex % 10; hole = ItemIndex / 10000, screw = ItemIndex % 10000.
/// </summary>
public sealed class StepData
{
    public StepType Type { get; }
    public int ItemIndex { get; }
    public int MoveIndex { get; }
    public bool IsLastScrew { get; set; }

    public StepData(StepType type, int itemIndex, int moveIndex)
    {
        Type = type;
        ItemIndex = itemIndex;
        MoveIndex = moveIndex;
    }

    public void SetIsLastScrew() => IsLastScrew = true;

    public override string ToString()
        => $"StepType: {Type}, ItemIndex: {ItemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
           $"MoveIndex: {MoveIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}, IsLast: {(IsLastScrew ? "True" : "False")}";
}
