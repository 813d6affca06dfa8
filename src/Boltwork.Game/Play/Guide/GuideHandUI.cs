using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The tapping hand: a looping tap or double tap at a point, or a drag from one point to another
/// carrying a copy of a label. The pose follows the hand's animation controller ("AniType" 0 tap,
/// 1 drag, 2 double tap; "DragType" pressed while dragging), whose states swap the hand's picture
/// and play the press.
/// </summary>
public sealed class GuideHandUI : GuideAniUI
{
    public const string AniType = "AniType";
    public const string DragType = "DragType";
    public const string TapState = "Tap";
    public const string DoubleTapState = "DoubleTap";
    public const string DragState = "Drag";
    public const string DragPressState = "DragPress";

    /// <summary>How long the hand and its ring show in one tap, and in one double tap.</summary>
    public const float TapTime = 1f;
    public const float DoubleTapTime = 1.0333333f;
    /// <summary>The drag's waits and its move.</summary>
    public const float DragWait = 0.5f;
    public const float DragMoveTime = 1f;

    public UIRect? m_Rect;
    public UIRect? m_MoveRect;
    public UIRect? m_NumRect;
    public AnimationController? m_HandAni;
    public Node? m_TwoArrowObj;
    public Node? m_CircleObj;
    public UIRect? m_HandRect;
    /// <summary>The hand's picture, swapped by the controller's states.</summary>
    public UIImage? m_HandImage;

    private bool m_StatesMade;

    protected override void Awake()
    {
        base.Awake();
        MakeStates();
    }

    /// <summary>A looping tap at a world position, after <paramref name="delayTime"/>, with <paramref name="interval"/> hidden between taps.</summary>
    public void Show(Vector3 worldPos, bool hasCircle, float delayTime, float interval)
        => ShowTap(worldPos, hasCircle, delayTime, interval, isDouble: false);

    /// <summary>A looping double tap at a world position; the arrows show with it.</summary>
    public void ShowDoubleTap(Vector3 worldPos, bool hasCircle, float delayTime, float interval)
        => ShowTap(worldPos, hasCircle, delayTime, interval, isDouble: true);

    private void ShowTap(Vector3 worldPos, bool hasCircle, float delayTime, float interval, bool isDouble)
    {
        m_Obj?.SafeSetActive(true);
        var seq = InitAni(true)!;
        if (m_Rect != null) m_Rect.Node.Position = worldPos;
        m_MoveRect?.Node.SafeSetActive(false);
        m_NumRect?.Node.SafeSetActive(false);
        m_TwoArrowObj?.SafeSetActive(isDouble);
        m_CircleObj?.SafeSetActive(false);

        seq.Wait(delayTime)
            .Then(() =>
            {
                if (m_MoveRect != null)
                {
                    m_MoveRect.AnchoredPosition = Vector2.Zero;
                    m_MoveRect.Node.SetActive(true);
                }
                SetPose(isDouble ? 2 : 0, false);
                m_CircleObj?.SafeSetActive(hasCircle);
                if (isDouble) m_TwoArrowObj?.SafeSetActive(true);
            })
            .Wait(isDouble ? DoubleTapTime : TapTime)
            .Then(() =>
            {
                m_MoveRect?.Node.SafeSetActive(false);
                m_CircleObj?.SafeSetActive(false);
                if (isDouble) m_TwoArrowObj?.SafeSetActive(false);
            })
            .Wait(interval)
            .WithLoops(-1);
    }

