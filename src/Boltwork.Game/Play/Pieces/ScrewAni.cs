using System.Numerics;
using System.Runtime.CompilerServices;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// The animations of a screw view of either kind. A screw is three nested nodes: the main node
/// (on the grid, later under a hole or box slot), the show node (tilts toward the viewer) and the
/// turn node (spins and lifts the screw along its axis). The view hands over the nodes and its
/// kind's poses once (<see cref="Init"/>); <see cref="Refresh"/> stops everything and puts the
/// marks and drawing order back, on every take, show and return.
/// <para>
/// The moves: <see cref="PlayHoleState(UIRect, UIRect, bool, ScrewState, bool, float, float, bool, Action?, Action?, OnlySoundData?)"/>
/// unscrews the screw, flies it and screws it into a spare hole or a box slot;
/// <see cref="PlayTemporaryState(UIRect, ScrewState, float, float, bool, Action?)"/> flies it into
/// the temporary area, where it shrinks to nothing. Both report done at once unless the move is
/// the last of its action, which reports when it ends. A flying screw draws over the interface
/// (<see cref="UpRenderLayer"/>).
/// </para>
/// </summary>
public sealed class ScrewAni : Component
{
    public const int DefaultRenderQueue = Material.OpaqueQueue;
    /// <summary>A flying screw draws in the sorted pass, on the interface's layer above its pictures.</summary>
    public const int FlyRenderQueue = Material.TransparentQueue;
    public const int FlySortingOrder = 10;

    public const float FlyScale = 96f;
    public const float UnscrewTime = 0.4f;
    /// <summary>The pause before a flight out of the layout (into a hole or box), and before the screw-in.</summary>
    public const float ShortPause = 0.03f;
    /// <summary>The pause before a flight out of the layout into the temporary area.</summary>
    public const float TemporaryPause = 0.1f;
    public const float ScrewInTime = 0.3f;
    /// <summary>The show node stands up again in this time, when the screw is seated.</summary>
    public const float SeatTime = 0.15f;
    public const float VanishTime = 0.3f;
    public const float ShakeStepTime = 0.06f;

    public const string InBoxSound = "sfx_Screw_InBox";
    public const string InHoleSound = "sfx_Screw_InHole";

    /// <summary>The turn node's places along its local z in the cannot-take shake.</summary>
    private static readonly float[] s_ShakeSteps = [0.4f, 0f, 0.2f, 0f, 0.1f, 0f];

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

    private SortingGroup? m_SortingGroup;
    private Material[] m_MaterialScratch = Array.Empty<Material>();
    // While a refresh completes a move, the move makes no sound: the screw is being put away.
    private bool m_IsStopping;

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

    /// <summary>
    /// Stops every sequence (a pending move starts and completes at once, so its reports still
    /// come, silently), hides the effect and the mark, and draws in the normal order.
    /// </summary>
    public void Refresh()
    {
        m_IsStopping = true;
        try
        {
            InitWaitAni(false);
            InitAni(false);
        }
        finally
        {
            m_IsStopping = false;
        }
        m_FindParticleObj?.SafeSetActive(false);
        m_SelectedObj?.SafeSetActive(false);
        SetDefaultRenderLayer();
    }

    public void UpdateSelectedState(bool selected) => m_SelectedObj?.SafeSetActive(selected);

    public Vector3 GetScrewPos() => m_Trans.Position;

    public bool IsInAni() => m_Ani != null;

    /// <summary>Waiting for its move or moving: the screw has not yet arrived where it goes.</summary>
    public bool IsOnTheWay() => m_Ani != null || m_WaitAni != null;

    // ---- placing at once --------------------------------------------------------------------

    /// <summary>Seats the screw in a hole (scale 85) or a box slot (scale 94) under <paramref name="slotRect"/>.</summary>
    public void SetHoleState(UIRect slotRect, bool isBox) => Place(slotRect, GameConst.GetScrewHoleScale(isBox));

    /// <summary>Puts the screw into the temporary area at scale 0: the area's picture stands for it.</summary>
    public void SetTemporaryState(UIRect areaRect) => Place(areaRect, 0f);

