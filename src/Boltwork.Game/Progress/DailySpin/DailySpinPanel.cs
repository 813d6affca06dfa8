using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Vrinsoft;

namespace Boltwork.Game;

/// <summary>
/// The daily wheel (<see cref="Panel.DailySpin"/>): six segments under a pointer at the top, the
/// spin button with the spins left, the countdown to the next wheel day once they are spent,
/// and blinking rim lights. A spin turns the wheel eight whole turns and on to the segment won,
/// overshoots by 15° and settles back; a firework, the segment's flash and the reward's flight
/// follow. The panel raises the home coin counter above itself while it is open.
/// </summary>
public sealed class DailySpinPanel : UIBase
{
    public const int SegmentCount = 6;
    public const float LightSeconds = 0.3f;
    public const float FireworkSeconds = 1.5f;
    public const float ClaimDelay = 0.6f;
    public const string SpinSound = "sfx_InGame_Wheel_Spin";
    public const string FireworkSound = "sfx_InGame_Wheel_Firework";
    public const string GiftSound = "sfx_InGame_Wheel_Gift";

    /// <summary>
    /// The turn from the segment under the pointer (<see cref="Last"/>) to the one won
    /// (<see cref="Index"/>): the segments to go (0 to 5), the cruise time, the whole turn
    /// (eight turns clockwise plus the segments), the overshoot 15° beyond, the cruising speed
    /// and the angle the wheel starts from.
    /// </summary>
    public readonly record struct SpinPlan(int Last, int Index, int Steps, float MiddleSeconds, float TotalTurn, float Overshoot, float Speed, float StartAngle)
    {
        public float TotalSeconds => 0.4f + MiddleSeconds + 1.4f + 0.5f;

        public static SpinPlan Of(int last, int index, int count = SegmentCount)
        {
            int steps = Mod(last - index, count);
            float middle = steps / (float)(count - 1) + 1.2f;
            float total = DailySpinRewardItem.OnceAngleZ * (steps + 8 * count);
            float overshoot = total - 15f;
            float speed = overshoot / (middle + 0.9f);
            float start = DailySpinRewardItem.OnceAngleZ * Mod(count - last, count);
            return new SpinPlan(last, index, steps, middle, total, overshoot, speed, start);
        }

        /// <summary>The remainder in [0, n): C#'s % keeps the sign of a negative left side.</summary>
        public static int Mod(int a, int n) => ((a % n) + n) % n;
    }

    public ButtonTouchEffect? m_TipBtn;
    public ButtonTouchEffect? m_CloseBtn;
    public ButtonTouchEffect? m_SpinBtn;
    public UIImage? m_SpinBtnImage;
    public UIRect? m_SpinTurnRect;
    public UIRect? m_SpinRewardParent;
    public Node? m_SpinRewardPrefab;
    public UIRect? m_RewardFlyRect;
    public List<UIImage> m_LightImages = new();
    /// <summary>The lights' pictures: off, on.</summary>
    public Sprite?[] m_LightSprites = new Sprite?[2];
    public DailySpinRewardAni? m_DailySpinRewardAni;
    public Node? m_FireworkParticleObj;
    public Node? m_RewardParticleObj;
    public Node? m_FreeUIObj;
    public Node? m_VideoMarkObj;
    public UIText? m_RemainNumText;
    public Node? m_CDUIObj;
    public UIText? m_CDText;
    public List<DailySpinRewardItem> m_RewardList = new();
    public TweenSequence? m_Ani;
    public TweenSequence? m_LightAni;
    public int m_LastIndex;

    private float m_Angle;
    private int m_LightPhase = 1;
    private bool m_Bound;
    private bool m_Listening;
    private bool m_IsWaitVideo;
    private readonly List<TweenSequence> m_ClaimAnis = new();

    /// <summary>The wheel's angle in degrees as turned, whole turns included (the node itself shows it modulo 360).</summary>
    public float WheelAngle => m_Angle;

    public int LightPhase => m_LightPhase;

    protected override void Awake()
    {
        if (!m_Bound)
        {
            m_Bound = true;
            m_TipBtn?.AddListener(() => UIManager.Instance.ShowUI(Dialog.DailySpinTip));
            m_CloseBtn?.AddListener(CloseSelf);
            m_SpinBtn?.AddListener(OnClickSpinBtn);
        }
        if (m_Listening) return;
        m_Listening = true;
        EventManager.Instance.RegisterEvent(EventName.UpdateDailySpinRemainNum, OnUpdateRemainNum);
        EventManager.Instance.RegisterEvent(EventName.UpdateCDUI, OnUpdateCDUI);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAnimations();
        if (!m_Listening || !EventManager.CheckInstance()) return;
        m_Listening = false;
        EventManager.Instance.RemoveEvent(EventName.UpdateDailySpinRemainNum, OnUpdateRemainNum);
        EventManager.Instance.RemoveEvent(EventName.UpdateCDUI, OnUpdateCDUI);
    }

