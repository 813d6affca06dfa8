namespace Boltwork.Game;

/// <summary>The kinds of weekly tasks, each fed by the subsystem that observes it.</summary>
public enum WeeklyTaskType
{
    OnlineMinutes = 0,
    CompleteLevel_Total = 1,
    CompleteLevel_Consecutive = 2,
    EnterApp_Total = 3,
    EnterApp_Consecutive = 4,
    UseProp_AddBox = 5,
    UseProp_Drill = 6,
    UseProp_Magnet = 7,
    UseProp_Broom = 8,
    UseProp_Hammer = 9,
    Spend_Coin = 10,
    Revive = 11,
}
