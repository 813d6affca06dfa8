using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Templates by path, the pools of the level's pieces and of the prop fly-in, and the material and
/// sprite finders. Built on first use (<see cref="OnInit"/>): six pools in this order, each under
/// its own parent below the manager, filled with its start count (10 blocks, one board of each of
/// the 13 shapes, 10 screws, 10 model screws, 3 keys, one fly-in), then the two finders. A take
/// runs the item's use hook, moves it under the given parent and shows it; a give-back parks it
/// hidden under its pool's parent and runs its return hook.
/// </summary>
public sealed partial class AssetManager : MonoSingleton<AssetManager>
{
    public const int BlockStartCount = 10;
    public const int BoardStartCount = 1;
    public const int ScrewStartCount = 10;
    public const int ModelScrewStartCount = 10;
    public const int CollectKeyStartCount = 3;
    public const int AddPropUIStartCount = 1;

    /// <summary>The parents under the manager, in the order they are made.</summary>
    public static readonly IReadOnlyList<string> ParentNames = new[]
    {
        "BlockParent", "BoardParent", "ScrewParent", "ModelScrewParent", "CollectKeyParent", "AddPropUIParent",
        "MatFinderParent", "SpriteFinderParent",
    };

    private Node m_BlockParent = null!;
    private ObjectPool<BlockItem> m_BlockPool = null!;
    private Node m_BoardParent = null!;
    private ObjectsPool<BoardType, BoardItem> m_BoardPool = null!;
    private Node m_ScrewParent = null!;
    private ObjectPool<ScrewItem> m_ScrewPool = null!;
    private Node m_ModelScrewParent = null!;
    private ObjectPool<ModelScrewItem> m_ModelScrewPool = null!;
    private Node m_CollectKeyParent = null!;
    private ObjectPool<CollectKeyItem> m_CollectKeyPool = null!;
    private Node m_AddPropUIParent = null!;
    private ObjectPool<AddPropUI> m_AddPropUIPool = null!;
    private Node m_MatFinderParent = null!;
    private MaterialFinder m_MaterialFinder = null!;
    private Node m_SpriteFinderParent = null!;
    private SpriteFinder m_SpriteFinder = null!;

    protected override void OnInit()
    {
        base.OnInit();
        PieceTemplates.EnsureRegistered();
        FinderTemplates.EnsureRegistered();
        InitItem();
        InitMaterial();
        InitSprite();
    }

    private void InitItem()
    {
        m_BlockParent = CreateParent(ParentNames[0]);
        m_BlockPool = new ObjectPool<BlockItem>(m_BlockParent, p => CreateItem<BlockItem>(p)!);
        m_BlockPool.Init(BlockStartCount, b => b.OnCreate(), b => b.OnUse(), b => b.OnRecycle());

        m_BoardParent = CreateParent(ParentNames[1]);
        m_BoardPool = new ObjectsPool<BoardType, BoardItem>(m_BoardParent, (type, p) => CreateItem<BoardItem>(type.ToString(), p)!);
        var counts = new Dictionary<BoardType, int>();
        foreach (var type in Enum.GetValues<BoardType>()) counts[type] = BoardStartCount;
        m_BoardPool.Init(counts, (_, b) => b.OnCreate(), (_, b) => b.OnUse(), (_, b) => b.OnRecycle());

        m_ScrewParent = CreateParent(ParentNames[2]);
        m_ScrewPool = new ObjectPool<ScrewItem>(m_ScrewParent, p => CreateItem<ScrewItem>(p)!);
        m_ScrewPool.Init(ScrewStartCount, s => s.OnCreate(), s => s.OnUse(), s => s.OnRecycle());

        m_ModelScrewParent = CreateParent(ParentNames[3]);
        m_ModelScrewPool = new ObjectPool<ModelScrewItem>(m_ModelScrewParent, p => CreateItem<ModelScrewItem>(p)!);
        m_ModelScrewPool.Init(ModelScrewStartCount, s => s.OnCreate(), s => s.OnUse(), s => s.OnRecycle());

        m_CollectKeyParent = CreateParent(ParentNames[4]);
        m_CollectKeyPool = new ObjectPool<CollectKeyItem>(m_CollectKeyParent, p => CreateItem<CollectKeyItem>(p)!);
        m_CollectKeyPool.Init(CollectKeyStartCount, k => k.OnCreate(), k => k.OnUse(), k => k.OnRecycle());

        m_AddPropUIParent = CreateParent(ParentNames[5]);
        m_AddPropUIPool = new ObjectPool<AddPropUI>(m_AddPropUIParent, p => CreateUI<AddPropUI>(p)!);
        m_AddPropUIPool.Init(AddPropUIStartCount);
    }

