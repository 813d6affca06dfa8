using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The key counter of a key season's level: the season's small key icon and the keys found in
/// this level. It waits outside the top bar and slides in with the level's entrance; each key
/// taken from a screw flies into it, pulses its icon and counts.
/// <code>
/// counter.UpdateUI();        // every level: shown only on a level with keys
/// counter.PlayEnterAni();    // from the entrance (ShowEnterOver on a super-hard level)
/// </code>
/// </summary>
public sealed class CollectKeyNumUI : Component
{
    public static readonly Vector2 StartPos = new(-60, -83);
    public static readonly Vector2 RestPos = new(114.5f, -83);
    public const float EnterTime = 0.3f;
    public const float PulseScale = 1.5f;
    public const float PulseHalfTime = 0.05f;
    public const string CollectSound = "sfx_Collection_click";

    public Node m_Obj = null!;
    public UIRect m_Rect = null!;
    public CanvasGroup? m_CanvasGroup;
    public UIImage? m_KeyImage;
    public UIText? m_ProgressText;
    public UIRect? m_KeyFlyParent;
    public TweenSequence? m_PingPongAni;

    private readonly EventDelegateCallback m_OnCollectKey;
    private bool m_IsListening;

    public CollectKeyNumUI() => m_OnCollectKey = PlayCollectKeyAni;

    public void UpdateUI()
    {
        if (CollectKeyManager.Instance.IsCollectKeyLevel()) Show();
        else Hide();
    }

    public void Show()
    {
        m_Obj.SafeSetActive(true);
        m_Rect.AnchoredPosition = StartPos;
        if (!m_IsListening)
        {
            m_IsListening = true;
            EventManager.Instance.RegisterEvent(EventName.PlayCollectKeyAni, m_OnCollectKey);
        }
        StopPulse();
        if (m_KeyImage != null)
        {
            m_KeyImage.Node.LocalScale = Vector3.One;
            m_KeyImage.Sprite = AssetManager.Instance.GetCollectKey_Small(CollectKeyManager.Instance.m_NowKeyIndex);
        }
        CollectKeyManager.Instance.GetProgress(out int found);
        UpdateProgress(found);
    }

    public void Hide()
    {
        m_Obj.SafeSetActive(false);
        StopListening();
    }

    public void ShowEnterOver() => m_Rect.AnchoredPosition = RestPos;

    public void PlayEnterAni()
    {
        if (!CollectKeyManager.Instance.IsCollectKeyLevel() || !m_Obj.ActiveInHierarchy) return;
        m_Rect.TweenAnchorPosX(RestPos.X, EnterTime).WithEase(Ease.OutBack).WithTarget(Node);
    }

    public void UpdateProgress(int findKeyNum) => m_ProgressText?.ShowCommonNum(findKeyNum);

    /// <summary>"PlayCollectKeyAni" [key, delay]: the key flies in, the icon pulses, the count is written, the key goes back to its pool.</summary>
    private void PlayCollectKeyAni(EventInfo info)
    {
        if (!info.TryGet(0, out CollectKeyItem key) || !info.TryGet(1, out float delay) || !float.IsFinite(delay))
        {
            Log.Warning($"CollectKeyNumUI: \"PlayCollectKeyAni\" needs [key, delay], not {EventPayload.Describe(info)}; ignored");
            return;
        }
        CollectKeyManager.Instance.GetProgress(out int found);
        AudioManager.Instance.PlayAudioEffect(CollectSound);
        key.PlayCollectAni(m_KeyFlyParent ?? m_Rect, delay, () =>
        {
            if (!this.IsAlive()) return;
            Pulse();
            UpdateProgress(found);
        }, () => AssetManager.Instance.RecycleCollectKeyItem(key));
    }

    private void Pulse()
    {
        StopPulse();
        if (m_KeyImage == null) return;
        var icon = m_KeyImage.Node;
        icon.LocalScale = Vector3.One;
        m_PingPongAni = Tweens.Sequence()
            .Then(icon.TweenScale(PulseScale, PulseHalfTime))
            .Then(icon.TweenScale(1f, PulseHalfTime));
    }

    private void StopPulse()
    {
        if (m_PingPongAni is { IsAlive: true }) m_PingPongAni.Stop();
        m_PingPongAni = null;
    }

    private void StopListening()
    {
        if (!m_IsListening) return;
        m_IsListening = false;
        if (EventManager.CheckInstance()) EventManager.Instance.RemoveEvent(EventName.PlayCollectKeyAni, m_OnCollectKey);
    }

    protected override void OnDestroy() => StopListening();
}
