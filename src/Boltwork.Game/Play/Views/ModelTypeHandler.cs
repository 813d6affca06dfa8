using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Bundles;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>
/// The view of model levels: the level's model, an instance of the graph the level asset manager
/// loaded, placed under the controller's root, each part a <see cref="ModelItem"/> held by its
/// screws. A screw may be taken when the sphere cast along its axis meets no part
/// (<see cref="ModelScrewItem.CanClick()"/>); a press on a part holds it see-through with its
/// screws marked. When a screw leaves, its part re-reads its freeze state: a spin part left with
/// one screw on a spinning level swings on it; a part with none left hangs still for a moment,
/// then flies off along its launch direction and falls, under the free pool, until it drops
/// below −50 and is destroyed (parts are not pooled; screws and keys are).
/// </summary>
public sealed class ModelTypeHandler : TypeHandler
{
    /// <summary>The obstacle cast of model screws, in world units: set for each level and kept between levels.</summary>
    public static float Radius
    {
        get => Cast.Radius;
        set => Cast.Radius = value;
    }

    public static float Distance
    {
        get => Cast.Distance;
        set => Cast.Distance = value;
    }

    /// <summary>The cast's size in one run (per context, as all static state).</summary>
    private sealed class CastSize
    {
        public float Radius = GameConst.ModelScrew_Detection_Radius;
        public float Distance = GameConst.ModelScrew_Detection_Distance;
    }

    private static CastSize Cast => EngineContext.Current.GetService<CastSize>();

    /// <summary>The launch impulse per unit of direction.</summary>
    public const float LaunchPower = 10f;
    /// <summary>A launch direction no longer than this counts as none.</summary>
    public const float MinLaunchLength = 0.00001f;

    /// <summary>The physics layer numbers (not masks, whatever the names say).</summary>
    public int m_ModelLayerMask;
    public int m_SpinModelLayerMask;
    public int m_ScrewLayerMask;
    public int m_TotalLayerMask;

    private ModelLevelData? m_ModelLevel;
    private Node? m_ModelTrans;
    private Dictionary<string, Material>? m_TouchAlphaMatDic;
    private readonly OrderedDictionary<int, ModelScrewItem> m_ScrewDic = new();
    private readonly Dictionary<int, ModelItem> m_ModelItemDic = new();
    private readonly List<ModelItem> m_FreedomModelList = new();
    private ModelItem? m_TouchModelItem;
    private ModelScrewItem? m_TouchScrewItem;

    // Reused by the fall check, which runs every frame while something falls.
    private readonly List<ModelItem> m_DropModels = new();

    public ModelLevelData? ModelLevel => m_ModelLevel;
    public Node? ModelTrans => m_ModelTrans;
    public IReadOnlyDictionary<int, ModelScrewItem> ScrewItems => m_ScrewDic;
    public IReadOnlyDictionary<int, ModelItem> ModelItems => m_ModelItemDic;
    public IReadOnlyList<ModelItem> FreedomModels => m_FreedomModelList;
    public ModelItem? TouchModelItem => m_TouchModelItem;
    public ModelScrewItem? TouchScrewItem => m_TouchScrewItem;

    /// <summary>Once per run: the layer numbers, the touch mask and the cast's starting size.</summary>
    protected override void InitConfig()
    {
        m_ModelLayerMask = LayerMask.NameToLayer(GameLayers.ModelName);
        m_SpinModelLayerMask = LayerMask.NameToLayer(GameLayers.SpinModelName);
        m_ScrewLayerMask = LayerMask.NameToLayer(GameLayers.ScrewName);
        m_TotalLayerMask = LayerMask.GetMask(GameLayers.ModelName, GameLayers.SpinModelName, GameLayers.ScrewName);
        Radius = GameConst.ModelScrew_Detection_Radius;
        Distance = GameConst.ModelScrew_Detection_Distance;
    }

    /// <summary>The level in play, then the cast scaled as the controller scales the root (f = root scale ÷ UI ratio).</summary>
    protected override void GetLevelData()
    {
        var assets = LevelAssetManager.Instance;
        m_ModelLevel = m_GameLevel == null ? null : PlayerModule.Instance.GetModelLevel(assets.LevelGroupIndex, assets.IsServerLevel, m_GameLevel);
        m_LevelData = m_ModelLevel;
        if (m_ModelLevel == null) return;
        CollectKeyManager.Instance.EnterLevel(m_GameLevel!, m_ModelLevel);
        float f = m_ModelLevel.RootScale / ScreenAdapter.GetUIRatio1();
        if (float.IsFinite(f) && f > 0f)
        {
            Radius = f * GameConst.ModelScrew_Detection_Radius;
            Distance = f * GameConst.ModelScrew_Detection_Distance;
        }
        else Log.Warning($"ModelTypeHandler: root scale {m_ModelLevel.RootScale} gives no usable cast size; kept radius {Radius}, distance {Distance}");
    }

    public override int GetTouchLayerMask() => m_TotalLayerMask;

