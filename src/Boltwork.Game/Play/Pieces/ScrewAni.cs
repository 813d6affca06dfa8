using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;

namespace Boltwork.Game;

/// <summary>
/// The animations of a screw view of either kind. A screw is three nested nodes: the main node
/// (on the grid, later under a hole or box slot), the show node (tilts toward the viewer) and the
/// turn node (spins and lifts the screw along its axis). The view hands over the nodes and its
/// kind's poses once (<see cref="Init"/>); <see cref="Refresh"/> stops everything and puts the
/// marks and drawing order back, on every take, show and return.
/// </summary>
public sealed class ScrewAni : Component
{
    public const int DefaultRenderQueue = Material.OpaqueQueue;

    public Node m_Trans = null!;
    public Node m_ShowTrans = null!;
    public Node m_TurnTrans = null!;
    public MeshRenderer m_Renderer = null!;
    public Node? m_SelectedObj;
    public Node? m_FindParticleObj;

    public Vector3 m_DefaultPos;
    public Vector3 m_InHoleLocalAngle;
    public Quaternion m_InHoleAngleValue = Quaternion.Identity;
    public Vector3 m_ShowAngle = new(15, 0, 0);
    public Vector3 m_MovePos;
    public Vector3 m_MovePos1;
    public Vector3 m_Rotate_Out;
    public Vector3 m_Rotate_In;

    /// <summary>The running delay before a move, or none.</summary>
    public TweenSequence? m_WaitAni;

    /// <summary>The running move; a screw counts as flying while it is set.</summary>
    public TweenSequence? m_Ani;

    public void Init(Node trans, Node showTrans, Node turnTrans, MeshRenderer renderer, Node? selectedObj, Node? findParticleObj,
        Vector3 defaultPos, Vector3 inHoleLocalAngle, Vector3 movePos, Vector3 movePos1, Vector3 rotateOut, Vector3 rotateIn)
    {
        m_Trans = trans;
        m_ShowTrans = showTrans;
        m_TurnTrans = turnTrans;
        m_Renderer = renderer;
        m_SelectedObj = selectedObj;
        m_FindParticleObj = findParticleObj;
        m_DefaultPos = defaultPos;
        m_InHoleLocalAngle = inHoleLocalAngle;
        m_InHoleAngleValue = Rotation.Euler(inHoleLocalAngle);
        m_MovePos = movePos;
        m_MovePos1 = movePos1;
        m_Rotate_Out = rotateOut;
        m_Rotate_In = rotateIn;
    }

    public void UpdateDefaultPos(Vector3 position) => m_DefaultPos = position;

    /// <summary>Stops every sequence, hides the effect and the mark, and draws in the normal order.</summary>
    public void Refresh()
    {
        InitWaitAni(false);
        InitAni(false);
        m_FindParticleObj?.SafeSetActive(false);
        m_SelectedObj?.SafeSetActive(false);
        SetDefaultRenderLayer();
    }

    public void UpdateSelectedState(bool selected) => m_SelectedObj?.SafeSetActive(selected);

    public Vector3 GetScrewPos() => m_Trans.Position;

    public bool IsInAni() => m_Ani != null;

    /// <summary>The shake of a screw that a block still covers; the screw animations draw it.</summary>
    public void PlayCantClickAni() { }

    /// <summary>
    /// Ends a running move where it stands (its completions run, so a pending report still comes)
    /// and, with <paramref name="isInit"/>, starts an empty one that clears itself and then calls
    /// <paramref name="doneAction"/> when it completes.
    /// </summary>
    public void InitAni(bool isInit, Action? doneAction = null)
    {
        if (m_Ani != null)
        {
            var pos = m_Trans.LocalPosition;
            var euler = m_Trans.LocalEulerAngles;
            var scale = m_Trans.LocalScale;
            var showEuler = m_ShowTrans.LocalEulerAngles;
            var turnPos = m_TurnTrans.LocalPosition;
            var turnEuler = m_TurnTrans.LocalEulerAngles;
            var running = m_Ani;
            m_Ani = null;
            running.Stop(complete: true);
            m_Trans.StopTweens(complete: true);
            m_ShowTrans.StopTweens(complete: true);
            m_TurnTrans.StopTweens(complete: true);
            m_Trans.LocalPosition = pos;
            m_Trans.LocalEulerAngles = euler;
            m_Trans.LocalScale = scale;
            m_ShowTrans.LocalEulerAngles = showEuler;
            m_TurnTrans.LocalPosition = turnPos;
            m_TurnTrans.LocalEulerAngles = turnEuler;
        }
        if (isInit) m_Ani = NewMove(doneAction);
    }

    // Apart, so a call that only stops makes no closure.
    private TweenSequence NewMove(Action? doneAction)
    {
        var sequence = Tweens.Sequence();
        sequence.WithTarget(this);
        sequence.WhenCompleted(() =>
        {
            if (ReferenceEquals(m_Ani, sequence)) m_Ani = null;
            doneAction?.Invoke();
        });
        return sequence;
    }

    /// <summary>As <see cref="InitAni"/>, for the delay before a move: a running one ends at once, which starts its move.</summary>
    public void InitWaitAni(bool isInit, Action? doneAction = null)
    {
        if (m_WaitAni != null)
        {
            var running = m_WaitAni;
            m_WaitAni = null;
            running.Stop(complete: true);
        }
        if (isInit) m_WaitAni = NewWait(doneAction);
    }

    private TweenSequence NewWait(Action? doneAction)
    {
        var sequence = Tweens.Sequence();
        sequence.WithTarget(this);
        sequence.WhenCompleted(() =>
        {
            if (ReferenceEquals(m_WaitAni, sequence)) m_WaitAni = null;
            doneAction?.Invoke();
        });
        return sequence;
    }

    /// <summary>No sorting group, and the normal render queue on every material of the renderer.</summary>
    public void SetDefaultRenderLayer()
    {
        var group = m_Renderer.Node.GetComponent<SortingGroup>();
        group?.DestroyComponent();
        for (int i = 0; i < m_Renderer.MaterialCount; i++)
        {
            var material = m_Renderer.GetSharedMaterial(i);
            // Shared materials are never lifted; only the renderer's own copies can be.
            if (material != null && material.RenderQueue != DefaultRenderQueue) m_Renderer.Materials[i].RenderQueue = DefaultRenderQueue;
        }
    }
}
