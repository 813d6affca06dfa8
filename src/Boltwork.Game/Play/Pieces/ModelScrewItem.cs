using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;

namespace Boltwork.Game;

/// <summary>
/// The pooled screw view of a model level: its axis is its forward (+z) axis, out of the part's
/// face, and it carries its tap collider on <see cref="m_ColliderTrans"/> in the two sizes of
/// <see cref="ModelScrewCollider"/>. Whether a part still covers it is a sphere cast along that
/// axis (<see cref="ModelTypeHandler.Radius"/> wide, <see cref="ModelTypeHandler.Distance"/>
/// long, onto "Model" and "SpinModel"), of which the first four hits count, judged by
/// <see cref="ModelExposure"/>: the tap test <see cref="CanClick()"/> stops at the first
/// obstacle and counts falling parts; the colour test <see cref="CanClick(out List{IModelItem})"/>
/// lists them all and leaves falling parts out.
/// </summary>
public sealed class ModelScrewItem : ModelItemBase, IScrewItem, IModelScrewItem
{
    public static readonly Vector3 DefaultPos_B = new(0, 0, 16);
    public static readonly Vector3 InHoleLocalAngle = new(180, 0, 0);
    public static readonly Vector3 MovePos = new(0, 0, 1.2f);
    public static readonly Vector3 MovePos1 = new(0, 0, 0.5f);
    public static readonly Vector3 Rotate_Out = new(0, 0, -480);
    public static readonly Vector3 Rotate_In = new(0, 0, -240);
    public static readonly Vector3 DefaultCenter = ModelScrewCollider.Default.Center;
    public static readonly Vector3 DefaultSize = ModelScrewCollider.Default.Size;
    public static readonly Vector3 TipCenter = ModelScrewCollider.Tip.Center;
    public static readonly Vector3 TipSize = ModelScrewCollider.Tip.Size;

    /// <summary>
    /// The main node's scale on the model: heads 0.9 across in the level root's units, as the
    /// content spaces them (1.35 apart, 0.5 from a face's edge), where a block screw's is 0.6. In
    /// holes, boxes and flight the screw animations scale both kinds alike.
    /// </summary>
    public const float LayoutScale = 1.5f;

    /// <summary>The layers the obstacle cast looks at.</summary>
    public const int CastMask = (1 << GameLayers.Model) | (1 << GameLayers.SpinModel);

    /// <summary>The cast hits a screw looks at (the first four).</summary>
    public const int HitBufferSize = 4;

    public Node m_ShowTrans = null!;
    public Node m_TurnTrans = null!;
    public Node m_ColliderTrans = null!;
    public Node? m_SelectedObj;
    public Node? m_FindParticleObj;

    public BoxCollider? m_FirstCollider;
    public PhysicsHit[] m_RaycastHits = Array.Empty<PhysicsHit>();
    /// <summary>The part the screw holds, or none.</summary>
    public ModelItem? m_ModelItem;

    // The parts of the last cast's hits, beside the hit buffer and made with it.
    private IModelItem?[] m_HitItems = Array.Empty<IModelItem?>();
    private NodePose? m_TransPose;

    public ModelScrewData? Data { get; private set; }

    IScrew? IScrewItem.Data => Data;

    ModelScrewData IModelScrewItem.Data => Data!;

    public ModelItem? ModelItem => m_ModelItem;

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
        m_HitItems = new IModelItem?[HitBufferSize];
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

    /// <summary>Shows the screw where it stands on the model, in its colour; the part link is the view's to set.</summary>
    public void Show(ModelScrewData data)
    {
        Data = data;
        Ani.Refresh();
        Node.Name = ItemNames.Screw(data.Index);
        data.SetTrans(m_TransPose ??= new NodePose(m_Trans));
        m_Trans.LocalScale = new Vector3(LayoutScale);
        m_Renderer.SharedMaterials = ScrewLook.MaterialsFor(data);
        m_ModelItem = null;
    }

    public void SetModelItem(ModelItem? modelItem) => m_ModelItem = modelItem;

    public override void OnRecycle()
    {
        Data = null;
        m_ModelItem = null;
        Ani.Refresh();
    }

    public Vector3 GetDefaultPos() => DefaultPos_B;

    /// <summary>
    /// The parts that stand in the screw's way, from a sphere cast along its axis; with
    /// <paramref name="onlyOne"/> the first alone, falling parts counted. Never none.
    /// </summary>
    public List<IModelItem> GetObstacleList(bool onlyOne)
    {
        if (Data == null) return new List<IModelItem>();
        var physics = PhysicsScene.Current;
        var (origin, forward) = (m_Trans.Position, m_Trans.Forward);
        int count = Batch.InBatch
            ? physics.World.SphereCastNonAlloc(origin, ModelTypeHandler.Radius, forward, ModelTypeHandler.Distance, CastMask, m_RaycastHits)
            : physics.SphereCastNonAlloc(origin, ModelTypeHandler.Radius, forward, ModelTypeHandler.Distance, CastMask, m_RaycastHits);
        for (int i = 0; i < count; i++) m_HitItems[i] = m_RaycastHits[i].Node?.GetComponent<ModelItem>();
        var list = ModelExposure.GetObstacleList<IModelItem>(Data, m_HitItems.AsSpan(0, count), onlyOne);
        Array.Clear(m_HitItems);
        return list;
    }

    /// <summary>Whether the bodies already stand at their nodes for a run of casts (per context).</summary>
    private sealed class CastBatch
    {
        public bool InBatch;
    }

    private static CastBatch Batch => EngineContext.Current.GetService<CastBatch>();

    /// <summary>
    /// Casts of many screws in a row, with nothing moving between them (the exposure update): the
    /// bodies are brought to their nodes once here rather than once per cast, until
    /// <see cref="EndCastBatch"/>.
    /// </summary>
    public static void BeginCastBatch()
    {
        PhysicsScene.Current.SyncTransforms();
        Batch.InBatch = true;
    }

    public static void EndCastBatch() => Batch.InBatch = false;

    /// <summary>The tap test: nothing covers the screw, a part already falling included.</summary>
    public bool CanClick() => Data != null && GetObstacleList(true).Count == 0;

    /// <summary>The colour test: nothing but falling parts in the screw's way; the obstacles handed out.</summary>
    public bool CanClick(out List<IModelItem> obstacleList)
    {
        obstacleList = GetObstacleList(false);
        return Data != null && obstacleList.Count == 0;
    }

    /// <summary>The enlarged tap collider, or the normal one.</summary>
    public void UpdateColliderSize(bool isTip)
    {
        var size = isTip ? ModelScrewCollider.Tip : ModelScrewCollider.Default;
        m_FirstCollider?.Set(size.Center, size.Size);
    }
}
