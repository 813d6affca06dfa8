using System.Numerics;
using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// Level pieces built from level records through the asset manager's pools, under a root, as a
/// block view would: blocks and boards on the grid, a screw view on every hole of every board.
/// Taking a screw out applies the physics of its board, then its block (the board swings on its
/// last screw, a block without screws falls); pieces below the fall limit go back to their pools.
/// </summary>
internal sealed class PiecesRig
{
    private readonly List<ScrewData> m_Screws = new();
    private readonly List<BlockData> m_BlockData = new();
    private readonly Dictionary<ScrewData, ScrewItem> m_ScrewItems = new();
    private readonly Dictionary<BlockData, BlockItem> m_Blocks = new();
    private readonly Dictionary<BoardData, BoardItem> m_Boards = new();
    private readonly List<BlockItem> m_FallingBlocks = new();
    private readonly List<BoardItem> m_FallingBoards = new();
    private int m_NextBoard;

    public PiecesRig(string name, Vector3 position, float scale, Node freedomPool)
    {
        Root = new Node(name) { LocalPosition = position, LocalScale = new Vector3(scale) };
        FreedomPool = freedomPool;
    }

    public Node Root { get; }
    public Node FreedomPool { get; }
    public AssetManager Assets => AssetManager.Instance;

    /// <summary>What went back to a pool after falling, in order ("Block_2", "Board_0" …).</summary>
    public List<string> Returned { get; } = new();

    public IEnumerable<BlockItem> Blocks => m_Blocks.Values;
    public IEnumerable<BoardItem> Boards => m_Boards.Values;
    public IReadOnlyList<BlockItem> FallingBlocks => m_FallingBlocks;
    public IReadOnlyList<BoardItem> FallingBoards => m_FallingBoards;
    public IReadOnlyList<ScrewData> Screws => m_Screws;
    public ScrewItem ScrewItemOf(ScrewData screw) => m_ScrewItems[screw];
    public BlockItem BlockItemOf(BlockData block) => m_Blocks[block];

    /// <summary>A board of <paramref name="type"/> at a grid point, facing <paramref name="facing"/>, a screw of the given colours in each hole.</summary>
    public (BoardData Data, BoardItem Item) AddBoard(BoardType type, Vector3Int position, Vector3Int facing, IReadOnlyList<int> colours)
    {
        var rotation = DirectConfig.GetConfigForVector(facing)!.Angle;
        var holes = BoardHoleLayout.GetPlacedHoles(type, position, rotation, default)!;
        var screws = new List<ScrewData>();
        for (int i = 0; i < holes.Count; i++)
        {
            var screw = new ScrewData(m_Screws.Count, holes[i].Position, DirectConfig.GetConfigForVector(holes[i].Facing)!.Angle);
            screw.SetColorIndex(colours[i % colours.Count]);
            m_Screws.Add(screw);
            screws.Add(screw);
        }
        var data = new BoardData(m_NextBoard++, position, rotation, default, screws, type);
        var item = Assets.UseBoardItem(type, Root)!;
        item.Show(data);
        m_Boards[data] = item;
        foreach (var screw in screws)
        {
            var view = Assets.UseScrewItem(Root)!;
            view.Show(screw);
            m_ScrewItems[screw] = view;
        }
        return (data, item);
    }

    /// <summary>A block at an (even) grid point holding the screws given.</summary>
    public (BlockData Data, BlockItem Item) AddBlock(Vector3Int position, IEnumerable<ScrewData> screws)
    {
        var data = new BlockData(m_BlockData.Count, position, default, screws.ToList());
        m_BlockData.Add(data);
        var item = Assets.UseBlockItem(Root)!;
        item.Show(data);
        m_Blocks[data] = item;
        return (data, item);
    }

    /// <summary>Applies every piece's physics state, as at the start of play.</summary>
    public void Start()
    {
        foreach (var block in m_Blocks.Values) block.UpdateFreeze();
        foreach (var board in m_Boards.Values) board.UpdateFreeze();
    }

