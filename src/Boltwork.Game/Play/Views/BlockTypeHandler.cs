using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;

namespace Boltwork.Game;

/// <summary>
/// The view of block levels: blocks and boards on the grid, held by screws, every piece from the
/// asset manager's pools. A press on a block holds it see-through with its screws marked; a
/// press on a board looks through it for the block behind; a press on a screw remembers it for
/// the tap. When a screw leaves, its board and then its block re-read their freeze state: held,
/// swinging on the last screw, or falling under the free pool until they drop below −50 and
/// return to their pool. A restored level never shows pieces that had already fallen.
/// </summary>
public sealed class BlockTypeHandler : TypeHandler
{
    /// <summary>The physics layer numbers (not masks, whatever the names say).</summary>
    public int m_BlockLayerMask;
    public int m_BoardLayerMask;
    public int m_ScrewLayerMask;
    public int m_TotalLayerMask;

    private BlockLevelData? m_BlockLevel;
    private readonly Dictionary<int, BlockItem> m_BlockItemDic = new();
    private readonly Dictionary<int, BoardItem> m_BoardItemDic = new();
    private readonly List<BlockItem> m_FreedomBlockList = new();
    private readonly List<BoardItem> m_FreedomBoardList = new();
    private BlockItem? m_TouchBlockItem;
    private ScrewItem? m_TouchScrewItem;

    // Reused by the fall check, which runs every frame while something falls.
    private readonly List<BlockItem> m_DropBlocks = new();
    private readonly List<BoardItem> m_DropBoards = new();

    public BlockLevelData? BlockLevel => m_BlockLevel;
    public IReadOnlyDictionary<int, BlockItem> BlockItems => m_BlockItemDic;
    public IReadOnlyDictionary<int, BoardItem> BoardItems => m_BoardItemDic;
    public IReadOnlyList<BlockItem> FreedomBlocks => m_FreedomBlockList;
    public IReadOnlyList<BoardItem> FreedomBoards => m_FreedomBoardList;
    public BlockItem? TouchBlockItem => m_TouchBlockItem;
    public ScrewItem? TouchScrewItem => m_TouchScrewItem;

    /// <summary>Once per run: the layer numbers and the touch mask.</summary>
    protected override void InitConfig()
    {
        m_BlockLayerMask = LayerMask.NameToLayer(GameLayers.BlockName);
        m_BoardLayerMask = LayerMask.NameToLayer(GameLayers.BoardName);
        m_ScrewLayerMask = LayerMask.NameToLayer(GameLayers.ScrewName);
        m_TotalLayerMask = LayerMask.GetMask(GameLayers.BlockName, GameLayers.BoardName, GameLayers.ScrewName);
        // A board whose screw faces a neighbouring block lies inside that block, and the block is
        // always freed first: touching boards would push it sideways and wedge it in the level
        // instead of letting it fall away.
        PhysicsScene.Current.World.SetLayerCollision(m_BlockLayerMask, m_BoardLayerMask, false);
    }

    protected override void GetLevelData()
    {
        var assets = LevelAssetManager.Instance;
        m_BlockLevel = m_GameLevel == null ? null : PlayerModule.Instance.GetBlockLevel(assets.LevelGroupIndex, assets.IsServerLevel, m_GameLevel);
        m_LevelData = m_BlockLevel;
        if (m_BlockLevel != null) CollectKeyManager.Instance.EnterLevel(m_GameLevel!, m_BlockLevel);
    }

    public override int GetTouchLayerMask() => m_TotalLayerMask;

    // ---- building ---------------------------------------------------------------------------

    /// <summary>Every block, then every board that still holds a screw, held fast until play starts.</summary>
    public override void ShowLevelData()
    {
        if (m_BlockLevel == null) return;
        var assets = AssetManager.Instance;
        var root = m_GameHandler.Root;
        foreach (var block in m_BlockLevel.BlockList)
        {
            if (block.GetFreezeState() == FreezeState.Freedom) continue;
            var item = assets.UseBlockItem(root);
            if (item == null) continue;
            item.Show(block);
            m_BlockItemDic[block.Index] = item;
        }
        foreach (var board in m_BlockLevel.BoardList)
        {
            if (board.GetFreezeState() == FreezeState.Freedom) continue;
            var item = assets.UseBoardItem(board.Type, root);
            if (item == null) continue;
            item.Show(board);
            m_BoardItemDic[board.Index] = item;
        }
    }

    /// <summary>Each piece takes the state its screws give it now: a restored board left with one screw swings from the start.</summary>
    public override void GameStart()
    {
        foreach (var block in m_BlockItemDic.Values) block.UpdateFreeze();
        foreach (var board in m_BoardItemDic.Values) board.UpdateFreeze();
    }

    // ---- screw views ------------------------------------------------------------------------

    public override IScrewItem? CreateScrewItem(IScrew screw)
    {
        if (screw is not ScrewData data)
        {
            Log.Error($"BlockTypeHandler: screw {screw.Index} is not a block-level screw");
            return null;
        }
        var item = AssetManager.Instance.UseScrewItem(m_GameHandler.Root);
        item?.Show(data);
        return item;
    }

    public override void RecycleScrewItem(IScrewItem screwItem)
    {
        if (screwItem is ScrewItem item) AssetManager.Instance.RecycleScrewItem(item);
    }

