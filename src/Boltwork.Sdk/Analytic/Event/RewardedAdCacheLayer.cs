namespace Vrinsoft;

/// <summary>
/// One user layer of the remote list "rewarded_ad_user_layer": players whose most rewarded
/// impressions in one of their last <see cref="session_count"/> launches lie in
/// [<see cref="min_threshold"/>, <see cref="max_threshold"/>] get a rewarded cache of <see cref="cache_size"/>.
/// </summary>
public sealed class RewardedAdCacheLayer
{
    public int session_count = 3;
    public int min_threshold;
    public int max_threshold = int.MaxValue;
    public int cache_size = 4;
}
