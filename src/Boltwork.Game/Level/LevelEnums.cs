namespace Boltwork.Game;

/// <summary>The two kinds of level.</summary>
public enum GameMode
{
    /// <summary>Blocks and boards on an integer grid.</summary>
    BlockType = 0,
    /// <summary>The parts of a 3D model.</summary>
    ModelType = 1,
}

/// <summary>Where a screw is.</summary>
public enum ScrewState
{
    /// <summary>Still in the layout, on its block, board or part.</summary>
    None = 0,
    Hole = 1,
    Temporary = 2,
    Box = 3,
    Collect = 4,
}

/// <summary>Physical state of a block, board or model part.</summary>
public enum FreezeState
{
    /// <summary>Held fast.</summary>
    Freeze_All = 0,
    /// <summary>Hangs on a hinge at its last screw.</summary>
    Freeze_Pos = 1,
    /// <summary>Falls free.</summary>
    Freedom = 2,
}

/// <summary>The six grid directions, and none.</summary>
public enum DirectType
{
    None = 0,
    Right = 1,
    Left = 2,
    Up = 3,
    Down = 4,
    Forward = 5,
    Back = 6,
}

/// <summary>A signed grid axis: the sign is the direction along the axis.</summary>
public enum AxisType
{
    _Z = -3,
    _Y = -2,
    _X = -1,
    None = 0,
    X = 1,
    Y = 2,
    Z = 3,
}

/// <summary>How many turn steps and flips a board's turn entry allows.</summary>
public enum TurnType
{
    One_1_1 = 0,
    Two_2_1 = 1,
    Four_4_1 = 2,
    Eight_4_2 = 3,
}

/// <summary>The board shapes.</summary>
public enum BoardType
{
    Board_1 = 0,
    Board_2_0 = 1,
    Board_2_1 = 2,
    Board_2_2 = 3,
    Board_3_0 = 4,
    Board_3_1 = 5,
    Board_3_2 = 6,
    Board_4_0 = 7,
    Board_4_1 = 8,
    Board_4_2 = 9,
    Board_4_3 = 10,
    Board_4_4 = 11,
    Board_5_0 = 12,
}

/// <summary>One move of a script.</summary>
public enum StepType
{
    /// <summary>Board to a spare hole: screw index, hole index.</summary>
    LayoutToHole = 0,
    /// <summary>Board to a box: screw index, box × 10 + slot.</summary>
    LayoutToBox = 1,
    /// <summary>Hole to a box: hole × 10000 + screw, box × 10 + slot.</summary>
    HoleToBox = 2,
    /// <summary>Board to the temporary area: screw index, 0.</summary>
    LayoutToTemporary = 3,
    /// <summary>Hole to the temporary area: hole × 10000 + screw, 0.</summary>
    HoleToTemporary = 4,
    /// <summary>Temporary area to a box: screw index, box × 10 + slot.</summary>
    TemporaryToBox = 5,
    /// <summary>A full box is collected: box index, its new colour (-1 when none is left).</summary>
    ChangeBox = 6,
}

/// <summary>The outcome of one action, read after its script has played.</summary>
public enum StepResult
{
    None = 0,
    ChangeBox = 1,
    Temporary = 2,
    Failure = 3,
    Success = 4,
}
