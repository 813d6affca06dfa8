using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

// The props: the buttons' three callbacks, the extra box, the flight of a used prop's icon and
// the bottom bar's fades around it; the hammer tip; the bar's height over the banner.
public sealed partial class GameUI
{
    public const float BottomFadeTime = 0.3f;
    /// <summary>The hammer's strike, counted from the start of its flight.</summary>
    public const float HammerVibrateTime = 0.65f;
    /// <summary>The flight's target lies on the plane of the canvas, this far in front of the camera.</summary>
    public const float PropTargetDistance = 10f;

    public static string PropSound(PropType type) => type switch
    {
        PropType.Drill => "sfx_Prop_Drill",
        PropType.Magnet => "sfx_Prop_Magnet",
        PropType.Broom => "sfx_Prop_Brush",
        _ => "sfx_Prop_Hammer",
    };

    /// <summary>Whether the level takes a prop now, as its controller answers; false without one.</summary>
    public bool CheckCanUseProp(PropType type) => GameHandler.CheckInstance() && GameHandler.Instance.CheckCanUseProp(type);

    /// <summary>A prop without stock: the prop dialog, which uses the prop at once when bought for that.</summary>
    public void OnBuyProp(PropType type) => UIManager.Instance.ShowUI(Dialog.Prop, type, new Action(() => OnClickPropBtn(type)));

    public void OnClickPropBtn(PropType type) => EventManager.Instance.TriggerEvent(EventName.UseProp, type);

    /// <summary>A tap on a locked box: the prop dialog for the extra box, which adds that box once paid.</summary>
    private void OnClickAddBox(EventInfo info)
    {
        if (info.Value is not int index)
        {
            Log.Warning($"GameUI: \"ClickAddBox\" needs a box index, not {EventPayload.Describe(info)}; ignored");
            return;
        }
        UIManager.Instance.ShowUI(Dialog.Prop, PropType.AddBox, new Action(() => EventManager.Instance.TriggerEvent(EventName.DoAddBox, index)));
    }