    // ---- building ---------------------------------------------------------------------------

    /// <summary>
    /// The model under the root at the level's placement (scale × 15), each part still held by a
    /// screw made a <see cref="ModelItem"/> and linked to its screws' views, the parts already
    /// freed destroyed; then the screw views go to the level model, which colours the first boxes.
    /// </summary>
    public override void ShowLevelData()
    {
        if (m_ModelLevel == null) return;
        var graph = LevelAssetManager.Instance.GetModelObj(out var alphaMats);
        m_TouchAlphaMatDic = alphaMats;
        if (graph == null) Log.Error($"ModelTypeHandler: no model is loaded for level {m_GameLevel?.Level} (\"{m_ModelLevel.Name}\"); the parts are not shown");
        else BuildModel(graph);
        m_ModelLevel.SetScrewItemDic(m_ScrewDic);
    }

    private void BuildModel(ObjectGraph graph)
    {
        var level = m_ModelLevel!;
        var root = m_GameHandler.Root;
        m_ModelTrans = graph.Instantiate(root);
        if (m_ModelTrans == null) return;
        m_ModelTrans.LocalPosition = level.Pos;
        m_ModelTrans.LocalEulerAngles = level.EulerAngle;
        m_ModelTrans.LocalScale = Vector3.One * (level.Scale * GameConst.ModelDefaultScale);

        var nodes = new List<Node>(level.ModelList.Count + 1);
        ListDepthFirst(m_ModelTrans, nodes);
        for (int i = 0; i < level.ModelList.Count; i++)
        {
            var part = level.ModelList[i];
            if (i + 1 >= nodes.Count)
            {
                Log.Error($"ModelTypeHandler: model \"{graph.Name}\" has no node for part {part.Index} ({nodes.Count - 1} below its top); the part is left out");
                continue;
            }
            var node = nodes[i + 1];
            if (part.GetFreezeState() == FreezeState.Freedom)
            {
                node.Destroy();
                continue;
            }
            if (!IsFinitePose(node))
            {
                Log.Error($"ModelTypeHandler: part {part.Index} (\"{node.Name}\") of model \"{graph.Name}\" has a pose that is not finite; the part is left out");
                node.Destroy();
                continue;
            }
            var item = node.AddComponent<ModelItem>();
            item.OnCreate(root, GameConst.GetPhysicalState(level.Physical, part.IsSpin), m_TouchAlphaMatDic);
            item.Show(part);
            m_ModelItemDic[part.Index] = item;
            foreach (var screw in part.ScrewList)
                if (m_ScrewDic.TryGetValue(screw.Index, out var screwItem)) screwItem.SetModelItem(item);
        }
    }

    /// <summary>Every node of the tree, the top first, each before its children.</summary>
    private static void ListDepthFirst(Node node, List<Node> nodes)
    {
        nodes.Add(node);
        foreach (var child in node.Children) ListDepthFirst(child, nodes);
    }

