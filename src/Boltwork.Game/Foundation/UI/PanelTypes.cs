namespace Boltwork.Game;

/// <summary>How a popup comes on screen.</summary>
public enum PanelShowType
{
    None = 0,
    InOutBack = 1,
    Largen = 2,
    Spread = 3,
    Fade = 4,
    FastPop = 5,
    BottomMove = 6,
    LeftMove = 7,
}

/// <summary>How a popup leaves the screen. The numbers differ from <see cref="PanelShowType"/> from BottomMove on (there is no closing FastPop).</summary>
public enum PanelCloseType
{
    None = 0,
    InOutBack = 1,
    Largen = 2,
    Spread = 3,
    Fade = 4,
    BottomMove = 5,
    LeftMove = 6,
    Special = 7,
}

/// <summary>Whether a popup is a dialog or a panel; descriptive only.</summary>
public enum UIType
{
    Dialog = 0,
    Panel = 1,
}