    private void UpdatePropBtn(EventInfo info)
    {
        if (!info.TryGet(0, out PropType type) || !info.TryGet(1, out bool enable))
        {
            Log.Warning($"GameUI: \"UpdatePropBtn\" needs [prop, bool], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (m_PropBtnDic != null && m_PropBtnDic.TryGetValue(type, out var btn)) btn.SetEnable(enable);
    }

    private void PlayPropTipAni(EventInfo info)
    {
        if (info.Value is not PropType type)
        {
            Log.Warning($"GameUI: \"PlayPropTipAni\" needs a prop, not {EventPayload.Describe(info)}; ignored");
            return;
        }
        if (m_PropBtnDic != null && m_PropBtnDic.TryGetValue(type, out var btn)) btn.ShowTipAni(true);
    }

    private void StopPropTipAni(EventInfo info)
    {
        if (m_PropBtnDic == null) return;
        foreach (var btn in m_PropBtnDic.Values) btn.ShowTipAni(false);
    }

    /// <summary>The hammer raised: its tip in place of the prop bar; lowered: the bar again.</summary>
    private void UpdateHammerState(EventInfo info)
    {
        if (info.Value is not bool raised)
        {
            Log.Warning($"GameUI: \"UpdateHammerState\" needs a bool, not {EventPayload.Describe(info)}; ignored");
            return;
        }
        m_HammerTipObj?.SafeSetActive(raised);
        m_PropUIObj?.SafeSetActive(!raised);
    }

    // ---- the flight -------------------------------------------------------------------------

    /// <summary>
    /// "PlayUsePropAni" [prop, world point]: the prop's icon flies from its button to the point
    /// while the bottom bar fades out; after the prop's rest time the bar comes back and
    /// "PlayPropAniOver" gives touch back. Without a usable point nothing flies, but the times and
    /// the end are kept, so the controller still gets its touch back.
    /// </summary>
    private void PlayUsePropAni(EventInfo info)
    {
        PropType type;
        if (info.TryGet(0, out PropType listed)) type = listed;
        else if (info.Value is PropType alone) type = alone; // a prop without its point: nothing flies
        else
        {
            Log.Warning($"GameUI: \"PlayUsePropAni\" needs [prop, world point], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        int index = (int)type - 1;
        var icon = index >= 0 && index < m_PropUseAniTrans.Length ? m_PropUseAniTrans[index] : null;
        if (icon == null) return;
        bool hasTarget = info.TryGet(1, out Vector3 point) && float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z);
        if (!hasTarget) Log.Warning($"GameUI: \"PlayUsePropAni\" for {type} has no finite world point ({EventPayload.Describe(info)}); nothing flies");

        float moveTime = GameConst.GetUsePropTime(type, out float remainTime);
        HideBottomUI();
        var seq = Tweens.Sequence();
        seq.Then(() => AudioManager.Instance.PlayAudioEffect(PropSound(type)));
        if (hasTarget)
        {
            // The icon leaves from its button, wherever the bar stands now.
            if (m_PropBtnDic != null && m_PropBtnDic.TryGetValue(type, out var btn) && btn.m_PropImage != null && icon.Node.Parent != null)
                icon.Node.Parent.Position = btn.m_PropImage.Node.Position;
            icon.Node.LocalPosition = Vector3.Zero;
            icon.Node.SafeSetActive(true);
            var target = ScreenAdapter.GameToUIPos(point, PropTargetDistance);
            seq.Then(icon.Node.TweenPosition(target, moveTime));
        }
        else
        {
            seq.Wait(moveTime);
        }
        seq.Then(() =>
        {
            if (type == PropType.Magnet) VibrateUtil.Vibrate(3);
            else if (type == PropType.Drill) VibrateUtil.Drill();
        });
        seq.Wait(remainTime);
        if (type == PropType.Hammer) seq.At(HammerVibrateTime, () => VibrateUtil.Vibrate(6));
        seq.WithTarget(Node);
        seq.WhenCompleted(() =>
        {
            icon.Node.SafeSetActive(false);
            ShowBottomUI();
            EventManager.Instance.TriggerEvent(EventName.PlayPropAniOver);
        });
    }

    /// <summary>The bottom bar hidden while a prop plays (true) or shown again (false).</summary>
    public void PlayUsePropAni(bool isStart)
    {
        if (isStart) HideBottomUI();
        else ShowBottomUI();
    }

    private void HideBottomUI()
    {
        if (m_BottomCG == null) return;
        StopBottomAni();
        m_BottomObj?.SafeSetActive(true);
        m_BottomCG.BlocksRaycasts = false;
        m_BottomCG.Alpha = 1f;
        m_BottomAni = Tweens.Sequence().Then(m_BottomCG.TweenAlpha(0f, BottomFadeTime));
        m_BottomAni.WithTarget(Node);
    }

    private void ShowBottomUI()
    {
        if (m_BottomCG == null) return;
        StopBottomAni();
        m_BottomObj?.SafeSetActive(true);
        m_BottomCG.BlocksRaycasts = false;
        m_BottomCG.Alpha = 0f;
        var group = m_BottomCG;
        m_BottomAni = Tweens.Sequence().Then(m_BottomCG.TweenAlpha(1f, BottomFadeTime)).Then(() => group.BlocksRaycasts = true);
        m_BottomAni.WithTarget(Node);
    }

    private void StopBottomAni()
    {
        if (m_BottomAni is { IsAlive: true }) m_BottomAni.Stop();
        m_BottomAni = null;
    }

    /// <summary>The bottom bar sits above the banner when one may show.</summary>
    private void UpdateNoAdsState(EventInfo? info)
    {
        if (m_BottomRect == null) return;
        bool noBanner = !GameManager.IsBannerAvailable(out _);
        m_BottomRect.AnchoredPosition = new Vector2(0, GameConst.GetBottomPosY(noBanner));
    }
}
