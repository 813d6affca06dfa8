using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The only owner of coins, props, hearts and unlimited-heart time. For now it reads the saved
/// stock at its start and answers it; earning, spending and hearts' regeneration come with the
/// economy. A record it cannot read is logged and left as saved.
/// </summary>
public sealed class ConsumableManager : MonoSingleton<ConsumableManager>
{
    public static class Const
    {
        public const string CurrencyData = "CurrencyData" + PlayerPrefsUtil.Version;
        public const string PropData = "PropData" + PlayerPrefsUtil.Version;
        public const string HeartData = "HeartData" + PlayerPrefsUtil.Version;
        public const string HeartUnlimitedData = "HeartUnlimitedData" + PlayerPrefsUtil.Version;
    }

    private Dictionary<CurrencyType, int> m_CurrencyDic = new();
    private Dictionary<PropType, int> m_PropDic = new();
    private Dictionary<HeartType, int> m_HeartDic = new();
    private Dictionary<HeartType, DateTime> m_HeartUnlimitedDic = new();

    protected override void OnInit()
    {
        base.OnInit();
        m_CurrencyDic = Read(Const.CurrencyData, k => (CurrencyType)k, SplitUtil.IntParse);
        m_PropDic = Read(Const.PropData, k => (PropType)k, SplitUtil.IntParse);
        m_HeartDic = Read(Const.HeartData, k => (HeartType)k, SplitUtil.IntParse);
        m_HeartUnlimitedDic = Read(Const.HeartUnlimitedData, k => (HeartType)k, SplitUtil.TimeParse);
    }

    public int GetCurrencyNum(CurrencyType type) => m_CurrencyDic.GetValueOrDefault(type);

    /// <summary>The stock of a prop; 0 for a prop that is not stocked (the extra box).</summary>
    public int GetPropNum(PropType type) => GameConst.PropTypeList.Contains(type) ? m_PropDic.GetValueOrDefault(type) : 0;

    public int GetHeartNum(HeartType type) => m_HeartDic.GetValueOrDefault(type);

    /// <summary>True while an end time of unlimited hearts is kept for that type.</summary>
    public bool IsHeartUnlimited(HeartType type) => m_HeartUnlimitedDic.ContainsKey(type);

    /// <summary>
    /// True when a level may be entered: hearts are unlimited or at least one is left. Without a
    /// saved heart record the player has a full set (a first start fills them).
    /// </summary>
    public bool HasHeartUse(HeartType type)
        => IsHeartUnlimited(type) || !m_HeartDic.TryGetValue(type, out int num) || num > 0;

    private static Dictionary<TKey, TValue> Read<TKey, TValue>(string key, Func<int, TKey> keyFunc, Func<string, TValue> valueFunc)
        where TKey : notnull
    {
        var text = PlayerPrefsUtil.GetString(key, "");
        if (SplitUtil.Split(text, k => keyFunc(SplitUtil.IntParse(k)), valueFunc, out Dictionary<TKey, TValue> dic, SplitChar.Level1, SplitChar.Level2))
            return dic;
        Log.Warning($"ConsumableManager: the saved {key} {Log.Quote(text)} cannot be read; answering none until it is rewritten");
        return new Dictionary<TKey, TValue>();
    }
}
