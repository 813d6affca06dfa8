using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;

namespace Boltwork.Game;

/// <summary>
/// The pooled screw view of a model level: its axis is its forward (+z) axis, out of the part's
/// face, and it carries its tap collider on <see cref="m_ColliderTrans"/> in the two sizes of
/// <see cref="ModelScrewCollider"/>. Here are its pool hooks and its poses; showing it on a part
/// and the cover test come with the model view.
/// </summary>
public sealed class ModelScrewItem : ModelItemBase, IScrewItem
{
    public static readonly Vector3 DefaultPos_B = new(0, 0, 16);
    public static readonly Vector3 InHoleLocalAngle = new(180, 0, 0);
    public static readonly Vector3 MovePos = new(0, 0, 1.2f);
    public static readonly Vector3 MovePos1 = new(0, 0, 0.5f);
    public static readonly Vector3 Rotate_Out = new(0, 0, -480);
    public static readonly Vector3 Rotate_In = new(0, 0, -240);

    /// <summary>The cast hits a screw looks at (the first four).</summary>
    public const int HitBufferSize = 4;

    public Node m_ShowTrans = null!;
    public Node m_TurnTrans = null!;
    public Node m_ColliderTrans = null!;
    public Node? m_SelectedObj;
    public Node? m_FindParticleObj;

    public BoxCollider? m_FirstCollider;
    public PhysicsHit[] m_RaycastHits = Array.Empty<PhysicsHit>();

    public ModelScrewData? Data { get; private set; }

    IScrew? IScrewItem.Data => Data;

    public ScrewAni Ani { get; private set; } = null!;

    public override void OnCreate()
    {
        Ani = Node.AddComponent<ScrewAni>();
        Ani.Init(m_Trans, m_ShowTrans, m_TurnTrans, m_Renderer, m_SelectedObj, m_FindParticleObj,
            DefaultPos_B, InHoleLocalAngle, MovePos, MovePos1, Rotate_Out, Rotate_In);
        m_TurnTrans.LocalScale = new Vector3(GameConst.ScrewDefaultScale);
        m_FirstCollider = m_ColliderTrans.GetComponent<BoxCollider>();
        if (m_FirstCollider == null) Log.Warning($"ModelScrewItem \"{Node.Path}\": no box collider on its collider node");
        m_RaycastHits = new PhysicsHit[HitBufferSize];
    }

    public override void OnUse()
    {
        Ani.UpdateDefaultPos(DefaultPos_B);
        Ani.Refresh();
        m_ShowTrans.LocalEulerAngles = Vector3.Zero;
        m_TurnTrans.LocalPosition = Vector3.Zero;
        m_TurnTrans.LocalEulerAngles = Vector3.Zero;
        UpdateColliderSize(false);
    }

    public override void OnRecycle()
    {
        Data = null;
        Ani.Refresh();
    }

    public Vector3 GetDefaultPos() => DefaultPos_B;

    /// <summary>The enlarged tap collider, or the normal one.</summary>
    public void UpdateColliderSize(bool isTip)
    {
        var size = isTip ? ModelScrewCollider.Tip : ModelScrewCollider.Default;
        m_FirstCollider?.Set(size.Center, size.Size);
    }
}
