namespace Boltwork.Game;

/// <summary>
/// Separator levels of the text codec, innermost first: a saved map of counts is
/// "key_value,key_value" (pairs at Level1, entries at Level2).
/// </summary>
public enum SplitChar
{
    Level1 = 0, // '_'
    Level2 = 1, // ','
    Level3 = 2, // ';'
    Level4 = 3, // '|'
    Level5 = 4, // '#'
    Level6 = 5, // '&'
    Level7 = 6, // '$'
    Level8 = 7, // '@'
}
