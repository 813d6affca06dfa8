namespace Boltwork.Game;

/// <summary>The places that offer a rewarded video, for the limits on paying and campaign players.</summary>
public enum RewardAdFrom
{
    GameSuccess = 0,
    DailySigninDialog = 1,
    ReviveDialog = 2,
    PropDialog = 3,
    RefillLiveDialog = 4,
    Turntable = 5,
}
