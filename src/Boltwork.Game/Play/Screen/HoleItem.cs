using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// One spare hole: its place in a centred row (pitch 82), the screw view it holds or receives,
/// the fade-in of a hole the drill adds, and the tip particle that warns of the last free hole.
/// It shows what its record says and changes no record.
/// </summary>
public sealed class HoleItem : Component
{
    public const float PitchX = 82f;
    public const float SlideTime = 0.3f;
    public const float TipTime = 2f;

    public Node m_Obj = null!;
    public UIRect m_Rect = null!;
    public Node? m_TwoTipParticleObj;
    public Node? m_ThreeTipParticleObj;
    public UIImage? m_HoleImage;

    /// <summary>The running tip, or none.</summary>
    public TweenSequence? m_TipAni;

    private TweenSequence? m_NewAni;

    /// <summary>The hole's record, or none while hidden.</summary>
    public HoleData? Data { get; private set; }

    /// <summary>The screw view the hole holds or receives, or none.</summary>
    public IScrewItem? ScrewItem { get; private set; }

    public void Show(HoleData data, int count, IScrewItem? screwItem)
    {
        Data = data;
        ScrewItem = screwItem;
        StopNewAni();
        m_Obj.SafeSetActive(true);
        UpdateUI(count, false);
        UpdateScrewUI();
        StopTipParticle();
    }

    public void Hide()
    {
        StopNewAni();
        Data = null;
        ScrewItem = null;
        m_Obj.SafeSetActive(false);
        StopTipParticle();
    }

    /// <summary>The hole to its place in a row of <paramref name="count"/>, at once or over 0.3 s.</summary>
    public void UpdateUI(int count, bool hasAni)
    {
        m_Rect.Node.StopTweens(complete: false);
        float x = GetPosX(count);
        if (hasAni) m_Rect.TweenAnchorPosX(x, SlideTime);
        else m_Rect.AnchoredPosition = new Vector2(x, 0f);
    }

    /// <summary>The hole's x in a centred row of <paramref name="count"/> holes: (i − (n − 1) / 2) × 82.</summary>
    public float GetPosX(int count) => PosX(Data?.Index ?? 0, count);

    public static float PosX(int index, int count) => (index - (count - 1) / 2f) * PitchX;

    public Vector3 GetHolePos() => m_Rect.Node.Position;

    public void UpdateScrewUI() => ScrewItem?.Ani.SetHoleState(m_Rect, false);

    /// <summary>Holds the view and seats it at once (the broom lesson).</summary>
    public void SetScrewItem(IScrewItem screwItem)
    {
        ScrewItem = screwItem;
        UpdateScrewUI();
    }

    /// <summary>Holds the view and starts its flight here: no screw-down action, no sound flags.</summary>
    public void SetScrewItem(IScrewItem screwItem, ScrewState fromState, float delayTime, float moveTime, bool isLast, Action? doneAction)
    {
        ScrewItem = screwItem;
        screwItem.Ani.PlayHoleState(m_Rect, m_Rect, false, fromState, false, delayTime, moveTime, isLast, null, doneAction, null);
    }

    /// <summary>Forgets the screw: it is leaving.</summary>
    public void RemoveScrewItem() => ScrewItem = null;

    /// <summary>Holds a screw; unless <paramref name="hasFly"/>, only once it has landed.</summary>
    public bool HasScrew(bool hasFly) => ScrewItem != null && (hasFly || !ScrewItem.Ani.IsOnTheWay());

    /// <summary>
    /// The hole the drill made: shown in its place, its picture clear until the drill's flight
    /// has ended (0.3833333 s), then fading in over 0.6 s. Answers the hole's world position, the
    /// drill's target.
    /// </summary>
    public Vector3 PlayNewAni(HoleData data, int count)
    {
        Show(data, count, null);
        if (m_HoleImage != null)
        {
            var image = m_HoleImage;
            image.Color = GameConst.HideColor;
            m_NewAni = Tweens.Sequence().WithTarget(this);
            m_NewAni.Wait(GameConst.DrillMoveTime);
            m_NewAni.Then(image.TweenAlpha(1f, GameConst.NewHoleShowTime));
        }
        return GetHolePos();
    }

    private void StopNewAni()
    {
        m_NewAni?.Stop(complete: false);
        m_NewAni = null;
        if (m_HoleImage != null) m_HoleImage.Color = Engine.Rendering.Color.White;
    }

    /// <summary>The tip: one of the two particles on for two seconds.</summary>
    public void PlayTipParticle(bool isTwo)
    {
        StopTipParticle();
        var particle = isTwo ? m_TwoTipParticleObj : m_ThreeTipParticleObj;
        var seq = InitTipAni(true)!;
        seq.Then(() => particle?.SafeSetActive(true));
        seq.Wait(TipTime);
        seq.Then(() => particle?.SafeSetActive(false));
    }

    public void StopTipParticle()
    {
        InitTipAni(false);
        m_TwoTipParticleObj?.SafeSetActive(false);
        m_ThreeTipParticleObj?.SafeSetActive(false);
    }

    /// <summary>Kills the running tip without completing it; with <paramref name="isInit"/> a new one takes its place.</summary>
    public TweenSequence? InitTipAni(bool isInit)
    {
        if (m_TipAni != null)
        {
            var running = m_TipAni;
            m_TipAni = null;
            running.Stop(complete: false);
        }
        if (!isInit) return null;
        var seq = Tweens.Sequence();
        seq.WithTarget(this);
        seq.WhenCompleted(() =>
        {
            if (ReferenceEquals(m_TipAni, seq)) m_TipAni = null;
        });
        m_TipAni = seq;
        return seq;
    }
}
