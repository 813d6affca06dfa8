using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>The trigger count and the plan draw shared by the block and model plan tables.</summary>
internal static class NextColorTrigger
{
    /// <summary>Entries of <paramref name="modeList"/> from <paramref name="fromIndex"/> on that are in <paramref name="triggerList"/>.</summary>
    public static int CountSince<T>(List<T> modeList, int fromIndex, List<T>? triggerList)
    {
        if (triggerList == null) return 0;
        int count = 0;
        for (int i = Math.Max(0, fromIndex); i < modeList.Count; i++)
            if (triggerList.Contains(modeList[i])) count++;
        return count;
    }

    /// <summary>True when there is no repeat limit, or <paramref name="mode"/> was drawn fewer than <paramref name="maxTimes"/> times.</summary>
    public static bool IsEnable<T>(int maxTimes, T mode, List<T> stageModeList) where T : struct, Enum
    {
        if (maxTimes <= 0) return true;
        int times = 0;
        foreach (var drawn in stageModeList)
            if (EqualityComparer<T>.Default.Equals(drawn, mode)) times++;
        return times < maxTimes;
    }

    /// <summary>
    /// Draws 0 to 99 and subtracts each enabled plan's chance in order; the first plan that takes
    /// the draw below 0 wins, else the last plan (even a disabled one). <paramref name="ran"/> is
    /// the draw as it stood at that point.
    /// </summary>
    public static TPlan? DrawPlan<TPlan>(List<TPlan> planList, Func<TPlan, int> probability, Func<TPlan, bool> isEnable,
        IRandomSource? random, out int ran) where TPlan : class
    {
        ran = (random ?? EngineContext.Current.Random).Range(0, 100);
        foreach (var plan in planList)
        {
            if (!isEnable(plan)) continue;
            ran -= probability(plan);
            if (ran < 0) return plan;
        }
        return planList.Count > 0 ? planList[^1] : null;
    }
}
