using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Game;

/// <summary>
/// The only owner and writer of the player's stock: coins, the four stocked props, hearts with
/// their regeneration timer, and the end of unlimited hearts. Every change is saved at once,
/// reported to analytics and, when the caller asks, announced on the event bus ("UpdateCurrencyNum",
/// "UpdatePropNum", "UpdateHeartNum"; "UpdateHeartUnlimited" always). The coins shown by the
/// counters may lag behind the coins owned while a fly-in runs (<see cref="UpdateCurrencyNum"/>).
/// Hearts come back one every 1,200 s up to the maximum, counted from the stored due time, so the
/// time the application was closed counts too.
/// <code>
/// var stock = ConsumableManager.Instance;
/// if (stock.IsEnough(PropType.Drill)) stock.UseCurrency(PropType.Drill, true);   // coins and drill in one commit
/// stock.GainCurrency(CurrencyType.Coin, 30, 0, false);   // counters catch up with UpdateCurrencyNum
/// stock.UseHeart(HeartType.Heart);                       // starts the 20-minute timer below the maximum
/// </code>
/// Its parts: this file (records, start), <c>ConsumableManager.Stock.cs</c> (coins and props) and
/// <c>ConsumableManager.Hearts.cs</c> (hearts, regeneration, unlimited time).
/// </summary>
public sealed partial class ConsumableManager : MonoSingleton<ConsumableManager>
{
    public static class Const
    {
        public const string CurrencyData = "CurrencyData" + PlayerPrefsUtil.Version;
        public const string PropData = "PropData" + PlayerPrefsUtil.Version;
        public const string HeartData = "HeartData" + PlayerPrefsUtil.Version;
        public const string HeartCDData = "HeartCDData" + PlayerPrefsUtil.Version;
        public const string HeartUnlimitedData = "HeartUnlimitedData" + PlayerPrefsUtil.Version;
    }

    /// <summary>Coins a first start gives.</summary>
    public const int DefaultCoins = 100;

    /// <summary>Seconds the counters take to show a change this class announces.</summary>
    public const float UpdateTime = 0.3f;