    private void Place(UIRect rect, float scale)
    {
        m_Trans.SetParent(rect.Node, worldPositionStays: false);
        m_Trans.LocalPosition = m_DefaultPos;
        m_Trans.LocalEulerAngles = m_InHoleLocalAngle;
        m_Trans.LocalScale = new Vector3(scale);
        m_ShowTrans.LocalEulerAngles = Vector3.Zero;
        m_TurnTrans.LocalPosition = Vector3.Zero;
        m_TurnTrans.LocalEulerAngles = Vector3.Zero;
    }

    // ---- moves ------------------------------------------------------------------------------

    /// <summary>
    /// A move into a spare hole or a box slot after <paramref name="delayTime"/> seconds (at once
    /// for 0 or less); a move that is not the last of its action reports done now.
    /// </summary>
    public void PlayHoleState(UIRect slotRect, UIRect flyRect, bool isBox, ScrewState fromState, bool isToBox, float delayTime, float moveTime,
        bool isLast, Action? screwDownAction, Action? doneAction, OnlySoundData? onlySoundData)
    {
        if (delayTime > 0f)
        {
            InitWaitAni(true, () => PlayHoleState(slotRect, flyRect, isBox, fromState, isToBox, moveTime, isLast, screwDownAction, doneAction, onlySoundData));
            m_WaitAni!.Wait(delayTime);
        }
        else PlayHoleState(slotRect, flyRect, isBox, fromState, isToBox, moveTime, isLast, screwDownAction, doneAction, onlySoundData);
        if (!isLast) doneAction?.Invoke();
    }

    /// <summary>
    /// The move into a spare hole or a box slot, now: unscrew (0.4 s), fly (<paramref name="moveTime"/>)
    /// lifted over the interface, then screw in (0.3 s) and stay. 0.76 s plus the flight from the
    /// layout, 0.73 s plus the flight otherwise. Only a last move reports done, when it ends.
    /// </summary>
    public void PlayHoleState(UIRect slotRect, UIRect flyRect, bool isBox, ScrewState fromState, bool isToBox, float moveTime,
        bool isLast, Action? screwDownAction, Action? doneAction, OnlySoundData? onlySoundData)
    {
        InitAni(true, isLast ? doneAction : null);
        var seq = m_Ani!;
        m_SelectedObj?.SafeSetActive(false);
        m_Trans.SetParent(flyRect.Node, worldPositionStays: true);
        bool fromLayout = fromState.IsInLayout();

        if (fromLayout) seq.Then(ShowEffect);
        seq.Then(m_TurnTrans.DOLocalRotate(Vector3.Zero, m_Rotate_Out, UnscrewTime));
        seq.With(m_TurnTrans.TweenLocalPosition(m_MovePos, UnscrewTime));
        seq.With(m_ShowTrans.TweenLocalRotation(Quaternion.Identity, UnscrewTime));
        float holeScale = GameConst.GetScrewHoleScale(false);
        if (fromState == ScrewState.Temporary && holeScale > m_Trans.LocalScale.X) seq.With(m_Trans.TweenScale(holeScale, UnscrewTime));
        if (fromLayout)
        {
            seq.Wait(ShortPause);
            seq.Then(HideEffect);
        }
        seq.Then(LiftDrawing);

        seq.Then(m_Trans.TweenLocalPosition(m_DefaultPos, moveTime));
        seq.With(m_Trans.TweenScale(FlyScale, moveTime));
        seq.With(m_ShowTrans.DOLocalRotate(Vector3.Zero, m_ShowAngle, moveTime));
        seq.With(m_TurnTrans.TweenLocalPosition(m_MovePos1, moveTime));
        seq.With(m_TurnTrans.DOLocalRotate(m_Rotate_Out, m_Rotate_In, moveTime));
        seq.With(m_Trans.TweenLocalRotation(m_InHoleAngleValue, moveTime / 2f));
        seq.Then(() =>
        {
            if (isToBox) PlayInBoxSound(onlySoundData);
            else PlaySound(InHoleSound);
            UpRenderLayer(false);
        });
        seq.Wait(ShortPause);

        seq.Then(m_TurnTrans.DOLocalRotate(m_Rotate_In, Vector3.Zero, ScrewInTime).WithEase(Ease.InSine));
        seq.With(m_TurnTrans.TweenLocalPosition(Vector3.Zero, ScrewInTime));
        seq.With(m_ShowTrans.DOLocalRotate(m_ShowAngle, Vector3.Zero, SeatTime).WhenCompleted(screwDownAction));
        seq.With(m_Trans.TweenScale(GameConst.GetScrewHoleScale(isBox), ScrewInTime).WithEase(Ease.InSine));
        seq.Then(() => SetHoleState(slotRect, isBox));
    }

