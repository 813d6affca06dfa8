namespace Boltwork.Game;

/// <summary>Coins and props: owning, showing, gaining, spending, buying props for coins, and the test adjustments.</summary>
public sealed partial class ConsumableManager
{
    /// <summary>The highest source code of a spend made inside a level (the props, the extra box, a revive).</summary>
    public const int MaxLevelSpendFrom = 5;

    // ---- coins ----

    public int GetCurrencyNum(CurrencyType type) => m_CurrencyDic.GetValueOrDefault(type);

    /// <summary>The coins the counters show; never above the coins owned.</summary>
    public int GetCurrencyShowNum(CurrencyType type) => m_CurrencyShowDic.GetValueOrDefault(type);

    /// <summary>
    /// Spends coins: false, and nothing changes, for an amount of 0 or less, a currency never
    /// owned or too few coins. Otherwise saved and shown at once, counted as coins ever spent,
    /// in the play record for the spends inside a level (sources 0 to 5 while a level is played),
    /// for the weekly quest, and reported.
    /// </summary>
    public bool UseCurrency(CurrencyType type, int num, int from)
    {
        if (num <= 0 || !m_CurrencyDic.TryGetValue(type, out int owned) || owned < num) return false;
        m_CurrencyDic[type] = owned - num;
        SaveCurrency();
        UpdateCurrencyNum(type, -num, UpdateTime);
        var player = PlayerModule.Instance;
        player.AddUseCoins(num);
        if (from is >= 0 and <= MaxLevelSpendFrom && IsLevelInPlay(player)) player.UseCoin(num);
        WeeklyQuestManager.Instance.AddProgress(WeeklyTaskType.Spend_Coin, num, true);
        AnalyticTools.CoinUse(num, from);
        return true;
    }

    private static bool IsLevelInPlay(PlayerModule player)
        => player.NowLevelRecord is { State: LevelState.None or LevelState.Revive };

    /// <summary>
    /// Adds coins (nothing for 0 or less) and reports them. Without <paramref name="isUpdate"/> the
    /// counters keep the old value until the caller's fly-in calls <see cref="UpdateCurrencyNum"/>.
    /// </summary>
    public void GainCurrency(CurrencyType type, int num, int from, bool isUpdate)
    {
        if (num <= 0) return;
        m_CurrencyDic[type] = SafeAdd(m_CurrencyDic.GetValueOrDefault(type), num);
        SaveCurrency();
        if (isUpdate) UpdateCurrencyNum(type, num, UpdateTime);
        AnalyticTools.CoinGet(num, from);
    }

    /// <summary>
    /// Moves the shown coins by <paramref name="updateNum"/>, between 0 and the coins owned, and
    /// fires "UpdateCurrencyNum" with the currency and <paramref name="time"/>; nothing when the
    /// counters already show what is owned.
    /// </summary>
    public void UpdateCurrencyNum(CurrencyType type, int updateNum, float time)
    {
        int shown = m_CurrencyShowDic.GetValueOrDefault(type);
        m_CurrencyShowDic[type] = shown;
        int owned = GetCurrencyNum(type);
        if (shown == owned) return;
        long moved = (long)shown + updateNum;
        m_CurrencyShowDic[type] = moved < 0 ? 0 : moved > owned ? owned : (int)moved;
        EventManager.Instance.TriggerEvent(EventName.UpdateCurrencyNum, new object?[] { type, time });
    }

    /// <summary>The debug panel's coins: added, saved and shown; no analytics.</summary>
    public void TestGainCurrency(CurrencyType type, int num)
    {
        if (num <= 0) return;
        m_CurrencyDic[type] = SafeAdd(m_CurrencyDic.GetValueOrDefault(type), num);
        SaveCurrency();
        UpdateCurrencyNum(type, num, UpdateTime);
    }

    /// <summary>The debug panel's spend: down to 0 at most, for a currency owned; saved and shown; no analytics.</summary>
    public void TestUseCurrency(CurrencyType type, int num)
    {
        if (num <= 0 || !m_CurrencyDic.TryGetValue(type, out int owned)) return;
        int change = Math.Min(num, Math.Max(owned, 0));
        m_CurrencyDic[type] = owned - change;
        SaveCurrency();
        UpdateCurrencyNum(type, -change, UpdateTime);
    }

    // ---- props ----