    private void InitMaterial()
    {
        m_MatFinderParent = CreateParent(ParentNames[6]);
        m_MaterialFinder = CreateObject<MaterialFinder>(FinderTemplates.MaterialFinderPath, m_MatFinderParent)
            ?? m_MatFinderParent.AddComponent<MaterialFinder>();
        m_MaterialFinder.Init();
    }

    private void InitSprite()
    {
        m_SpriteFinderParent = CreateParent(ParentNames[7]);
        m_SpriteFinder = CreateObject<SpriteFinder>(FinderTemplates.SpriteFinderPath, m_SpriteFinderParent)
            ?? m_SpriteFinderParent.AddComponent<SpriteFinder>();
        m_SpriteFinder.Init();
    }

    // ---- templates ------------------------------------------------------------------------

    /// <summary>A new empty object under the manager, at its origin, unturned, at scale one.</summary>
    public Node CreateParent(string name) => new(name, Node)
    {
        LocalPosition = Vector3.Zero,
        LocalRotation = Quaternion.Identity,
        LocalScale = Vector3.One,
    };

    /// <summary>A new instance of the template at <paramref name="path"/> under <paramref name="parent"/>; none, logged, without one.</summary>
    public T? CreateObject<T>(string path, Node? parent) where T : Component
        => Node.Runtime.Templates.Instantiate<T>(path, parent);

    /// <summary>The template "Prefabs/{name}".</summary>
    public T? CreateItem<T>(string name, Node? parent) where T : Component => CreateObject<T>(PieceTemplates.PrefabPath(name), parent);

    /// <summary>The template "Prefabs/{T}".</summary>
    public T? CreateItem<T>(Node? parent) where T : Component => CreateItem<T>(typeof(T).Name, parent);

    /// <summary>The template "UI/{T}".</summary>
    public T? CreateUI<T>(Node? parent) where T : Component => CreateObject<T>(PieceTemplates.UIPath(typeof(T).Name), parent);

    // ---- pools ----------------------------------------------------------------------------

    public BlockItem? UseBlockItem(Node? parent) => m_BlockPool.UseObject(parent);
    public void RecycleBlockItem(BlockItem? blockItem) => m_BlockPool.RecycleObject(blockItem);

    public BoardItem? UseBoardItem(BoardType boardType, Node? parent) => m_BoardPool.UseObject(boardType, parent);
    public void RecycleBoardItem(BoardItem? boardItem)
    {
        if (boardItem != null) m_BoardPool.RecycleObject(boardItem.BoardType, boardItem);
    }

    public ScrewItem? UseScrewItem(Node? parent) => m_ScrewPool.UseObject(parent);
    public void RecycleScrewItem(ScrewItem? screwItem) => m_ScrewPool.RecycleObject(screwItem);

    public ModelScrewItem? UseModelScrewItem(Node? parent) => m_ModelScrewPool.UseObject(parent);
    public void RecycleModelScrewItem(ModelScrewItem? screwItem) => m_ModelScrewPool.RecycleObject(screwItem);

    public CollectKeyItem? UseCollectKeyItem(Node? parent) => m_CollectKeyPool.UseObject(parent);
    public void RecycleCollectKeyItem(CollectKeyItem? keyItem) => m_CollectKeyPool.RecycleObject(keyItem);

    public AddPropUI? UseAddPropUI(Node? parent) => m_AddPropUIPool.UseObject(parent);
    public void RecycleAddPropUI(AddPropUI? addPropUI) => m_AddPropUIPool.RecycleObject(addPropUI);

    /// <summary>The idle items of each pool, for checks and the pieces scene.</summary>
    public int IdleBlockCount => m_BlockPool.IdleObjects.Count;
    public int IdleScrewCount => m_ScrewPool.IdleObjects.Count;
    public int IdleCollectKeyCount => m_CollectKeyPool.IdleObjects.Count;
    public Node BlockParent => m_BlockParent;
    public Node BoardParent => m_BoardParent;
    public int IdleBoardCount(BoardType type) => m_BoardPool.IdleCount(type);
}
