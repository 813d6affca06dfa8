namespace Boltwork.Game;

/// <summary>Hearts: spending, gaining, buying, the regeneration timer, unlimited time and the battle-pass maximum.</summary>
public sealed partial class ConsumableManager
{
    /// <summary>The source code of coins spent on hearts.</summary>
    public const int HeartSpendFrom = 6;

    public int GetHeartNum(HeartType type) => m_HeartDic.GetValueOrDefault(type);

    /// <summary>The most hearts regeneration and rewards bring: 8 while the battle pass is bought, else 5.</summary>
    public static int GetHeartMax(HeartType type) => HeartConfig.GetRecoverMaxNum(type);

    /// <summary>True while an end time of unlimited hearts is kept (the per-second step removes an ended one).</summary>
    public bool IsHeartUnlimited(HeartType type) => m_HeartUnlimitedDic.ContainsKey(type);

    /// <summary>True when a level may be entered: hearts are unlimited or at least one is left.</summary>
    public bool HasHeartUse(HeartType type) => IsHeartUnlimited(type) || GetHeartNum(type) > 0;

    /// <summary>
    /// Spends one heart: true and free while hearts are unlimited; false without a heart. Saved,
    /// the timer started below the maximum, "UpdateHeartNum" fired and the spend reported.
    /// <paramref name="enterType"/> is how the level was entered, not used.
    /// </summary>
    public bool UseHeart(HeartType type, int enterType = 0)
    {
        if (IsHeartUnlimited(type)) return true;
        if (!m_HeartDic.TryGetValue(type, out int num) || num <= 0) return false;
        m_HeartDic[type] = num - 1;
        // The spend and the timer it starts land together.
        if (!Commit(() =>
            {
                SaveHeart();
                UpdateHeartCD(Now);
            }))
            return false;
        EventManager.Instance.TriggerEvent(EventName.UpdateHeartNum, new object?[] { type });
        AnalyticTools.HeartUse(type, 1, num - 1);
        return true;
    }

    /// <summary>
    /// Adds hearts up to the maximum (nothing for 0 or less; hearts already above it are not cut).
    /// Unless <paramref name="isRecover"/> (the regeneration step itself), the timer is brought up
    /// to date, which removes it at the maximum. <paramref name="from"/> is not used.
    /// </summary>
    public void GainHeart(HeartType type, int num, int from, bool isUpdate, bool isRecover)
    {
        if (num <= 0) return;
        int before = m_HeartDic.GetValueOrDefault(type);
        int after = (int)Math.Max(before, Math.Min((long)before + num, GetHeartMax(type)));
        m_HeartDic[type] = after;
        SaveHeart();
        if (!isRecover) UpdateHeartCD(Now);
        if (isUpdate) EventManager.Instance.TriggerEvent(EventName.UpdateHeartNum, new object?[] { type });
        if (after > before) AnalyticTools.HeartGet(type, after - before);
    }

    /// <summary>
    /// Unlimited hearts for <paramref name="minutes"/> more (nothing for 0 or less): added to the
    /// end while they run, else from now. Saved, and "UpdateHeartUnlimited" always fired. Hearts
    /// and their timer go on meanwhile.
    /// </summary>
    public void GainUnlimitedHeart(HeartType type, int minutes, int from, bool isUpdate)
    {
        if (minutes <= 0) return;
        var now = Now;
        var start = m_HeartUnlimitedDic.TryGetValue(type, out var end) && end > now ? end : now;
        m_HeartUnlimitedDic[type] = SafeAdd(start, TimeSpan.FromMinutes(minutes));
        SaveHeartUnlimited();
        EventManager.Instance.TriggerEvent(EventName.UpdateHeartUnlimited, type);
    }

    /// <summary>Time until the next heart; zero without a timer.</summary>
    public TimeSpan GetHeartCDRemain(HeartType type)
        => m_HeartCDDic.TryGetValue(type, out var due) ? due - Now : TimeSpan.Zero;

    /// <summary>Time until unlimited hearts end; <see cref="TimeSpan.MinValue"/> when none run.</summary>
    public TimeSpan GetHeartUnlimitedRemain(HeartType type)
        => m_HeartUnlimitedDic.TryGetValue(type, out var end) ? end - Now : TimeSpan.MinValue;

    /// <summary>The time the next heart arrives, when a timer runs.</summary>
    public bool TryGetHeartCD(HeartType type, out DateTime due) => m_HeartCDDic.TryGetValue(type, out due);

    /// <summary>The end of unlimited hearts, while they run.</summary>
    public bool TryGetHeartUnlimited(HeartType type, out DateTime end) => m_HeartUnlimitedDic.TryGetValue(type, out end);

    /// <summary>True when the coins owned reach the price of a heart refill (190).</summary>
    public bool IsEnough(HeartType heartType)
        => HeartConfig.GetConfig(heartType) is { } config && GetCurrencyNum(config.BuyCurrency) >= config.BuyPrice;

