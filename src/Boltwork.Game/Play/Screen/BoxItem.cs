using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// One of the four boxes under the board: its colour or its locked look, the screw views in its
/// three slots, and its animations: the lid that closes a full box (0.35 s), the flight out and
/// back in with the next colour (0.6333333 s), the bounce when an action's last screw lands, and
/// the magnet's glow. A tap on a locked box asks for the extra box ("ClickAddBox"). It shows what
/// its record says and changes no record. Every box animation runs in <see cref="m_Ani"/>: a new
/// one cuts the running one short, without its completion.
/// </summary>
public sealed class BoxItem : Component
{
    /// <summary>Boxes rest at x = (i − 1.5) × 260.</summary>
    public const float PitchX = 260f;

    public const float CloseTime = 0.35f;
    public const float LidStartY = 600f;
    public const float LidFallTime = 13 * FrameData.OneFrameTime;
    public const float ClearScrewTime = 10 * FrameData.OneFrameTime;
    public const float SquashEndTime = 16 * FrameData.OneFrameTime;
    public static readonly Vector3 SquashScale = new(1.15f, 0.9f, 1f);

    public const float ChangeTime = 38 * FrameData.OneFrameTime;
    public const float DipTime = 9 * FrameData.OneFrameTime;
    public const float DipY = -30f;
    public const float FlyOutEndTime = 23 * FrameData.OneFrameTime;
    public const float FlyY = 500f;
    public const float FlyInStartTime = 26 * FrameData.OneFrameTime;

    public const float BounceTime = 7 * FrameData.OneFrameTime;
    public const float BounceBackTime = 0.15f;
    public static readonly Vector3 BounceScale = new(1.05f, 0.97f, 1f);

    public const string EliminateSound = "sfx_Box_Eliminate";
    public const string FlyOutSound = "sfx_Box_FlyOut";
    public const string FlyInSound = "sfx_Box_FlyIn";

    public Node m_Obj = null!;
    public UIRect m_Rect = null!;
    public UIRect m_MoveRect = null!;
    public UIImage m_BGImage = null!;
    public Sprite? m_VideoBGSprite;
    public Sprite[] m_BGSprites = Array.Empty<Sprite>();
    public Node? m_MagnetParticleObj;
    public UIImage m_FGImage = null!;
    public Sprite[] m_FGSprites = Array.Empty<Sprite>();
    public Node? m_LockedObj;
    public UIButton? m_LockedBtn;
    public Node? m_UnlockedObj;
    public UIRect[] m_HoleRects = Array.Empty<UIRect>();
    public Node? m_CollectParticleObj;
    public UIRect[] m_HoleAniRects = Array.Empty<UIRect>();

    /// <summary>The look of a colour the sprite lists do not hold.</summary>
    public Sprite? m_NeutralBGSprite;
    public Sprite? m_NeutralFGSprite;

    private Action<int>? m_RecycleScrewAction;
    private readonly IScrewItem?[] m_ScrewItems = new IScrewItem?[GameConst.BoxScrewNum];
    private Routine? m_MagnetRoutine;
    private Action? m_ScrewDownAction;

    /// <summary>The box's index, 0–3.</summary>
    public int Index { get; private set; }

    /// <summary>The box's record, or none while hidden.</summary>
    public BoxData? Data { get; private set; }

    /// <summary>The running box animation, or none.</summary>
    public TweenSequence? m_Ani;

    /// <summary>The screw view in a slot, or none.</summary>
    public IScrewItem? GetScrewItem(int slot) => slot >= 0 && slot < m_ScrewItems.Length ? m_ScrewItems[slot] : null;

    protected override void Awake()
    {
        m_LockedBtn?.OnClick.AddListener(OnClickLockedBtn);
        m_ScrewDownAction = PlayScrewDownAni;
    }

    public void Init(int index, Action<int>? recycleScrewAction)
    {
        Index = index;
        m_RecycleScrewAction = recycleScrewAction;
        Data = null;
        m_Rect.AnchoredPosition = new Vector2((index - 1.5f) * PitchX, 0f);
    }

    /// <summary>Shows the record with the screw views of its three slots (none for an empty slot), all seated at once.</summary>
    public void Show(BoxData data, IScrewItem?[] screwItems)
    {
        Data = data;
        for (int i = 0; i < m_ScrewItems.Length; i++) m_ScrewItems[i] = i < screwItems.Length ? screwItems[i] : null;
        InitAni(false);
        m_MoveRect.AnchoredPosition = Vector2.Zero;
        m_MoveRect.Node.LocalScale = Vector3.One;
        m_MoveRect.Node.SafeSetActive(true);
        UpdateUI();
        UpdateScrewUI();
    }

    public void Hide()
    {
        InitAni(false);
        StopMagnet();
        Data = null;
        Array.Clear(m_ScrewItems);
        m_Obj.SafeSetActive(false);
    }

