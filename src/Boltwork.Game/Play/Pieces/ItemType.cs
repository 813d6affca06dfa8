namespace Boltwork.Game;

/// <summary>What a piece of a block level shows.</summary>
public enum ItemType
{
    None = 0,
    Block = 1,
    Board = 2,
    Screw = 3,
}