    /// <summary>
    /// A move into the temporary area after <paramref name="delayTime"/> seconds (at once for 0
    /// or less); a move that is not the last of its action reports done now.
    /// </summary>
    public void PlayTemporaryState(UIRect areaRect, ScrewState fromState, float delayTime, float moveTime, bool isLast, Action? doneAction)
    {
        if (delayTime > 0f)
        {
            InitWaitAni(true, () => PlayTemporaryState(areaRect, fromState, moveTime, isLast, doneAction));
            m_WaitAni!.Wait(delayTime);
        }
        else PlayTemporaryState(areaRect, fromState, moveTime, isLast, doneAction);
        if (!isLast) doneAction?.Invoke();
    }

    /// <summary>
    /// The move into the temporary area, now: unscrew, fly lifted over the interface, then spin
    /// down to nothing (no sound). 0.8 s plus the flight from the layout, 0.7 s plus the flight
    /// from a hole. Only a last move reports done, when it ends.
    /// </summary>
    public void PlayTemporaryState(UIRect areaRect, ScrewState fromState, float moveTime, bool isLast, Action? doneAction)
    {
        InitAni(true, isLast ? doneAction : null);
        var seq = m_Ani!;
        m_SelectedObj?.SafeSetActive(false);
        m_Trans.SetParent(areaRect.Node, worldPositionStays: true);
        bool fromLayout = fromState.IsInLayout();

        if (fromLayout) seq.Then(ShowEffect);
        seq.Then(m_TurnTrans.DOLocalRotate(Vector3.Zero, m_Rotate_Out, UnscrewTime));
        seq.With(m_TurnTrans.TweenLocalPosition(m_MovePos, UnscrewTime));
        if (fromLayout)
        {
            seq.Wait(TemporaryPause);
            seq.Then(HideEffect);
        }
        seq.Then(LiftDrawing);

        seq.Then(m_Trans.TweenLocalPosition(m_DefaultPos, moveTime));
        seq.With(m_Trans.TweenScale(FlyScale, moveTime));
        seq.With(m_TurnTrans.TweenLocalPosition(Vector3.Zero, moveTime));
        seq.With(m_TurnTrans.DOLocalRotate(m_Rotate_Out, m_Rotate_In, moveTime));
        if (fromLayout) seq.With(m_Trans.TweenLocalRotation(m_InHoleAngleValue, moveTime / 2f));
        seq.Then(LowerDrawing);

        seq.Then(m_TurnTrans.DOLocalRotate(m_Rotate_In, Vector3.Zero, VanishTime).WithEase(Ease.InSine));
        seq.With(m_Trans.TweenScale(0f, VanishTime).WithEase(Ease.InSine));
        seq.Then(() => SetTemporaryState(areaRect));
    }

    /// <summary>
    /// The shake of a screw that cannot be taken yet: the success haptic, then six quick moves of
    /// the turn node along its z (0.36 s), starting from rest; a shake cuts the one before short.
    /// </summary>
    public void PlayCantClickAni()
    {
        VibrateUtil.ClickHideScrew();
        InitAni(true);
        m_TurnTrans.LocalPosition = Vector3.Zero;
        var seq = m_Ani!;
        foreach (float z in s_ShakeSteps) seq.Then(m_TurnTrans.TweenLocalPosition(new Vector3(0, 0, z), ShakeStepTime));
    }