    /// <summary>A looping drag from <paramref name="start"/> to <paramref name="end"/> (world), carrying a copy of <paramref name="numRect"/> when one is given.</summary>
    public void Show(UIRect? numRect, Vector3 start, Vector3 end)
    {
        m_Obj?.SafeSetActive(true);
        var seq = InitAni(true)!;
        if (m_Rect != null) m_Rect.Node.Position = start;
        m_MoveRect?.Node.SafeSetActive(false);
        m_NumRect?.Node.SafeSetActive(false);
        if (numRect != null && m_NumRect != null)
        {
            m_NumRect.Node.ClearTransformChild(false);
            var copy = GuideLabelCopy.Make(numRect, m_NumRect.Node);
            if (copy != null)
            {
                copy.Pivot = new Vector2(0.5f, 0.5f);
                copy.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
                copy.AnchoredPosition = Vector2.Zero;
            }
        }
        m_CircleObj?.SafeSetActive(false);
        m_TwoArrowObj?.SafeSetActive(false);

        seq.Then(() =>
            {
                if (m_MoveRect != null)
                {
                    m_MoveRect.AnchoredPosition = Vector2.Zero;
                    m_MoveRect.Node.SetActive(true);
                }
                m_NumRect?.Node.SafeSetActive(false);
                SetPose(1, false);
            })
            .Wait(DragWait)
            .Then(() => m_NumRect?.Node.SafeSetActive(true));
        if (m_MoveRect != null) seq.Then(m_MoveRect.Node.TweenPosition(end, DragMoveTime));
        else seq.Wait(DragMoveTime);
        seq.Then(() => SetPose(1, true))
            .Wait(DragWait)
            .Then(() =>
            {
                m_MoveRect?.Node.SafeSetActive(false);
                SetPose(1, false);
            })
            .Wait(DragWait)
            .WithLoops(-1);
    }

    /// <summary>The hand points the other way (mirrored) when <paramref name="right"/>.</summary>
    public void SetFingerDirection(bool right) => Mirror(m_HandRect, right);

    // The pose of a new pass: the parameters, then the state played from its start, so each
    // pass presses in step with the sequence.
    private void SetPose(int aniType, bool drag)
    {
        if (m_HandAni == null) return;
        MakeStates();
        m_HandAni.SetInteger(AniType, aniType);
        m_HandAni.SetBool(DragType, drag);
        if (!drag) m_HandAni.Play(aniType switch { 0 => TapState, 2 => DoubleTapState, _ => DragState });
    }

    // Tap: down and back in the first half of the tap; double tap: twice; drag: the pointing
    // hand, pressed flat while "DragType" is on.
    private void MakeStates()
    {
        if (m_StatesMade || m_HandAni == null) return;
        m_StatesMade = true;
        m_HandAni.AddState(TapState, TapTime, loop: false, sample: t => Press(t, 1));
        m_HandAni.AddState(DoubleTapState, DoubleTapTime, loop: false, sample: t => Press(t, 2));
        m_HandAni.AddState(DragState, 0.2f, loop: false, sample: _ => Pose(GuideArt.HandDrag, 1f));
        m_HandAni.AddState(DragPressState, 0.2f, loop: false, sample: t => Pose(GuideArt.HandPress, 1f - 0.1f * Math.Clamp(t * 2f, 0f, 1f)));
        m_HandAni.AddIntegerTransition(null, TapState, AniType, 0);
        m_HandAni.AddIntegerTransition(null, DoubleTapState, AniType, 2);
        m_HandAni.AddIntegerTransition(TapState, DragState, AniType, 1);
        m_HandAni.AddIntegerTransition(DoubleTapState, DragState, AniType, 1);
        m_HandAni.AddBoolTransition(DragState, DragPressState, DragType, true);
        m_HandAni.AddBoolTransition(DragPressState, DragState, DragType, false);
    }

    // Each press takes 0.3 of its share of the clip: the finger goes down, the picture swaps to
    // the pressing hand at the bottom, then it comes back up.
    private void Press(float t, int presses)
    {
        float local = t * presses;
        int i = Math.Min((int)local, presses - 1);
        float k = local - i;
        const float down = 0.3f;
        float depth = k < down ? k / down : k < down * 2 ? 1f - (k - down) / down : 0f;
        if (presses == 2 && t >= 1f) depth = 0f;
        Pose(depth > 0.6f ? GuideArt.HandPress : GuideArt.HandPoint, 1f - 0.12f * depth);
        if (m_CircleObj != null && m_CircleObj.ActiveSelf)
        {
            float ring = Math.Clamp((k - down * 0.6f) / (1f - down * 0.6f), 0f, 1f);
            m_CircleObj.LocalScale = new Vector3(0.55f + 0.6f * ring);
            if (m_CircleObj.GetComponent<UIImage>() is { } image) image.Color = image.Color with { A = k < down * 0.6f ? 0f : 1f - ring };
        }
    }

    private void Pose(string sprite, float scale)
    {
        if (m_HandImage == null) return;
        var picture = GuideArt.Get(sprite);
        if (!ReferenceEquals(m_HandImage.Sprite, picture)) m_HandImage.Sprite = picture;
        m_HandImage.Node.LocalScale = new Vector3(scale, scale, 1f);
    }
}
