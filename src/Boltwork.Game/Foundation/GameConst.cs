namespace Boltwork.Game;

/// <summary>
/// The game's shared constants. Holds for now the values of boxes, holes and screws that the
/// level rules use; the rest of the shared constants join this class.
/// </summary>
public static partial class GameConst
{
    /// <summary>Screws one box holds.</summary>
    public const int BoxScrewNum = 3;
    /// <summary>Boxes open at the start of a level.</summary>
    public const int DefaultBoxNum = 2;
    /// <summary>Boxes in all.</summary>
    public const int MaxBoxNum = 4;
    /// <summary>Spare holes at the start of a level.</summary>
    public const int DefaultHoleNum = 5;
    /// <summary>Spare holes at most (with the drill).</summary>
    public const int MaxHoleNum = 8;
    /// <summary>No screw.</summary>
    public const int DefaultScrewIndex = -1;
    /// <summary>No colour.</summary>
    public const int DefaultColorIndex = -1;
    /// <summary>The colour mark of a locked box.</summary>
    public const int VideoColorIndex = -2;
}