    /// <summary>The look of the record: hidden without a colour, else locked or in its colour; no effect, no lid, no glow.</summary>
    public void UpdateUI()
    {
        m_CollectParticleObj?.SafeSetActive(false);
        StopMagnet();
        if (Data == null || Data.IsNull)
        {
            m_Obj.SafeSetActive(false);
            return;
        }
        m_Obj.SafeSetActive(true);
        m_FGImage.Node.SafeSetActive(false);
        if (Data.IsLocked)
        {
            m_BGImage.Sprite = m_VideoBGSprite;
            m_LockedObj?.SafeSetActive(true);
            m_UnlockedObj?.SafeSetActive(false);
            if (m_LockedBtn != null) m_LockedBtn.Enabled = true;
            return;
        }
        int c = Data.ColorIndex;
        if (c >= 0 && c < m_BGSprites.Length && c < m_FGSprites.Length)
        {
            m_BGImage.Sprite = m_BGSprites[c];
            m_FGImage.Sprite = m_FGSprites[c];
        }
        else
        {
            LevelWarning.Once(nameof(BoxItem), $"Box {Index} has colour {c}, which has no box pictures; drawn neutral (said once a level)");
            m_BGImage.Sprite = m_NeutralBGSprite;
            m_FGImage.Sprite = m_NeutralFGSprite;
        }
        m_LockedObj?.SafeSetActive(false);
        m_UnlockedObj?.SafeSetActive(true);
    }

    /// <summary>Every screw view in a slot seated there at once.</summary>
    public void UpdateScrewUI()
    {
        for (int i = 0; i < m_ScrewItems.Length; i++)
            if (m_ScrewItems[i] is { } item && i < m_HoleRects.Length) item.Ani.SetHoleState(m_HoleRects[i], true);
    }

    public void SetBoxEnable(bool isEnable)
    {
        if (m_LockedBtn != null) m_LockedBtn.Enabled = isEnable;
    }

    /// <summary>
    /// Free slots of a box that takes screws (a colour, no change under way), else 0; a slot whose
    /// screw is still on its way counts as free unless <paramref name="hasFly"/>.
    /// </summary>
    public int GetEmptyHoleNum(bool hasFly)
    {
        if (Data == null || !Data.IsUseful) return 0;
        int n = 0;
        foreach (var item in m_ScrewItems)
            if (item == null || (!hasFly && item.Ani.IsOnTheWay())) n++;
        return n;
    }

    /// <summary>
    /// Puts the view in slot <paramref name="index"/> and starts its flight there; the action's last
    /// screw bounces the box as it seats in slot 0 or 1 (a third screw closes the box instead).
    /// </summary>
    public void SetScrewItem(int index, IScrewItem screwItem, ScrewState fromState, float delayTime, float moveTime, bool isLast,
        Action? doneAction, OnlySoundData? onlySoundData)
    {
        if (index < 0 || index >= m_ScrewItems.Length || index >= m_HoleRects.Length)
        {
            Log.Warning($"Box {Index} has no slot {index}; the move is reported done");
            doneAction?.Invoke();
            return;
        }
        m_ScrewItems[index] = screwItem;
        var screwDown = isLast && index < 2 ? m_ScrewDownAction : null;
        screwItem.Ani.PlayHoleState(m_HoleRects[index], m_HoleAniRects[index], true, fromState, true, delayTime, moveTime, isLast,
            screwDown, doneAction, onlySoundData);
    }

    /// <summary>The close of a full box; the same as <see cref="PlayLidAni"/>.</summary>
    public void PlayCollectAni(Action? doneAction, OnlySoundData? onlySoundData) => PlayLidAni(doneAction, onlySoundData);

    /// <summary>
    /// The lid falls (landing at 0.2166667 s: "TriggerScrewNum", the close effect and, once per
    /// action, a medium haptic), the screws are let go at 0.1666667 s and the body squashes and
    /// springs back; 0.35 s, then the change of colour.
    /// </summary>
    public void PlayLidAni(Action? doneAction, OnlySoundData? onlySoundData)
    {
        bool withSound = onlySoundData == null || !onlySoundData.IsBoxCollect;
        if (withSound) onlySoundData?.BoxCollect();
        var seq = InitAni(true, () => PlayChangeAni(doneAction, onlySoundData))!;
        StopMagnet();
        var lid = m_FGImage.Rect;
        seq.Then(() =>
        {
            m_FGImage.Node.SafeSetActive(true);
            lid.AnchoredPosition = new Vector2(0f, LidStartY);
            if (withSound) AudioManager.Instance.PlayAudioEffect(EliminateSound);
        });
        seq.Then(lid.TweenAnchorPosY(0f, LidFallTime).WithEase(Ease.InSine));
        seq.At(ClearScrewTime, ClearScrew);
        var body = m_MoveRect.Node;
        seq.At(ClearScrewTime, body.TweenScale(SquashScale, SquashEndTime - ClearScrewTime).WithEase(Ease.OutSine));
        seq.At(LidFallTime, () =>
        {
            EventManager.Instance.TriggerEvent(EventName.TriggerScrewNum);
            m_CollectParticleObj?.SafeSetActive(true);
            if (withSound) VibrateUtil.BoxFull();
        });
        seq.At(SquashEndTime, body.TweenScale(Vector3.One, CloseTime - SquashEndTime).WithEase(Ease.InOutSine));
    }

