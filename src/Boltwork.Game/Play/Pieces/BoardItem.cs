using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;

namespace Boltwork.Game;

/// <summary>
/// A board of a block level: one template and one pool per shape. Held fast while it holds
/// several screws, it swings on its hinge about the last one (<see cref="BoardData.GetJointData"/>,
/// in the frame of <see cref="m_StateTrans"/>), and falls once that goes. Every take gives it one
/// of the board materials at random.
/// </summary>
public sealed class BoardItem : ItemBase
{
    public Node m_StateTrans = null!;
    public RigidBody m_Rigid = null!;
    public HingeJoint m_Joint = null!;
    public BoardType m_BoardType;

    private Vector3 m_DefaultRigidPos, m_DefaultRigidRot;
    private NodePose? m_TurnPose, m_StatePose;

    public BoardType BoardType => m_BoardType;

    public BoardData? Data { get; private set; }

    public override void OnCreate()
    {
        m_DefaultRigidPos = m_Rigid.Node.LocalPosition;
        m_DefaultRigidRot = m_Rigid.Node.LocalEulerAngles;
        m_TurnPose = new NodePose(m_TurnTrans);
        m_StatePose = new NodePose(m_StateTrans);
    }

    public override void OnUse()
    {
        base.OnUse();
        var material = AssetManager.Instance.GetRandomBoardMaterial();
        if (material != null) m_Renderer.SharedMaterial = material;
        m_Rigid.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
    }

    public void Show(BoardData data)
    {
        Data = data;
        Node.Name = ItemNames.Board(data.Index);
        data.SetTrans(TransPose);
        data.SetTurnTrans(m_TurnPose!, m_StatePose!);
        UpdateFreeze(FreezeState.Freeze_All);
        ResetBody();
    }

    /// <summary>Held fast; swinging on the hinge about the last screw; or falling.</summary>
    public void UpdateFreeze(FreezeState state)
    {
        switch (state)
        {
            case FreezeState.Freeze_Pos:
                var joint = Data?.GetJointData() ?? new TransData(-1, default, new Vector3Int(0, 1, 0));
                m_Joint.Anchor = ToFloat(joint.Position);
                m_Joint.Axis = ToFloat(joint.Rotation);
                m_Joint.ConnectedBody = m_Rigid;
                m_Joint.Node.SetActive(true);
                m_Rigid.Release();
                break;
            case FreezeState.Freedom:
                m_Joint.Node.SetActive(false);
                m_Rigid.Release();
                break;
            default:
                m_Joint.Node.SetActive(false);
                m_Rigid.Hold();
                break;
        }
    }

    /// <summary>Applies the freeze state its record gives now, and returns it.</summary>
    public FreezeState UpdateFreeze()
    {
        var state = Data?.GetFreezeState() ?? FreezeState.Freeze_All;
        UpdateFreeze(state);
        return state;
    }

    public bool IsDropOver() => m_Rigid.Node.Position.Y < PieceTemplates.FallLimit;

    public override void OnRecycle()
    {
        Data = null;
        UpdateFreeze(FreezeState.Freeze_All);
        ResetBody();
    }

    private void ResetBody()
    {
        m_Rigid.Node.LocalPosition = m_DefaultRigidPos;
        m_Rigid.Node.LocalEulerAngles = m_DefaultRigidRot;
    }

    private static Vector3 ToFloat(Vector3Int v) => new(v.X, v.Y, v.Z);
}