    /// <summary>Takes a screw out of the layout: its view goes back, then its board and its block take their new state.</summary>
    public void TakeOut(ScrewData screw)
    {
        if (!screw.State.IsInLayout()) return;
        screw.SetState(ScrewState.Box);
        if (m_ScrewItems.Remove(screw, out var view)) Assets.RecycleScrewItem(view);
        if (screw.Board != null && m_Boards.TryGetValue(screw.Board, out var board) && board.UpdateFreeze() == FreezeState.Freedom)
        {
            m_Boards.Remove(screw.Board);
            board.Node.SetParent(FreedomPool);
            m_FallingBoards.Add(board);
        }
        if (screw.Block != null && m_Blocks.TryGetValue(screw.Block, out var block))
        {
            block.UpdateSelectedState(false);
            if (block.UpdateFreeze() == FreezeState.Freedom)
            {
                m_Blocks.Remove(screw.Block);
                block.Node.SetParent(FreedomPool);
                m_FallingBlocks.Add(block);
            }
        }
    }

    /// <summary>Shows a block held to look behind it: see-through and darker, its screws marked.</summary>
    public void Hold(BlockData block, bool held)
    {
        m_Blocks[block].UpdateSelectedState(held);
        foreach (var screw in block.ScrewList)
            if (m_ScrewItems.TryGetValue(screw, out var view)) view.Ani.UpdateSelectedState(held);
    }

    /// <summary>Pieces that fell below the limit go back to their pools.</summary>
    public void Update()
    {
        for (int i = m_FallingBlocks.Count - 1; i >= 0; i--)
        {
            var block = m_FallingBlocks[i];
            if (!block.IsDropOver()) continue;
            m_FallingBlocks.RemoveAt(i);
            Returned.Add(block.Node.Name);
            Assets.RecycleBlockItem(block);
        }
        for (int i = m_FallingBoards.Count - 1; i >= 0; i--)
        {
            var board = m_FallingBoards[i];
            if (!board.IsDropOver()) continue;
            m_FallingBoards.RemoveAt(i);
            Returned.Add(board.Node.Name);
            Assets.RecycleBoardItem(board);
        }
    }

    /// <summary>
    /// A small block level facing the camera: three blocks on top, two below. A domino joins the
    /// top left two (a key hangs on its first screw); the top middle block is also held from above;
    /// the top right block, with nothing under it, holds only its single board; the bottom left is
    /// screwed from its left side, the bottom middle from its right. Returns the domino's second
    /// screw (taking it sets the domino swinging), its first, the top right board's screw (taking it
    /// drops that board and its block) and the bottom left block (held to look behind it).
    /// </summary>
    public (ScrewData Swing, ScrewData Hinge, ScrewData Drop, BlockData Held) BuildSmallLevel()
    {
        var front = new Vector3Int(0, 0, -1);
        var domino = AddBoard(BoardType.Board_2_0, new Vector3Int(-2, 2, -1), front, new[] { 7, 4 });
        var top = AddBoard(BoardType.Board_1, new Vector3Int(0, 3, 0), new Vector3Int(0, 1, 0), new[] { 9 });
        var single = AddBoard(BoardType.Board_1, new Vector3Int(2, 2, -1), front, new[] { 2 });
        var left = AddBoard(BoardType.Board_1, new Vector3Int(-3, 0, 0), new Vector3Int(-1, 0, 0), new[] { 0 });
        var right = AddBoard(BoardType.Board_1, new Vector3Int(1, 0, 0), new Vector3Int(1, 0, 0), new[] { 3 });
        AddBlock(new Vector3Int(-2, 2, 0), new[] { domino.Data.ScrewList[0] });
        AddBlock(new Vector3Int(0, 2, 0), new[] { domino.Data.ScrewList[1], top.Data.ScrewList[0] });
        AddBlock(new Vector3Int(2, 2, 0), single.Data.ScrewList);
        var held = AddBlock(new Vector3Int(-2, 0, 0), left.Data.ScrewList);
        AddBlock(new Vector3Int(0, 0, 0), right.Data.ScrewList);
        return (domino.Data.ScrewList[1], domino.Data.ScrewList[0], single.Data.ScrewList[0], held.Data);
    }
}