    protected override void OnShow(object?[]? param)
    {
        StopAnimations();
        m_IsWaitVideo = false;
        m_LastIndex = 0;
        SetAngle(0f);
        CreateItems();
        m_DailySpinRewardAni?.Hide();
        m_FireworkParticleObj?.SafeSetActive(false);
        m_RewardParticleObj?.SafeSetActive(false);
        UpdateBtnState();
        ShowButtons(true);
        PlayLights();
        EventManager.Instance.TriggerEvent(EventName.UpdateHomeCoinLayer, true);
    }

    private void CreateItems()
    {
        foreach (var item in m_RewardList)
            if (item.IsAlive()) item.Node.Destroy();
        m_RewardList.Clear();
        m_SpinRewardPrefab?.SafeSetActive(false);
        if (m_SpinRewardPrefab == null || m_SpinRewardParent == null) return;
        foreach (var data in DailySpinManager.Instance.GetSpinRewardList())
        {
            var node = EngineRuntime.Current.Templates.Copy(m_SpinRewardPrefab, m_SpinRewardParent.Node);
            var item = node?.GetComponent<DailySpinRewardItem>();
            if (item == null) continue;
            node!.Name = $"Segment_{data.Config.Index}";
            node.SafeSetActive(true);
            item.InitUI(data);
            m_RewardList.Add(item);
        }
    }

