using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The screw view of a block level: placed on the grid by its record, drawn in its colour's head
/// and thread materials, and moved between layout, holes, boxes and the temporary area by its
/// <see cref="ScrewAni"/> with the block-level poses below. The turn node is scaled by 12, so the
/// screw keeps its size in the layout (scale 1 under the level root) and in the interface's slots.
/// </summary>
public sealed class ScrewItem : ItemBase, IScrewItem
{
    public static readonly Vector3 DefaultPos_B = new(0, 0, 20.9f);
    public static readonly Vector3 InHoleLocalAngle = new(-90, 0, 0);
    public static readonly Vector3 MovePos = new(0, 1.2f, 0);
    public static readonly Vector3 MovePos1 = new(0, 0.65f, 0);
    public static readonly Vector3 Rotate_Out = new(0, -480, 0);
    public static readonly Vector3 Rotate_In = new(0, -240, 0);

    public Node m_ShowTrans = null!;
    public Node? m_SelectedObj;
    public Node? m_FindParticleObj;

    public IScrew? Data { get; private set; }

    public ScrewAni Ani { get; private set; } = null!;

    public override void OnCreate()
    {
        Ani = Node.AddComponent<ScrewAni>();
        Ani.Init(m_Trans, m_ShowTrans, m_TurnTrans, m_Renderer, m_SelectedObj, m_FindParticleObj,
            DefaultPos_B, InHoleLocalAngle, MovePos, MovePos1, Rotate_Out, Rotate_In);
        m_TurnTrans.LocalScale = new Vector3(GameConst.ScrewDefaultScale);
    }

    public override void OnUse()
    {
        base.OnUse();
        Ani.UpdateDefaultPos(DefaultPos_B);
        Ani.Refresh();
        m_ShowTrans.LocalEulerAngles = Vector3.Zero;
        m_TurnTrans.LocalPosition = Vector3.Zero;
        m_TurnTrans.LocalEulerAngles = Vector3.Zero;
    }

    public void Show(ScrewData data)
    {
        Data = data;
        Ani.Refresh();
        Node.Name = ItemNames.Screw(data.Index);
        data.SetTrans(TransPose);
        m_Renderer.SharedMaterials = ScrewLook.MaterialsFor(data);
    }

    public override void OnRecycle()
    {
        Data = null;
        Ani.Refresh();
    }

    public Vector3 GetDefaultPos() => DefaultPos_B;
}