    // ---- touches ----------------------------------------------------------------------------

    public override void OnTouchDown(Node node, Vector2 screenPoint)
    {
        OnTouchUp();
        int layer = node.Layer;
        if (layer == m_BlockLayerMask)
        {
            m_GameHandler.TouchItem();
            // The block's collider sits two levels below the block.
            var block = node.Parent?.Parent?.GetComponent<BlockItem>();
            if (block?.Data == null || block.Data.GetFreezeState() == FreezeState.Freedom || !m_GameHandler.CanAlphaBlockOrModel()) return;
            m_TouchBlockItem = block;
            block.UpdateSelectedState(true);
            MarkScrews(block.Data.ScrewList, true);
        }
        else if (layer == m_ScrewLayerMask) m_TouchScrewItem = PressScrew<ScrewItem>(node);
        else if (layer == m_BoardLayerMask && node.Parent?.Parent?.Parent?.GetComponent<BoardItem>() != null)
        {
            // A press on a board reaches for the block behind it.
            m_GameHandler.TouchItem();
            m_GameHandler.TouchBoardBack(screenPoint, 1 << (m_BlockLayerMask % 32));
        }
    }

    public override void OnTouchUp()
    {
        DropTouchBlock();
        m_TouchScrewItem = null;
    }

    private void DropTouchBlock()
    {
        var block = m_TouchBlockItem;
        if (block == null) return;
        m_TouchBlockItem = null;
        if (block.Data != null) MarkScrews(block.Data.ScrewList, false);
        block.UpdateSelectedState(false);
    }

    /// <summary>Takes the touched screw, or shakes it when a block still covers it; nothing else changes then.</summary>
    public override void ClickScrew()
    {
        if (!TakeScrew(m_TouchScrewItem, item => item.Data is ScrewData screw && m_BlockLevel?.CanClick(screw) == true)) m_TouchScrewItem = null;
    }

    /// <summary>The hammer strikes the held block, else the touched screw's block (never its board).</summary>
    public override void UseHammer()
    {
        if (m_BlockLevel == null) return;
        var target = m_TouchBlockItem;
        if (target == null && m_TouchScrewItem?.Data is ScrewData { Block: { } block }) m_BlockItemDic.TryGetValue(block.Index, out target);
        if (target?.Data == null || target.Data.GetFreezeState() == FreezeState.Freedom) return;
        m_GameHandler.UseHammer(m_BlockLevel.UseHammer(target.Data));
    }

    // ---- physics ----------------------------------------------------------------------------

    /// <summary>
    /// The board first, then the block: a board and a block freed by the same screw start
    /// falling in the same call. A held block loses its pick before its state is applied.
    /// </summary>
    public override void UpdateScrewJointItem(IScrewItem screwItem)
    {
        if (ReferenceEquals(screwItem, m_TouchScrewItem)) m_TouchScrewItem = null;
        if (screwItem.Data is not ScrewData screw) return;
        var pool = m_GameHandler.FreedomPool;
        if (screw.Board is { } boardData && m_BoardItemDic.TryGetValue(boardData.Index, out var board)
            && board.UpdateFreeze() == FreezeState.Freedom)
        {
            m_BoardItemDic.Remove(boardData.Index);
            board.Node.SetParent(pool, worldPositionStays: true);
            m_FreedomBoardList.Add(board);
        }
        if (screw.Block is { } blockData && m_BlockItemDic.TryGetValue(blockData.Index, out var block))
        {
            if (ReferenceEquals(block, m_TouchBlockItem)) DropTouchBlock();
            if (block.UpdateFreeze() == FreezeState.Freedom)
            {
                m_BlockItemDic.Remove(blockData.Index);
                block.Node.SetParent(pool, worldPositionStays: true);
                m_FreedomBlockList.Add(block);
            }
        }
    }

    /// <summary>Fallen pieces (below −50) back to their pools: blocks, then boards.</summary>
    public override void OnUpdate()
    {
        RemoveFallen(m_FreedomBlockList, m_DropBlocks, static block => block.IsDropOver(), static block => AssetManager.Instance.RecycleBlockItem(block));
        RemoveFallen(m_FreedomBoardList, m_DropBoards, static board => board.IsDropOver(), static board => AssetManager.Instance.RecycleBoardItem(board));
    }

    /// <summary>Every piece back to its pool, falling ones too; the pick forgotten. No event for the hammer flag.</summary>
    public override void ClearLevelData()
    {
        base.ClearLevelData();
        var assets = AssetManager.Instance;
        foreach (var block in m_BlockItemDic.Values) assets.RecycleBlockItem(block);
        m_BlockItemDic.Clear();
        foreach (var board in m_BoardItemDic.Values) assets.RecycleBoardItem(board);
        m_BoardItemDic.Clear();
        foreach (var block in m_FreedomBlockList) assets.RecycleBlockItem(block);
        m_FreedomBlockList.Clear();
        foreach (var board in m_FreedomBoardList) assets.RecycleBoardItem(board);
        m_FreedomBoardList.Clear();
        m_TouchBlockItem = null;
        m_TouchScrewItem = null;
        m_BlockLevel = null;
        m_LevelData = null;
    }
}
