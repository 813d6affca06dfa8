using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>
/// The pooled key view of the key season: a key hung on a screw of the layout. The key's body is
/// held still at its rest pose until <see cref="UpdateFreeze"/> lets it hang freely on its hinge
/// about the screw's axis. Only the key model of the season's picture index is shown, with its
/// circle; the trail is for the flight when the key is collected.
/// </summary>
public sealed class CollectKeyItem : Component
{
    public static readonly Vector3 BlockInnerPos = new(0, 0.118f, 0);
    public static readonly Vector3 ModelInnerPos = new(0, 0, 0.055f);
    public static readonly Vector3 ModelInnerAngle = new(90, 0, 0);

    /// <summary>The key's node: it takes the screw's pose.</summary>
    public Node m_Trans = null!;
    /// <summary>Placed along the screw's axis by the kind of screw.</summary>
    public Node m_InnerTrans = null!;
    public RigidBody m_Rigid = null!;
    /// <summary>The turning child that carries the pictures.</summary>
    public Node m_TurnTrans = null!;
    public HingeJoint m_Joint = null!;
    /// <summary>One key model per key picture index.</summary>
    public Node[] m_KeyObjs = Array.Empty<Node>();
    public Node? m_CircleObj;
    public Node? m_TrailObj;

    private Vector3 m_RestPos;
    private Quaternion m_RestRot = Quaternion.Identity;
    private Engine.Tweening.Tween? m_FlyAni;
    private NodePose? m_TransPose;

    /// <summary>The screw the key hangs on, or none while pooled.</summary>
    public IScrew? Screw { get; private set; }

    public void OnCreate()
    {
        m_RestPos = m_Rigid.Node.LocalPosition;
        m_RestRot = m_Rigid.Node.LocalRotation;
        m_Rigid.Hold();
        m_TurnTrans.LocalPosition = Vector3.Zero;
        m_TurnTrans.LocalRotation = Quaternion.Identity;
        m_TurnTrans.LocalScale = Vector3.One;
    }

    public void OnUse()
    {
        StopFly();
        Hold();
        m_Trans.LocalScale = Vector3.One;
        int shown = CollectKeyManager.Instance.m_NowKeyIndex;
        for (int i = 0; i < m_KeyObjs.Length; i++) m_KeyObjs[i].SafeSetActive(i == shown);
        m_CircleObj?.SafeSetActive(true);
        m_TrailObj?.SafeSetActive(false);
    }

    public void OnRecycle()
    {
        Screw = null;
        Hold();
        StopFly();
        m_TrailObj?.SafeSetActive(false);
    }

    /// <summary>Hangs the key on a screw of either level kind, named "Key_{index}".</summary>
    public void Show(IScrew screw)
    {
        Screw = screw;
        Node.Name = ItemNames.Key(screw.Index);
        screw.SetTrans(m_TransPose ??= new NodePose(m_Trans));
        if (screw is ModelScrewData)
        {
            m_InnerTrans.LocalPosition = ModelInnerPos;
            m_InnerTrans.LocalEulerAngles = ModelInnerAngle;
        }
        else
        {
            m_InnerTrans.LocalPosition = BlockInnerPos;
            m_InnerTrans.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>Lets the key hang freely on its screw: the hinge on at the screw's axis, the body free.</summary>
    public void UpdateFreeze()
    {
        m_Joint.Anchor = Vector3.Zero;
        m_Joint.Axis = Vector3.UnitY;
        m_Joint.Node.SafeSetActive(true);
        m_Rigid.Release();
    }

    public const float FlyTime = 0.65f;
    public const float FlyScale = 80f;
    public const float AfterFlyTime = 1f;

    /// <summary>
    /// The key flies into a counter: after <paramref name="delayTime"/> it moves under
    /// <paramref name="targetRect"/> (keeping where it is on screen) and flies to the rectangle's
    /// middle in 0.65 s, growing to 80 and turning; then <paramref name="posAction"/> runs and its
    /// pictures go off; a second later <paramref name="doneAction"/> (the caller returns it to its pool).
    /// </summary>
    public void PlayCollectAni(Engine.UI.UIRect targetRect, float delayTime, Action? posAction, Action? doneAction)
    {
        StopFly();
        var seq = Engine.Tweening.Tweens.Sequence();
        if (delayTime > 0f) seq.Wait(delayTime);
        seq.Then(() =>
        {
            Hold();
            m_Trans.SetParent(targetRect.Node, true);
            m_TrailObj?.SafeSetActive(true);
        });
        seq.Then(m_Trans.TweenLocalPosition(Vector3.Zero, FlyTime));
        seq.With(m_Trans.TweenScale(FlyScale, FlyTime));
        seq.With(m_TurnTrans.TweenLocalRotation(new Vector3(0, 360, 0), FlyTime, Engine.Tweening.RotationPath.FullTurns));
        seq.Then(() =>
        {
            if (posAction != null) CallbackGuard.Invoke(this, "PlayCollectAni", posAction);
            foreach (var key in m_KeyObjs) key.SafeSetActive(false);
            m_CircleObj?.SafeSetActive(false);
            m_TrailObj?.SafeSetActive(false);
        });
        seq.Wait(AfterFlyTime);
        seq.Then(() =>
        {
            if (doneAction != null) CallbackGuard.Invoke(this, "PlayCollectAni", doneAction);
        });
        m_FlyAni = seq;
    }

    // Held still at the rest pose, off its hinge.
    private void Hold()
    {
        m_Joint.Node.SafeSetActive(false);
        m_Rigid.Hold();
        m_Rigid.Node.LocalPosition = m_RestPos;
        m_Rigid.Node.LocalRotation = m_RestRot;
    }

    private void StopFly()
    {
        if (m_FlyAni is { IsAlive: true }) m_FlyAni.Stop();
        m_FlyAni = null;
    }
}