    private void ShowEffect() => m_FindParticleObj?.SafeSetActive(true);

    private void HideEffect() => m_FindParticleObj?.SafeSetActive(false);

    private void LiftDrawing() => UpRenderLayer(true);

    private void LowerDrawing() => UpRenderLayer(false);

    /// <summary>Only the first screw of an action to reach a box sounds when they share a sound record.</summary>
    private void PlayInBoxSound(OnlySoundData? onlySoundData)
    {
        if (onlySoundData != null)
        {
            if (onlySoundData.IsScrewBox) return;
            onlySoundData.ScrewBox();
        }
        PlaySound(InBoxSound);
    }

    private void PlaySound(string name)
    {
        if (!m_IsStopping) AudioManager.Instance.PlayAudioEffect(name);
    }

    // ---- sequences --------------------------------------------------------------------------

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

    // ---- drawing order ----------------------------------------------------------------------

    // Every material has one lifted twin (queue 3000), shared by all screws that fly with it:
    // lifting and landing swap the renderer's materials for their twins and back, so a flight
    // makes no material and the shared ones never change.
    private static readonly ConditionalWeakTable<Material, Material> s_Lifted = new();
    private static readonly ConditionalWeakTable<Material, Material> s_Grounded = new();

    /// <summary>The lifted twin of a material (made on first use), drawn in the sorted pass.</summary>
    public static Material LiftedOf(Material material)
    {
        if (s_Grounded.TryGetValue(material, out _)) return material;
        return s_Lifted.GetValue(material, static source =>
        {
            var lifted = new Material(source) { Name = source.Name + " (Lifted)", RenderQueue = FlyRenderQueue };
            s_Grounded.AddOrUpdate(lifted, source);
            return lifted;
        });
    }

    /// <summary>
    /// Lifted: a sorting group on the renderer's node, on the layer "UI" with order 10, and every
    /// material at queue 3000, so the flying screw draws over the level screen's interface (and,
    /// as dialogs start from a cleared depth, under them). Lowered: no sorting group, queue 2000.
    /// </summary>
    public void UpRenderLayer(bool isUp)
    {
        if (!isUp)
        {
            SetDefaultRenderLayer();
            return;
        }
        if (m_SortingGroup == null || m_SortingGroup.IsDestroyed)
        {
            m_SortingGroup = m_Renderer.Node.GetComponent<SortingGroup>() ?? m_Renderer.Node.AddComponent<SortingGroup>();
        }
        m_SortingGroup.SortingLayerName = SortingLayers.UI;
        m_SortingGroup.SortingOrder = FlySortingOrder;
        m_SortingGroup.Enabled = true;
        SwapMaterials(lifted: true);
    }

    /// <summary>No sorting group, and the normal render queue on every material of the renderer.</summary>
    public void SetDefaultRenderLayer()
    {
        var group = m_SortingGroup != null && !m_SortingGroup.IsDestroyed ? m_SortingGroup : m_Renderer.Node.GetComponent<SortingGroup>();
        // Kept switched off rather than removed, so the next flight adds nothing.
        if (group != null) group.Enabled = false;
        m_SortingGroup = group;
        SwapMaterials(lifted: false);
    }

    private void SwapMaterials(bool lifted)
    {
        int n = m_Renderer.MaterialCount;
        if (m_MaterialScratch.Length != n) m_MaterialScratch = new Material[n];
        bool changed = false;
        for (int i = 0; i < n; i++)
        {
            var material = m_Renderer.GetSharedMaterial(i)!;
            Material wanted;
            if (lifted) wanted = LiftedOf(material);
            else if (s_Grounded.TryGetValue(material, out var source)) wanted = source;
            else
            {
                // A material of this renderer's own (its colour changed) is lowered in place.
                wanted = material;
                if (material.RenderQueue != DefaultRenderQueue && material.HasExplicitRenderQueue) material.RenderQueue = DefaultRenderQueue;
            }
            m_MaterialScratch[i] = wanted;
            changed |= !ReferenceEquals(wanted, material);
        }
        if (changed) m_Renderer.SharedMaterials = m_MaterialScratch;
    }
}