    private OrderedDictionary<CurrencyType, int> m_CurrencyDic = new();
    private OrderedDictionary<CurrencyType, int> m_CurrencyShowDic = new();
    private OrderedDictionary<PropType, int> m_PropDic = new();
    private OrderedDictionary<HeartType, int> m_HeartDic = new();
    private readonly List<HeartType> m_AllHeartList = new();
    private OrderedDictionary<HeartType, DateTime> m_HeartCDDic = new();
    private OrderedDictionary<HeartType, DateTime> m_HeartUnlimitedDic = new();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!EventManager.CheckInstance()) return;
        EventManager.Instance.RemoveEvent(EventName.TriggerOneSecond, UpdateHeartCD);
        EventManager.Instance.RemoveEvent(EventName.PlayAddCurrencyAni, PlayUntakenCurrencyAni);
    }

    protected override void OnInit()
    {
        base.OnInit();
        m_AllHeartList.Clear();
        m_AllHeartList.AddRange(Enum.GetValues<HeartType>());
        ReadRecords(isStart: true);
        EventManager.Instance.RegisterEvent(EventName.TriggerOneSecond, UpdateHeartCD);
        EventManager.Instance.RegisterEvent(EventName.PlayAddCurrencyAni, PlayUntakenCurrencyAni);
    }

    /// <summary>
    /// A coin fly-in that no counter plays (none is enabled with fly-ins on): the shown coins rise
    /// by its amount at once, counting over 0.3 s, since nothing else would ever raise them.
    /// </summary>
    private void PlayUntakenCurrencyAni(EventInfo info)
    {
        if (CurrencyUI.FlyInTakerCount > 0) return;
        if (!EventPayload.TryReadFlyIn(info, out CurrencyType type, out int amount, out _))
        {
            Log.Warning($"ConsumableManager: \"PlayAddCurrencyAni\" needs [currency, amount of 0 or more, world position], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        UpdateCurrencyNum(type, amount, UpdateTime);
    }

    /// <summary>
    /// Reads the five records. Coins, props and hearts that are absent or unreadable take their
    /// first-start values and are saved; the timer and unlimited records are read as far as they
    /// go. At the start the hearts earned while the application was closed are granted and an
    /// ended unlimited time is removed.
    /// </summary>
    private void ReadRecords(bool isStart)
    {
        if (StockRecord.Read(Const.CurrencyData, n => (CurrencyType)n, StockRecord.ReadInt, out m_CurrencyDic,
                $"the player starts again with {DefaultCoins} coins") != StockRecord.Result.Read)
        {
            m_CurrencyDic = new() { [CurrencyType.Coin] = DefaultCoins };
            SaveCurrency();
        }
        m_CurrencyShowDic = new OrderedDictionary<CurrencyType, int>(m_CurrencyDic);

        if (StockRecord.Read(Const.PropData, n => (PropType)n, StockRecord.ReadInt, out m_PropDic,
                "the props start again at 0") != StockRecord.Result.Read)
        {
            m_PropDic = new();
            foreach (var prop in GameConst.PropTypeList) m_PropDic[prop] = 0;
            SaveProp();
        }

        if (StockRecord.Read(Const.HeartData, n => (HeartType)n, StockRecord.ReadInt, out m_HeartDic,
                "the hearts start again full") != StockRecord.Result.Read)
        {
            m_HeartDic = new() { [HeartType.Heart] = HeartConfig.GetRecoverMaxNum(HeartType.Heart) };
            SaveHeart();
        }

        if (StockRecord.Read(Const.HeartCDData, n => (HeartType)n, StockRecord.ReadTime, out m_HeartCDDic,
                "the timers read before the fault are kept") == StockRecord.Result.Unreadable)
            SaveHeartCD();
        if (StockRecord.Read(Const.HeartUnlimitedData, n => (HeartType)n, StockRecord.ReadTime, out m_HeartUnlimitedDic,
                "the unlimited times read before the fault are kept") == StockRecord.Result.Unreadable)
            SaveHeartUnlimited();

        if (!isStart) return;
        var now = Now;
        UpdateHeartCD(now);
        UpdateHeartUnlimited(now);
    }

    /// <summary>
    /// Runs a change of several records as one commit (a purchase: the coins and the goods; a
    /// reward and the feature's record of having paid it). When the store refuses it (logged by
    /// the store), everything was rolled back there and the maps are read again so that they
    /// follow the store; a feature that changed its own record restores it itself.
    /// </summary>
    public bool Commit(Action changes)
    {
        if (PreferencesStore.Current.Transaction(changes)) return true;
        ReadRecords(isStart: false);
        return false;
    }

    private static DateTime Now => TimeCenter.Instance.GetNowTime();

    // ---- records ----

    public void SaveCurrency() => StockRecord.Write(Const.CurrencyData, m_CurrencyDic, CurrencyTypeToStr, StockRecord.IntText);

    public void SaveProp() => StockRecord.Write(Const.PropData, m_PropDic, PropTypeToStr, StockRecord.IntText);

    public void SaveHeart() => StockRecord.Write(Const.HeartData, m_HeartDic, HeartTypeToStr, StockRecord.IntText);

    public void SaveHeartCD() => StockRecord.Write(Const.HeartCDData, m_HeartCDDic, HeartTypeToStr, StockRecord.TimeText);

    public void SaveHeartUnlimited() => StockRecord.Write(Const.HeartUnlimitedData, m_HeartUnlimitedDic, HeartTypeToStr, StockRecord.TimeText);

    public static string CurrencyTypeToStr(CurrencyType type) => SplitUtil.IntToString((int)type);

    public static string PropTypeToStr(PropType type) => SplitUtil.IntToString((int)type);

    public static string HeartTypeToStr(HeartType type) => SplitUtil.IntToString((int)type);

    public static CurrencyType StrToCurrencyType(string text) => (CurrencyType)SplitUtil.IntParse(text);

    public static PropType StrToPropType(string text) => (PropType)SplitUtil.IntParse(text);

    public static HeartType StrToHeartType(string text) => (HeartType)SplitUtil.IntParse(text);

    /// <summary>Adds without wrapping round: stocks stop at the largest integer.</summary>
    private static int SafeAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
