namespace Boltwork.Game;

// The named colour-choice modes of the older next-colour plans. Nothing interprets them; the
// model enumeration starts with None, so each other member is one higher than the block one.

public enum NextColorMode
{
    Random = 0,
    Hide = 1,
    Out_Max = 2,
    Show_2_Out_1 = 3,
    AM_Show_2_Out_1 = 4,
    Show = 5,
    Show_Max = 6,
    Show_1 = 7,
    AM_1 = 8,
    Show_AM2 = 9,
    Show_AL2 = 10,
    Show_AL3 = 11,
    Show_4T5_2 = 12,
    Show_Hole_Max = 13,
}

public enum ModelNextColorMode
{
    None = 0,
    Random = 1,
    Hide = 2,
    Out_Max = 3,
    Show_2_Out_1 = 4,
    AM_Show_2_Out_1 = 5,
    Show = 6,
    Show_Max = 7,
    Show_1 = 8,
    AM_1 = 9,
    Show_AM2 = 10,
    Show_AL2 = 11,
    Show_AL3 = 12,
    Show_4T5_2 = 13,
    Show_Hole_Max = 14,
}