    /// <summary>
    /// Buys hearts for coins: 190 coins with the source 6, then the hearts filled to the maximum,
    /// in one commit. False, with nothing granted, when the coins are not enough.
    /// <paramref name="from"/> is not used.
    /// </summary>
    public bool UseCurrency(HeartType heartType, int from)
    {
        var config = HeartConfig.GetConfig(heartType);
        if (config == null) return false;
        bool bought = false;
        bool committed = Commit(() =>
        {
            bought = UseCurrency(config.BuyCurrency, config.BuyPrice, HeartSpendFrom);
            if (bought) GainHeart(heartType, config.BuyNum, HeartSpendFrom, false, false);
        });
        return committed && bought;
    }

    /// <summary>A battle-pass season starts: hearts above 5 are cut to 5; false for a heart type never owned.</summary>
    public bool CheckSafeHeart(HeartType type)
    {
        if (!m_HeartDic.TryGetValue(type, out int num)) return false;
        if (num > GameDefine.DefaultHeartMax)
        {
            m_HeartDic[type] = GameDefine.DefaultHeartMax;
            SaveHeart();
        }
        UpdateHeartCD(Now);
        EventManager.Instance.TriggerEvent(EventName.UpdateHeartMax);
        return true;
    }

    /// <summary>The battle pass was bought: hearts become 8; nothing for a heart type never owned.</summary>
    public void ChangeBPHeartMax(HeartType type)
    {
        if (!m_HeartDic.ContainsKey(type)) return;
        m_HeartDic[type] = GameDefine.BPHeartMax;
        SaveHeart();
        UpdateHeartCD(Now);
        EventManager.Instance.TriggerEvent(EventName.UpdateHeartMax);
    }

    // ---- the per-second step ----

    /// <summary>"TriggerOneSecond": hearts that came back, then unlimited time that ended.</summary>
    public void UpdateHeartCD(EventInfo info)
    {
        var now = Now;
        UpdateHeartCD(now);
        UpdateHeartUnlimited(now);
    }

    /// <summary>
    /// The regeneration step for every heart type; the timer record is saved when one changed, in
    /// one commit with the hearts it brought (a crash between them would grant them twice).
    /// </summary>
    public void UpdateHeartCD(DateTime now)
    {
        // Most seconds change nothing: no commit then (and nothing allocated).
        bool due = false;
        foreach (var type in m_AllHeartList) due |= IsHeartCDDue(type, now);
        if (!due) return;
        Commit(() =>
        {
            bool changed = false;
            foreach (var type in m_AllHeartList) changed |= UpdateHeartCD(type, now);
            if (changed) SaveHeartCD();
        });
    }

    /// <summary>
    /// The regeneration step for one heart type; true when its timer changed. At the maximum the
    /// timer goes. Below it without a timer, one starts: a heart in 1,200 s. With a timer, every
    /// whole period from the due time up to now brings a heart (the timer moves on by those
    /// periods, so time away counts fully) until the maximum, where the timer goes.
    /// </summary>
    public bool UpdateHeartCD(HeartType type, DateTime now)
    {
        int hearts = GetHeartNum(type);
        int max = GetHeartMax(type);
        bool hasTimer = m_HeartCDDic.TryGetValue(type, out var due);
        if (hearts >= max)
        {
            if (!hasTimer) return false;
            m_HeartCDDic.Remove(type);
            return true;
        }
        var period = TimeSpan.FromSeconds(Math.Max(1, HeartConfig.GetConfig(type)?.RecoverSeconds ?? 0));
        if (!hasTimer)
        {
            m_HeartCDDic[type] = SafeAdd(now, period);
            return true;
        }
        if (now < due) return false;

        // The hearts due at T, T + period, … up to now, but no more than fill the hearts.
        long arrived = (now - due).Ticks / period.Ticks + 1;
        long missing = (long)max - hearts;
        long earned;
        if (arrived >= missing)
        {
            m_HeartCDDic.Remove(type);
            earned = missing;
        }
        else
        {
            m_HeartCDDic[type] = due + TimeSpan.FromTicks(period.Ticks * arrived);
            earned = arrived;
        }
        GainHeart(type, (int)Math.Min(earned, int.MaxValue), 0, true, true);
        return true;
    }

    /// <summary>Whether the regeneration step of that type would change anything now.</summary>
    private bool IsHeartCDDue(HeartType type, DateTime now)
    {
        bool hasTimer = m_HeartCDDic.TryGetValue(type, out var due);
        return GetHeartNum(type) >= GetHeartMax(type) ? hasTimer : !hasTimer || now >= due;
    }

    /// <summary>The expiry step for every heart type; the unlimited record is saved when one ended.</summary>
    public void UpdateHeartUnlimited(DateTime now)
    {
        bool changed = false;
        foreach (var type in m_AllHeartList) changed |= UpdateHeartUnlimited(type, now);
        if (changed) SaveHeartUnlimited();
    }

    /// <summary>Removes unlimited time that has ended and fires "UpdateHeartUnlimited"; true when it did.</summary>
    public bool UpdateHeartUnlimited(HeartType type, DateTime now)
    {
        if (!m_HeartUnlimitedDic.TryGetValue(type, out var end) || now < end) return false;
        m_HeartUnlimitedDic.Remove(type);
        EventManager.Instance.TriggerEvent(EventName.UpdateHeartUnlimited, type);
        return true;
    }

    private static DateTime SafeAdd(DateTime time, TimeSpan span)
        => span.Ticks > DateTime.MaxValue.Ticks - time.Ticks ? DateTime.MaxValue : time + span;
}
