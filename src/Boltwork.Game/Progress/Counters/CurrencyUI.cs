using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The coin counter of the home screen, the level screen, the shop and the dialogs. It shows
/// <see cref="ConsumableManager.GetCurrencyShowNum"/> (at most 99999) and, while enabled, hears
/// "UpdateCurrencyNum" (it counts to the new value, 0.3 s unless the firing gives a float time) and
/// "PlayAddCurrencyAni" (with <see cref="CounterUI.m_FlyAniEnable"/>: up to 15 coins fly into it,
/// then the shown coins rise by the whole amount).
/// <para>
/// A fly-in that no counter takes (none enabled with fly-ins on) still raises the shown coins,
/// at once and counting over 0.3 s: the stock only lets the shown value move by what the fly-in
/// hands it, so a fly-in nobody played would otherwise keep it below the coins owned until the
/// next start. <see cref="FlyInTakerCount"/> is how many counters would take one now.
/// </para>
/// <code>
/// var coins = EngineRuntime.Current.Templates.Instantiate&lt;CurrencyUIBtn&gt;(CounterTemplates.CurrencyUIBtnPath, parent)!;
/// coins.SetFlyEnable(false);                       // a dialog's counter: counts, never flies
/// EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, CurrencyType.Coin, 40, worldPoint);
/// </code>
/// </summary>
public class CurrencyUI : CounterUI
{
    public const int MaxShowNum = 99999;
    public const int MaxFlyNum = 15;

    /// <summary>The one currency the counters show.</summary>
    public const CurrencyType m_CurrencyType = CurrencyType.Coin;

    public UIRect? m_Rect;
    public UIRect? m_CurrencyRect;
    public UIImage? m_CurrencyImage;

    private readonly EventDelegateCallback m_OnUpdate;
    private readonly EventDelegateCallback m_OnFlyIn;
    private bool m_IsListening;
    private bool m_IsTaker;

    private sealed class RunState
    {
        public int Takers;
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    /// <summary>The enabled coin counters whose fly-ins are on: those that play a fly-in fired now.</summary>
    public static int FlyInTakerCount => State.Takers;

    public CurrencyUI()
    {
        m_OnUpdate = UpdateCurrencyNum;
        m_OnFlyIn = PlayAddCurrencyAni;
    }

    protected override UIRect? PulseRect => m_CurrencyRect;

    protected override void OnEnable()
    {
        StopNumAni();
        StopPingPongAni();
        ShowNumUI();
        var bus = EventManager.Instance;
        bus.RegisterEvent(EventName.UpdateCurrencyNum, m_OnUpdate);
        bus.RegisterEvent(EventName.PlayAddCurrencyAni, m_OnFlyIn);
        m_IsListening = true;
        UpdateTaker();
    }

    protected override void OnDisable()
    {
        StopNumAni();
        StopPingPongAni();
        m_IsListening = false;
        UpdateTaker();
        if (!EventManager.CheckInstance()) return;
        var bus = EventManager.Instance;
        bus.RemoveEvent(EventName.UpdateCurrencyNum, m_OnUpdate);
        bus.RemoveEvent(EventName.PlayAddCurrencyAni, m_OnFlyIn);
    }

    private void UpdateTaker()
    {
        bool taker = m_IsListening && m_FlyAniEnable;
        if (taker == m_IsTaker) return;
        m_IsTaker = taker;
        State.Takers += taker ? 1 : -1;
    }

    public void SetRectPos(Vector2 anchoredPos)
    {
        if (m_Rect != null) m_Rect.AnchoredPosition = anchoredPos;
    }

    public void SetFlyEnable(bool enable)
    {
        m_FlyAniEnable = enable;
        UpdateTaker();
    }

    public static int GetShowNum() => Math.Min(ConsumableManager.Instance.GetCurrencyShowNum(m_CurrencyType), MaxShowNum);

    public void ShowNumUI() => m_NumText?.ShowNum(GetShowNum(), false);

    /// <summary>"UpdateCurrencyNum" [CurrencyType, optional float seconds]: counts from the number on screen to the shown coins.</summary>
    public void UpdateCurrencyNum(EventInfo info)
    {
        if (!info.TryGet(0, out CurrencyType type))
        {
            Log.Warning($"CurrencyUI: \"UpdateCurrencyNum\" without a currency first ({EventPayload.Describe(info)}); ignored");
            return;
        }
        if (type != m_CurrencyType) return;
        CountTo(GetShowNum(), ReadDuration(info), null);
    }

    /// <summary>"PlayAddCurrencyAni" [CurrencyType, int amount, world position]: the coins fly in, then the shown coins rise by the amount.</summary>
    public void PlayAddCurrencyAni(EventInfo info)
    {
        if (!m_FlyAniEnable) return;
        if (!EventPayload.TryReadFlyIn(info, out CurrencyType type, out int amount, out var from))
        {
            Log.Warning($"CurrencyUI: \"PlayAddCurrencyAni\" needs [currency, amount of 0 or more, world position], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (type != m_CurrencyType) return;
        PlayFlyIn(amount, MaxFlyNum, from, numTime => ConsumableManager.Instance.UpdateCurrencyNum(m_CurrencyType, amount, numTime));
    }
}