    /// <summary>The stock of a prop; 0 for a prop that is not stocked (the extra box).</summary>
    public int GetPropNum(PropType type) => IsStocked(type) ? m_PropDic.GetValueOrDefault(type) : 0;

    private static bool IsStocked(PropType type) => GameConst.PropTypeList.Contains(type);

    /// <summary>
    /// Uses one prop: false for a stocked prop without stock. A stocked prop loses one (saved,
    /// "UpdatePropNum"); the extra box has nothing to lose. Both are reported and counted for the
    /// league. Any other value is true at once.
    /// </summary>
    public bool UseProp(PropType type, int from, bool isVideo)
    {
        if (IsStocked(type))
        {
            if (!m_PropDic.TryGetValue(type, out int num) || num <= 0) return false;
            m_PropDic[type] = num - 1;
            SaveProp();
            EventManager.Instance.TriggerEvent(EventName.UpdatePropNum, type);
        }
        else if (type != PropType.AddBox)
        {
            return true;
        }
        AnalyticTools.ItemUse(type, from);
        RankManager.Instance.TriggerProp(type, isVideo);
        return true;
    }

    /// <summary>Adds to a stocked prop (nothing for 0 or less) and reports it; the extra box is only reported, since it is used at once.</summary>
    public void GainProp(PropType type, int num, int from, bool isUpdate)
    {
        if (num <= 0) return;
        if (IsStocked(type))
        {
            m_PropDic[type] = SafeAdd(m_PropDic.GetValueOrDefault(type), num);
            if (isUpdate) EventManager.Instance.TriggerEvent(EventName.UpdatePropNum, type);
            SaveProp();
        }
        else if (type != PropType.AddBox)
        {
            return;
        }
        AnalyticTools.ItemGet(type, num, from);
    }

    /// <summary>True when the prop has a price and the coins owned reach it (at the network state last taken).</summary>
    public bool IsEnough(PropType propType)
        => PropConfig.GetConfig(propType) is { } config && GetCurrencyNum(config.BuyCurrency) >= config.GetBuyPrice(false);

    /// <summary>
    /// Buys a prop for coins: its price with the prop's spend source, then its amount with the
    /// source 1, in one commit. Answers the amount bought; 0, with nothing granted, when the prop
    /// has no price or the coins are not enough.
    /// </summary>
    public int UseCurrency(PropType propType, bool isUpdate)
    {
        var config = PropConfig.GetConfig(propType);
        if (config == null) return 0;
        bool bought = false;
        bool committed = Commit(() =>
        {
            bought = UseCurrency(config.BuyCurrency, config.GetBuyPrice(false), config.CoinBuyFrom);
            if (bought) GainProp(propType, config.BuyNum, 1, isUpdate);
        });
        return committed && bought ? config.BuyNum : 0;
    }

    /// <summary>What the player's coins and stocked props are worth in coins, at the table's prices.</summary>
    public int GetPropCoinValue()
    {
        long value = GetCurrencyNum(CurrencyType.Coin);
        foreach (var prop in GameConst.PropTypeList)
            value += (long)GetPropNum(prop) * (PropConfig.GetConfig(prop)?.BuyPrice ?? 0);
        return (int)Math.Clamp(value, int.MinValue, int.MaxValue);
    }

    /// <summary>The debug panel's props: every stocked prop gains <paramref name="num"/>; one save; no analytics.</summary>
    public void GainAllProp(int num)
    {
        if (num <= 0) return;
        foreach (var prop in GameConst.PropTypeList)
        {
            m_PropDic[prop] = SafeAdd(m_PropDic.GetValueOrDefault(prop), num);
            EventManager.Instance.TriggerEvent(EventName.UpdatePropNum, prop);
        }
        SaveProp();
    }

    /// <summary>The debug panel's props: every stocked prop held loses <paramref name="num"/>, down to 0; one save; no analytics.</summary>
    public void UseAllProp(int num)
    {
        if (num <= 0) return;
        foreach (var prop in GameConst.PropTypeList)
        {
            if (!m_PropDic.TryGetValue(prop, out int held)) continue;
            m_PropDic[prop] = held <= 0 ? held : Math.Max(held - num, 0);
            EventManager.Instance.TriggerEvent(EventName.UpdatePropNum, prop);
        }
        SaveProp();
    }
}
