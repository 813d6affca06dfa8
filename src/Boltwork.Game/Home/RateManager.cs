namespace Boltwork.Game;

/// <summary>
/// The rating prompt's rule: after a won level the store-review flow may be asked to run. The
/// rule (remote level and day intervals) is not built yet: each ask is only recorded in
/// <see cref="FeatureCalls"/> ("RateManager.ShowRateReviewFlow(7)") and nothing is shown.
/// </summary>
public static class RateManager
{
    /// <summary>Called by the success screens when their entrance ends, with the current level (already advanced by the win).</summary>
    public static void ShowRateReviewFlow(int currentLevel)
        => FeatureCalls.Record(nameof(RateManager), nameof(ShowRateReviewFlow), currentLevel);
}