    private static bool IsFinitePose(Node node)
    {
        var q = node.LocalRotation;
        return IsFinite(node.LocalPosition) && IsFinite(node.LocalScale)
               && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Play starts: the tap hints of the screws that can go now.</summary>
    public override void GameStart() => UpdateScrewTipState();

    /// <summary>Screws of the useful boxes' colours that nothing covers get the enlarged tap collider; the others the normal one.</summary>
    public void UpdateScrewTipState()
    {
        if (m_ModelLevel == null) return;
        ModelScrewItem.BeginCastBatch();
        try
        {
            m_ModelLevel.UpdateScrewTipState();
        }
        finally
        {
            ModelScrewItem.EndCastBatch();
        }
    }

    // ---- screw views ------------------------------------------------------------------------

    public override IScrewItem? CreateScrewItem(IScrew screw)
    {
        if (screw is not ModelScrewData data)
        {
            Log.Error($"ModelTypeHandler: screw {screw.Index} is not a model-level screw");
            return null;
        }
        if (!IsFinite(data.Position) || !IsFinite(data.Rotation))
        {
            Log.Error($"ModelTypeHandler: screw {screw.Index} stands at {data.Position}, turned {data.Rotation}, which is not finite; it is not shown");
            return null;
        }
        var item = AssetManager.Instance.UseModelScrewItem(m_GameHandler.Root);
        if (item == null) return null;
        item.Show(data);
        m_ScrewDic[data.Index] = item;
        return item;
    }

    public override void RecycleScrewItem(IScrewItem screwItem)
    {
        if (screwItem is not ModelScrewItem item) return;
        if (item.Data != null && m_ScrewDic.TryGetValue(item.Data.Index, out var held) && ReferenceEquals(held, item)) m_ScrewDic.Remove(item.Data.Index);
        AssetManager.Instance.RecycleModelScrewItem(item);
    }

    // ---- touches ----------------------------------------------------------------------------

    public override void OnTouchDown(Node node, Vector2 screenPoint)
    {
        OnTouchUp();
        int layer = node.Layer;
        if (layer == m_ModelLayerMask || layer == m_SpinModelLayerMask)
        {
            m_GameHandler.TouchItem();
            var part = node.GetComponent<ModelItem>();
            if (part?.Data == null || part.Data.GetFreezeState() == FreezeState.Freedom || !m_GameHandler.CanAlphaBlockOrModel()) return;
            m_TouchModelItem = part;
            part.UpdateSelectedState(true);
            MarkScrews(part.Data.ScrewList, true);
        }
        else if (layer == m_ScrewLayerMask) m_TouchScrewItem = PressScrew<ModelScrewItem>(node);
    }

    public override void OnTouchUp()
    {
        DropTouchModel();
        m_TouchScrewItem = null;
    }

    private void DropTouchModel()
    {
        var part = m_TouchModelItem;
        if (part == null) return;
        m_TouchModelItem = null;
        if (part.Data != null) MarkScrews(part.Data.ScrewList, false);
        part.UpdateSelectedState(false);
    }

    /// <summary>Takes the touched screw, or shakes it when a part still covers it; nothing else changes then.</summary>
    public override void ClickScrew()
    {
        if (!TakeScrew(m_TouchScrewItem, item => item.CanClick())) m_TouchScrewItem = null;
    }

    /// <summary>The hammer strikes the held part, else the touched screw's part.</summary>
    public override void UseHammer()
    {
        if (m_ModelLevel == null) return;
        var target = m_TouchModelItem;
        if (target == null && m_TouchScrewItem?.Data is { Model: { } part }) m_ModelItemDic.TryGetValue(part.Index, out target);
        if (target?.Data == null || target.Data.GetFreezeState() == FreezeState.Freedom) return;
        m_GameHandler.UseHammer(m_ModelLevel.UseHammer(target.Data));
    }

    // ---- physics ----------------------------------------------------------------------------

    /// <summary>
    /// The screw's part re-reads its freeze state. A part left with no screw is launched (held
    /// 0.12 s, then thrown along its launch direction), moves under the free pool keeping its
    /// world pose, and the screws it covered may now show their hints.
    /// </summary>
    public override void UpdateScrewJointItem(IScrewItem screwItem)
    {
        if (ReferenceEquals(screwItem, m_TouchScrewItem)) m_TouchScrewItem = null;
        if (screwItem.Data is not ModelScrewData screw || screw.Model is not { } partData) return;
        if (!m_ModelItemDic.TryGetValue(partData.Index, out var part)) return;
        if (ReferenceEquals(part, m_TouchModelItem)) DropTouchModel();
        if (part.UpdateFreeze() != FreezeState.Freedom) return;

        part.FreedomAddForce(GetLaunchDirection(partData, screw, m_GameHandler.Root.LocalRotation) * LaunchPower);
        m_ModelItemDic.Remove(partData.Index);
        part.Node.SetParent(m_GameHandler.FreedomPool, worldPositionStays: true);
        m_FreedomModelList.Add(part);
        UpdateScrewTipState();
    }

    /// <summary>
    /// Where a freed part flies: the forward axis turned by the part's fly force as Euler angles
    /// (by the leaving screw's angles when the fly force is exactly zero), then by the root's
    /// rotation, normalised; zero when that is not finite or no longer than 0.00001.
    /// </summary>
    public static Vector3 GetLaunchDirection(ModelData part, ModelScrewData leavingScrew, Quaternion rootRotation)
    {
        var angles = part.FlyForce != Vector3.Zero ? part.FlyForce : leavingScrew.Rotation;
        var direction = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, ModelTransData.EulerMatrix(angles)), rootRotation);
        float length = direction.Length();
        if (!float.IsFinite(length) || length <= MinLaunchLength) return Vector3.Zero;
        return direction / length;
    }

    /// <summary>Fallen parts (below −50) are destroyed.</summary>
    public override void OnUpdate()
        => RemoveFallen(m_FreedomModelList, m_DropModels, static part => part.IsDestroyed || part.IsDropOver(),
            static part => { if (!part.IsDestroyed) part.Destroy(); });

    /// <summary>Every part destroyed, falling ones too, the model's instance with them; the pick forgotten. No event for the hammer flag.</summary>
    public override void ClearLevelData()
    {
        base.ClearLevelData();
        foreach (var part in m_ModelItemDic.Values)
            if (!part.IsDestroyed) part.Destroy();
        m_ModelItemDic.Clear();
        if (m_ModelTrans != null && !m_ModelTrans.IsDestroyed) m_ModelTrans.Destroy();
        m_ModelTrans = null;
        // The level asset manager's own dictionary, kept while its model stays loaded (a later
        // level of the same model takes it again): forgotten here, not emptied.
        m_TouchAlphaMatDic = null;
        m_ScrewDic.Clear();
        foreach (var part in m_FreedomModelList)
            if (!part.IsDestroyed) part.Destroy();
        m_FreedomModelList.Clear();
        m_TouchModelItem = null;
        m_TouchScrewItem = null;
        m_ModelLevel = null;
        m_LevelData = null;
    }
}
