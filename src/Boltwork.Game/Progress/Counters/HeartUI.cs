using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The hearts counter. It draws itself from <see cref="ConsumableManager"/> in one of three
/// states, set only by <see cref="ShowNumUI"/>: <see cref="HeartUIState.Unlimited"/> (the badge in
/// place of the number, the unlimited time left), <see cref="HeartUIState.Full"/> (the number and
/// the full mark) and <see cref="HeartUIState.Recover"/> (the number and the time to the next
/// heart). While enabled it hears, in this order, "UpdateHeartNum" (counts to the real count,
/// then settles its state), "UpdateHeartUnlimited", "PlayAddHeartAni" (up to 5 hearts fly in),
/// "UpdateCDUI" (the countdown, once a second) and "UpdateHeartMax".
/// </summary>
public class HeartUI : CounterUI
{
    public enum HeartUIState
    {
        Unlimited = 0,
        Full = 1,
        Recover = 2,
    }

    public const int MaxFlyNum = 5;

    /// <summary>The one kind of hearts the counters show.</summary>
    public const HeartType m_HeartType = HeartType.Heart;

    public Node? m_Obj;
    public UIRect? m_HeartRect;
    public Node? m_UnlimitedObj;
    public Node? m_NumUIObj;
    public UIRect? m_TimeRect;
    public UIText? m_TimeText;
    public Node? m_FullObj;
    public HeartUIState m_UIState = HeartUIState.Recover;

    private readonly (string Name, EventDelegateCallback Handler)[] m_Events;

    public HeartUI()
    {
        m_Events =
        [
            (EventName.UpdateHeartNum, UpdateHeartNum),
            (EventName.UpdateHeartUnlimited, UpdateUnlimitedState),
            (EventName.PlayAddHeartAni, PlayAddHeartAni),
            (EventName.UpdateCDUI, UpdateCDUI),
            (EventName.UpdateHeartMax, UpdateHeartMax),
        ];
    }

    protected override UIRect? PulseRect => m_HeartRect;

    protected override void OnEnable()
    {
        StopPingPongAni();
        ShowNumUI();
        var bus = EventManager.Instance;
        foreach (var (name, handler) in m_Events) bus.RegisterEvent(name, handler);
    }

    protected override void OnDisable()
    {
        StopNumAni();
        StopPingPongAni();
        if (!EventManager.CheckInstance()) return;
        var bus = EventManager.Instance;
        foreach (var (name, handler) in m_Events) bus.RemoveEvent(name, handler);
    }

    /// <summary>What the owner does with the state: the clickable counter turns its tap on or off.</summary>
    protected virtual void UpdateClickEnable() { }

    public void SetActive(bool active) => m_Obj?.SafeSetActive(active);

    public void SetFlyEnable(bool enable) => m_FlyAniEnable = enable;

    /// <summary>Redraws the whole counter from the stock and settles its state.</summary>
    public void ShowNumUI()
    {
        StopNumAni();
        var stock = ConsumableManager.Instance;
        if (stock.IsHeartUnlimited(m_HeartType))
        {
            m_UIState = HeartUIState.Unlimited;
            m_UnlimitedObj?.SafeSetActive(true);
            m_NumUIObj?.SafeSetActive(false);
            m_TimeRect?.SafeSetActive(true);
            m_FullObj?.SafeSetActive(false);
            ShowCountdown();
        }
        else
        {
            m_UnlimitedObj?.SafeSetActive(false);
            m_NumUIObj?.SafeSetActive(true);
            int num = stock.GetHeartNum(m_HeartType);
            m_NumText?.ShowNum(num, false);
            bool full = num >= HeartConfig.GetRecoverMaxNum(m_HeartType);
            m_UIState = full ? HeartUIState.Full : HeartUIState.Recover;
            m_TimeRect?.SafeSetActive(!full);
            m_FullObj?.SafeSetActive(full);
            if (!full) ShowCountdown();
        }
        UpdateClickEnable();
    }

    /// <summary>
    /// The time to the next heart (<see cref="HeartUIState.Recover"/>) or the unlimited time left,
    /// never below zero: the regeneration's own step may come a moment after its due time.
    /// </summary>
    private void ShowCountdown()
    {
        var stock = ConsumableManager.Instance;
        var remain = m_UIState switch
        {
            HeartUIState.Recover => stock.GetHeartCDRemain(m_HeartType),
            HeartUIState.Unlimited => stock.GetHeartUnlimitedRemain(m_HeartType),
            _ => (TimeSpan?)null,
        };
        if (remain is not { } span || m_TimeText == null) return;
        m_TimeText.ShowTimeSpan(span < TimeSpan.Zero ? TimeSpan.Zero : span);
    }

    /// <summary>"UpdateHeartNum" [HeartType, optional float seconds]: counts to the real count, then <see cref="ShowNumUI"/>.</summary>
    public void UpdateHeartNum(EventInfo info)
    {
        if (!info.TryGet(0, out HeartType type))
        {
            Log.Warning($"HeartUI: \"UpdateHeartNum\" without a heart type first ({EventPayload.Describe(info)}); ignored");
            return;
        }
        if (type != m_HeartType) return;
        CountTo(ConsumableManager.Instance.GetHeartNum(m_HeartType), ReadDuration(info), ShowNumUI);
    }

    public void UpdateUnlimitedState(EventInfo info) => ShowNumUI();

    public void UpdateHeartMax(EventInfo info) => ShowNumUI();

    public void UpdateCDUI(EventInfo info)
    {
        if (m_UIState != HeartUIState.Full) ShowCountdown();
    }

    /// <summary>"PlayAddHeartAni" [HeartType, int amount, world position]: hearts fly in, then "UpdateHeartNum" [Heart, seconds].</summary>
    public void PlayAddHeartAni(EventInfo info)
    {
        if (!m_FlyAniEnable) return;
        if (!EventPayload.TryReadFlyIn(info, out HeartType type, out int amount, out var from))
        {
            Log.Warning($"HeartUI: \"PlayAddHeartAni\" needs [heart type, amount of 0 or more, world position], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (type != m_HeartType) return;
        // Hearts have no held-back count: the counters are told to count to the real one.
        PlayFlyIn(amount, MaxFlyNum, from, numTime => EventManager.Instance.TriggerEvent(EventName.UpdateHeartNum, m_HeartType, numTime));
    }
}