    /// <summary>
    /// The change to the colour the record already holds: a dip, the flight up out of sight, a
    /// moment hidden, then back in with the new look (hidden for good when no colour is left);
    /// the fly sounds once per action. 0.6333333 s, then <paramref name="doneAction"/>.
    /// </summary>
    public void PlayChangeAni(Action? doneAction, OnlySoundData? onlySoundData)
    {
        var seq = InitAni(true, doneAction)!;
        StopMagnet();
        var body = m_MoveRect;
        seq.Then(body.TweenAnchorPosY(DipY, DipTime).WithEase(Ease.OutSine));
        seq.Then(() =>
        {
            if (onlySoundData == null || !onlySoundData.IsBoxFlyOut)
            {
                onlySoundData?.BoxFlyOut();
                AudioManager.Instance.PlayAudioEffect(FlyOutSound);
            }
        });
        seq.Then(body.TweenAnchorPosY(FlyY, FlyOutEndTime - DipTime).WithEase(Ease.InSine));
        seq.Then(() => body.Node.SafeSetActive(false));
        seq.Wait(FlyInStartTime - FlyOutEndTime);
        seq.Then(() =>
        {
            if (onlySoundData == null || !onlySoundData.IsBoxFlyIn)
            {
                onlySoundData?.BoxFlyIn();
                AudioManager.Instance.PlayAudioEffect(FlyInSound);
            }
            body.Node.SafeSetActive(true);
            body.Node.LocalScale = Vector3.One;
            UpdateUI();
            ClearScrew();
        });
        seq.Then(body.TweenAnchorPosY(0f, ChangeTime - FlyInStartTime).WithEase(Ease.InSine));
    }

    /// <summary>The box the extra box opened comes in with its colour: the change without sound flags.</summary>
    public void PlayNewAni(Action? doneAction) => PlayChangeAni(doneAction, null);

    /// <summary>The body squashes a little as a screw seats and springs back (0.2666667 s).</summary>
    public void PlayScrewDownAni()
    {
        var seq = InitAni(true)!;
        var body = m_MoveRect.Node;
        seq.Then(() => body.LocalScale = Vector3.One);
        seq.Then(body.TweenScale(BounceScale, BounceTime));
        seq.Then(body.TweenScale(Vector3.One, BounceBackTime));
    }

    /// <summary>After the magnet's flight, the glow, on a box with a colour that is not animating.</summary>
    public void PlayMagnetAni()
    {
        if (Data == null || Data.ColorIndex < 0 || m_Ani != null) return;
        StopMagnet();
        m_MagnetRoutine = this.DelayInvoke(() =>
        {
            m_MagnetRoutine = null;
            m_MagnetParticleObj?.SafeSetActive(true);
        }, GameConst.MagnetMoveTime);
    }

    // The glow goes off, and a glow still to come is called off.
    private void StopMagnet()
    {
        if (m_MagnetRoutine != null)
        {
            StopRoutine(m_MagnetRoutine);
            m_MagnetRoutine = null;
        }
        m_MagnetParticleObj?.SafeSetActive(false);
    }

    /// <summary>Every slot that holds a view is emptied and the screw handed back to the level screen.</summary>
    public void ClearScrew()
    {
        for (int i = 0; i < m_ScrewItems.Length; i++)
        {
            var item = m_ScrewItems[i];
            if (item == null) continue;
            m_ScrewItems[i] = null;
            if (item.Data is { } screw) m_RecycleScrewAction?.Invoke(screw.Index);
        }
    }

    /// <summary>The click sound and light haptic, then "ClickAddBox" with the box's index.</summary>
    public void OnClickLockedBtn()
    {
        AudioManager.Instance.PlayClickSound();
        EventManager.Instance.TriggerEvent(EventName.ClickAddBox, Index);
    }

    /// <summary>Kills the running box animation without completing it; with <paramref name="isInit"/> a new one takes its place.</summary>
    public TweenSequence? InitAni(bool isInit, Action? doneAction = null)
    {
        if (m_Ani != null)
        {
            var running = m_Ani;
            m_Ani = null;
            running.Stop(complete: false);
        }
        if (!isInit) return null;
        var seq = Tweens.Sequence();
        seq.WithTarget(this);
        seq.WhenCompleted(() =>
        {
            if (ReferenceEquals(m_Ani, seq)) m_Ani = null;
            doneAction?.Invoke();
        });
        m_Ani = seq;
        return seq;
    }
}
