namespace Boltwork.Game;

/// <summary>
/// The tutorials: the first level's, and one per prop named after its <see cref="PropType"/>
/// (the name is how a tutorial finds its prop and how its "done" flag is saved).
/// </summary>
public enum GuideType
{
    First = 0,
    Drill = 1,
    Magnet = 2,
    Broom = 3,
    Hammer = 4,
}
