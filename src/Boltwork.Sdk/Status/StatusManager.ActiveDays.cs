using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Vrinsoft;

public static partial class StatusManager
{
    /// <summary>The format of an active day's sign: the local date, zero-padded, so that no two dates share one.</summary>
    public const string ActiveDaySignFormat = "yyyyMMdd";

    /// <summary>
    /// Counts today as an active day, once a day: the active days go up by one, and the days in a
    /// row too when the last counted day was yesterday (or none was); a skipped day breaks the streak
    /// for good (-1). The conversion events read both flags of this run.
    /// </summary>
    private static void UpdateActiveDays()
    {
        var store = PreferencesStore.Current;
        var today = Clock.LocalNow.Date;
        string todaySign = DaySign(today);
        string yesterdaySign = DaySign(today.AddDays(-1));
        string oldSign = store.GetString(StatusConst.ActiveDaySign, "");
        if (oldSign == todaySign) return;

        EventManager.activeEventStatus = false;
        EventManager.conActiveEventStatus = false;
        store.SetString(StatusConst.ActiveDaySign, todaySign);
        store.SetInt(StatusConst.ActiveDays, store.GetInt(StatusConst.ActiveDays, 0) + 1);
        EventManager.activeEventStatus = true;

        int consecutive = store.GetInt(StatusConst.ConsecutiveActiveDays, 0);
        if (oldSign.Length == 0 || (consecutive >= 0 && oldSign == yesterdaySign))
        {
            store.SetInt(StatusConst.ConsecutiveActiveDays, consecutive + 1);
            EventManager.conActiveEventStatus = true;
        }
        else if (consecutive > 0)
        {
            store.SetInt(StatusConst.ConsecutiveActiveDays, -1);
        }

        VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "累计登录天数：{0}", ActiveDays()));
        VrinLogger.Log(string.Format(CultureInfo.InvariantCulture, "连续登录天数：{0}", ConsecutiveActiveDays()));
    }

    internal static string DaySign(DateTime localDate) => localDate.ToString(ActiveDaySignFormat, CultureInfo.InvariantCulture);
}
