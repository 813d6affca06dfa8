namespace Boltwork.Game;

/// <summary>The five props. Only Drill, Broom, Hammer and Magnet are stocked; the extra box is bought and used at once.</summary>
public enum PropType
{
    AddBox = 0,
    Drill = 1,
    Magnet = 2,
    Broom = 3,
    Hammer = 4,
}

/// <summary>The physics mode of a model: none, free parts, or parts that swing on their last screw.</summary>
public enum PhysicalState
{
    None = 0,
    Yes = 1,
    Spin = 2,
}