    private void SetAngle(float angle)
    {
        m_Angle = angle;
        if (m_SpinTurnRect != null) m_SpinTurnRect.Node.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    // ---- the button ----

    private void OnUpdateRemainNum(EventInfo info) => UpdateBtnState();

    /// <summary>Spins left: the button takes taps (the video mark unless the spin is free). None: the countdown to 08:00 instead.</summary>
    public void UpdateBtnState()
    {
        var manager = DailySpinManager.Instance;
        int remain = manager.GetRemainNum(out bool isFree);
        bool hasSpin = remain > 0;
        m_SpinBtn?.SetEnable(hasSpin);
        if (m_SpinBtnImage != null) m_SpinBtnImage.Color = hasSpin ? PopupArt.Go : PopupArt.Disabled;
        m_FreeUIObj?.SafeSetActive(hasSpin);
        m_CDUIObj?.SafeSetActive(!hasSpin);
        if (hasSpin)
        {
            m_VideoMarkObj?.SafeSetActive(!isFree);
            // A new wheel day: the doubles are gone.
            if (remain == DailySpinManager.Const.DailySpin_DayMaxNum)
                foreach (var item in m_RewardList) item.UpdateNum();
        }
        else
        {
            UpdateCountdown();
        }
        m_RemainNumText?.ShowProgress(remain, DailySpinManager.Const.DailySpin_DayMaxNum, true);
    }

    private void OnUpdateCDUI(EventInfo info)
    {
        if (m_CDUIObj is { ActiveInHierarchy: true }) UpdateCountdown();
    }

    private void UpdateCountdown() => m_CDText?.ShowTimeSpan(DailySpinManager.Instance.GetCDTime());

    public void OnClickSpinBtn()
    {
        if (m_IsWaitVideo || m_Ani is { IsAlive: true }) return;
        var manager = DailySpinManager.Instance;
        if (manager.GetRemainNum(out bool isFree) <= 0) return;
        m_IsWaitVideo = !isFree;
        manager.UseSpin(!isFree, (config, reward, multiple) =>
        {
            m_IsWaitVideo = false;
            PlaySpinAni(config, reward, multiple);
        }, _ => m_IsWaitVideo = false);
    }

    private void ShowButtons(bool show)
    {
        m_CloseBtn?.SafeSetActive(show);
        m_SpinBtn?.SafeSetActive(show);
    }

    // ---- the spin ----

    public void PlaySpinAni(DailySpinRewardConfig config, RewardData rewardData, int multiple)
    {
        var plan = SpinPlan.Of(m_LastIndex, config.Index);
        m_LastIndex = config.Index;
        AudioManager.Instance.PlayAudioEffect(SpinSound);
        ShowButtons(false);
        m_Ani?.Stop(complete: false);

        // The angle is tweened as a number: read back as Euler angles it would lose its whole turns.
        float t0 = plan.StartAngle, v = plan.Speed;
        float a1 = t0 + 0.2f * v, a2 = t0 + plan.Overshoot - 0.7f * v, a3 = t0 + plan.Overshoot, a4 = t0 + plan.TotalTurn;
        m_Ani = Tweens.Sequence().WithTarget(this)
            .Then(Tweens.Between(t0, a1, 0.4f, SetAngle).WithEase(Ease.InSine))
            .Then(Tweens.Between(a1, a2, plan.MiddleSeconds, SetAngle).WithEase(Ease.Linear))
            .Then(Tweens.Between(a2, a3, 1.4f, SetAngle).WithEase(Ease.OutSine))
            .Then(Tweens.Between(a3, a4, 0.5f, SetAngle).WithEase(Ease.InOutSine))
            .WhenCompleted(() => PlayFirework(config, rewardData, multiple));
    }

    private void PlayFirework(DailySpinRewardConfig config, RewardData rewardData, int multiple)
    {
        m_FireworkParticleObj?.SafeSetActive(true);
        AudioManager.Instance.PlayAudioEffect(FireworkSound);
        m_Ani = Tweens.Sequence().WithTarget(this)
            .At(ClaimDelay, () => PlayClaimRewardAni(config, rewardData, multiple))
            .At(FireworkSeconds, () => m_FireworkParticleObj?.SafeSetActive(false));
    }

    /// <summary>The segment's flash; with it, on a first win the sparkles, the coins' flight or the prop's rise, and the buttons back.</summary>
    public void PlayClaimRewardAni(DailySpinRewardConfig config, RewardData rewardData, int multiple)
    {
        AudioManager.Instance.PlayAudioEffect(GiftSound);
        m_ClaimAnis.RemoveAll(a => !a.IsAlive);
        var item = m_RewardList.Find(i => i.Index == config.Index);
        if (item?.PlayRewardAni(multiple) is { } flash) m_ClaimAnis.Add(flash);
        if (multiple == 1 && m_RewardParticleObj != null)
        {
            m_RewardParticleObj.SafeSetActive(false);
            m_RewardParticleObj.SafeSetActive(true);
            m_ClaimAnis.Add(Tweens.Sequence().WithTarget(this).At(FireworkSeconds, () => m_RewardParticleObj.SafeSetActive(false)));
        }
        if (RewardConfig.ToCurrencyType(rewardData.Type, out var currency))
        {
            var from = m_RewardFlyRect != null ? m_RewardFlyRect.Node.Position : Node.Position;
            EventManager.Instance.TriggerEvent(EventName.PlayAddCurrencyAni, currency, rewardData.Num, from);
        }
        else if (m_DailySpinRewardAni?.Play(config.SpriteIndex, rewardData.Num, multiple, () => RewardCenter.UpdateReward(rewardData)) is { } rise)
        {
            m_ClaimAnis.Add(rise);
        }
        ShowButtons(true);
    }

    // ---- the lights ----

    /// <summary>Light i shows picture (phase XOR (i mod 2)); the phase starts at 1 and flips every 0.3 s.</summary>
    private void PlayLights()
    {
        m_LightAni?.Stop(complete: false);
        m_LightPhase = 1;
        DrawLights();
        m_LightAni = Tweens.Sequence().WithTarget(this).Wait(LightSeconds).Then(() =>
        {
            m_LightPhase ^= 1;
            DrawLights();
        }).WithLoops(-1);
    }

    private void DrawLights()
    {
        for (int i = 0; i < m_LightImages.Count; i++)
            m_LightImages[i].Sprite = m_LightSprites.ElementAtOrDefault(m_LightPhase ^ (i % 2));
    }

    // ---- closing ----

    /// <summary>The back key closes the wheel while its close button is there (not during a spin).</summary>
    public override bool OnBackKey()
    {
        if (!CanPress(m_CloseBtn)) return false;
        CloseSelf();
        return true;
    }

    protected override void OnClose(TweenSequence? sequence) => AdManager.ClearRewardHandler();

    protected override void OnCloseOver()
    {
        StopAnimations();
        EventManager.Instance.TriggerEvent(EventName.UpdateHomeCoinLayer, false);
    }

    private void StopAnimations()
    {
        m_Ani?.Stop(complete: false);
        m_Ani = null;
        m_LightAni?.Stop(complete: false);
        m_LightAni = null;
        foreach (var ani in m_ClaimAnis) ani.Stop(complete: false);
        m_ClaimAnis.Clear();
    }
}
