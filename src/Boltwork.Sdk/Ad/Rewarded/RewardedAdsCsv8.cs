namespace Vrinsoft;

/// <summary>
/// The layered multi-unit rewarded cache ("csv8"): <see cref="RewardedAdsCsv7"/> whose cache
/// maximum follows the player's layer (<see cref="EventManager.RewardedAdsCacheMax"/>, asked at
/// every fill) and whose walk from a fill revenue counts qualifying units instead of positions:
/// with step s it passes over the first s − 1 floors above the revenue met from the end of the
/// list, ready or not, and takes the next available one.
/// </summary>
public class RewardedAdsCsv8 : RewardedAdsCsv7
{
    public RewardedAdsCsv8(string baseAdId, string amazonSlotId, List<AdConfigInfo>? topUnits)
        : base(baseAdId, amazonSlotId, topUnits, "csv8") { }

    protected override long CacheMax() => EventManager.RewardedAdsCacheMax();

    protected override AdConfigInfo? NextAbove(double ecpm)
    {
        int countdown = RequestStep();
        for (int i = adsInfoList.Count - 1; i >= 0; i--)
        {
            var entry = adsInfoList[i];
            if (entry.ecpm <= ecpm) continue;
            countdown--;
            if (countdown <= 0 && IsAdIdAvaliable(entry.aid)) return entry;
        }
        return null;
    }
}
