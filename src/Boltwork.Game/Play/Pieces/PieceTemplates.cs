using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates of the level's pieces, built in code: "Prefabs/BlockItem", one board per shape
/// ("Prefabs/Board_1" … "Prefabs/Board_5_0"), "Prefabs/ScrewItem", "Prefabs/ModelScrewItem",
/// "Prefabs/CollectKeyItem" and "UI/AddPropUI". Their node structure is the one the views rely on:
/// a block's collider two levels below its item ("Block_" → "Body" → "Collider"), a board's three
/// ("Board_" → "Turn" → "State" → "Body", whose box colliders are on the body itself), a screw's
/// anywhere below it; the board's hinge object "Joint" beside its body under the state node, so the
/// hinge's anchor and axis are in the frame the board's joint record uses.
/// </summary>
public static class PieceTemplates
{
    public const string PrefabFormat = "Prefabs/{0}";
    public const string UIFormat = "UI/{0}";

    /// <summary>Pieces whose body has fallen below this world height are taken away.</summary>
    public const float FallLimit = -50f;

    public const float BlockSide = 2f;
    public const float BlockBevel = 0.16f;

    /// <summary>Head diameter of a screw in the units of its main node (the level grid, where a block is 2).</summary>
    public const float ScrewHeadDiameter = 0.6f;

    public static string PrefabPath(string name) => string.Format(PrefabFormat, name);
    public static string UIPath(string name) => string.Format(UIFormat, name);

    public static readonly string BlockPath = PrefabPath(nameof(BlockItem));
    public static readonly string ScrewPath = PrefabPath(nameof(ScrewItem));
    public static readonly string ModelScrewPath = PrefabPath(nameof(ModelScrewItem));
    public static readonly string CollectKeyPath = PrefabPath(nameof(CollectKeyItem));
    public static readonly string AddPropUIPath = UIPath(nameof(AddPropUI));

    public static string BoardPath(BoardType type) => PrefabPath(type.ToString());

    /// <summary>Every path registered here.</summary>
    public static IEnumerable<string> Paths
    {
        get
        {
            yield return BlockPath;
            foreach (var type in Enum.GetValues<BoardType>()) yield return BoardPath(type);
            yield return ScrewPath;
            yield return ModelScrewPath;
            yield return CollectKeyPath;
            yield return AddPropUIPath;
        }
    }

    private sealed class RunState
    {
        public int NextBlockTint;
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    private static readonly Lazy<Mesh> s_BlockMesh = new(() => MeshFactory.RoundedBox(new Vector3(BlockSide), BlockBevel, 3));

    // Head and thread as two submeshes, so a colour's two materials land on them.
    private static readonly Lazy<Mesh> s_ScrewMesh = new(() => ScrewMeshBuilder.Build(new ScrewMeshOptions { SeparateThread = true, SlotWidth = 0.09f, SlotReach = 0.64f }));

    public static Mesh ScrewMesh => s_ScrewMesh.Value;

    /// <summary>Registers every piece template in this run, unless one is already there.</summary>
    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        Register(templates, BlockPath, BuildBlock);
        foreach (var type in Enum.GetValues<BoardType>())
        {
            var shape = type;
            Register(templates, BoardPath(type), root => BuildBoard(root, shape));
        }
        Register(templates, ScrewPath, BuildScrew);
        Register(templates, ModelScrewPath, BuildModelScrew);
        Register(templates, CollectKeyPath, CollectKeyArt.BuildTemplate);
        Register(templates, AddPropUIPath, AddPropUI.BuildTemplate);
    }

    private static void Register(TemplateRegistry templates, string path, Action<Node> build)
    {
        if (!templates.Contains(path)) templates.Register(path, build);
    }

    // ---- block ----------------------------------------------------------------------------

    private static void BuildBlock(Node root)
    {
        var state = State;
        var tint = ScrewPalette.BlockTints[state.NextBlockTint++ % ScrewPalette.BlockTints.Count];
        var item = root.AddComponent<BlockItem>();
        var body = new Node("Body", root) { Layer = GameLayers.Block };
        var rigid = body.AddComponent<RigidBody>();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = s_BlockMesh.Value;
        var opaque = new Material(Shader.Lit, "Block") { Color = tint, Smoothness = ScrewPalette.BlockSmoothness };
        var alpha = new Material(opaque) { Name = "Block_Alpha", Surface = SurfaceType.Transparent };
        renderer.SharedMaterial = opaque;
        var collider = new Node("Collider", body) { Layer = GameLayers.Block };
        collider.AddComponent<BoxCollider>().Size = new Vector3(BlockSide);

        item.m_ItemType = ItemType.Block;
        item.m_Trans = root;
        item.m_TurnTrans = body;
        item.m_Renderer = renderer;
        item.m_Rigid = rigid;
        item.m_Materials = new[] { alpha, opaque };
    }

    // ---- boards ---------------------------------------------------------------------------

    private static void BuildBoard(Node root, BoardType type)
    {
        var geometry = BoardShapes.Get(type);
        var item = root.AddComponent<BoardItem>();
        var turn = new Node("Turn", root);
        var state = new Node("State", turn);
        var body = new Node("Body", state) { Layer = GameLayers.Board, LocalPosition = geometry.BodyPosition };
        var rigid = body.AddComponent<RigidBody>();
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = geometry.Mesh;
        var (paint, tint) = ScrewPalette.BoardPaints[0];
        renderer.SharedMaterial = new Material(Shader.Lit, paint) { Color = tint, Smoothness = ScrewPalette.BoardSmoothness };
        foreach (var (center, size) in geometry.Boxes) body.AddComponent<BoxCollider>().Set(center, size);

        // The hinge object: active only while the board swings on its last screw.
        var jointNode = new Node("Joint", state);
        var joint = jointNode.AddComponent<HingeJoint>();
        joint.ConnectedBody = rigid;
        joint.Axis = Vector3.UnitY;
        jointNode.SetActive(false);

        item.m_ItemType = ItemType.Board;
        item.m_Trans = root;
        item.m_TurnTrans = turn;
        item.m_StateTrans = state;
        item.m_Renderer = renderer;
        item.m_Rigid = rigid;
        item.m_Joint = joint;
        item.m_BoardType = type;
    }

    // ---- screws ---------------------------------------------------------------------------

    private static void BuildScrew(Node root)
    {
        var item = root.AddComponent<ScrewItem>();
        var show = new Node("Show", root);
        var turn = new Node("Turn", show);
        // The head stands on the board: the screw's grid point is the block face under it.
        var model = ScrewModel(turn, new Vector3(0, BoardShapes.Thickness / GameConst.ScrewDefaultScale, 0), SlotTurn);
        var tap = model.Node.AddComponent<BoxCollider>();
        tap.QueryOnly = true;
        tap.Set(new Vector3(0, 0.12f, 0), new Vector3(1.1f, 0.5f, 1.1f));

        var headTop = BoardShapes.Thickness + ScrewHeadDiameter * 0.3f;
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Seat(show, new Vector3(0, BoardShapes.Thickness + 0.004f, 0), across);
        item.m_ItemType = ItemType.Screw;
        item.m_Trans = root;
        item.m_ShowTrans = show;
        item.m_TurnTrans = turn;
        item.m_Renderer = model;
        item.m_SelectedObj = SelectionMark(show, new Vector3(0, headTop, 0), across);
        item.m_FindParticleObj = LeavingEffect(show, new Vector3(0, headTop, 0), across);
    }

    private static void BuildModelScrew(Node root)
    {
        var item = root.AddComponent<ModelScrewItem>();
        var show = new Node("Show", root);
        var turn = new Node("Turn", show);
        // The mesh's axis (+y) turned onto the model screw's forward axis (+z).
        var model = ScrewModel(turn, Vector3.Zero, Rotation.Euler(90, 0, 0) * SlotTurn);
        var colliderNode = new Node("Collider", turn) { Layer = GameLayers.Screw };
        var tap = colliderNode.AddComponent<BoxCollider>();
        tap.QueryOnly = true;
        tap.Set(ModelScrewCollider.Default.Center, ModelScrewCollider.Default.Size);

        var headTop = new Vector3(0, 0, ScrewHeadDiameter * 0.3f);
        Seat(show, new Vector3(0, 0, 0.004f), Quaternion.Identity);
        item.m_Obj = root;
        item.m_Trans = root;
        item.m_ShowTrans = show;
        item.m_TurnTrans = turn;
        item.m_ColliderTrans = colliderNode;
        item.m_Renderer = model;
        item.m_SelectedObj = SelectionMark(show, headTop, Quaternion.Identity);
        item.m_FindParticleObj = LeavingEffect(show, headTop, Quaternion.Identity);
    }

    /// <summary>The mesh turned an eighth about its axis, so a screw at rest shows its slot as a "×".</summary>
    private static readonly Quaternion SlotTurn = Rotation.AngleAxis(45, Vector3.UnitY);

    /// <summary>The screw's mesh under its turn node, at the head size a main node of scale 1 shows.</summary>
    private static MeshRenderer ScrewModel(Node turn, Vector3 at, Quaternion rotation)
    {
        var node = new Node("Model", turn)
        {
            Layer = GameLayers.Screw,
            LocalPosition = at,
            LocalRotation = rotation,
            LocalScale = new Vector3(ScrewHeadDiameter / GameConst.ScrewDefaultScale),
        };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = s_ScrewMesh.Value;
        renderer.SharedMaterials = MaterialFinder.NeutralScrewPair;
        return renderer;
    }

    /// <summary>The soft shadow the head leaves round itself where it sits, on the plane across its axis.</summary>
    private static void Seat(Node parent, Vector3 at, Quaternion turn)
        => FlatSprite(parent, "Seat", at, turn, BuiltinSprites.Shadow, new Vector2(ScrewHeadDiameter * 1.5f), new Color(0.12f, 0.14f, 0.22f, 0.4f), 0);

    /// <summary>A warm ring around the head, in the plane across the screw's axis.</summary>
    private static Node SelectionMark(Node parent, Vector3 at, Quaternion turn)
    {
        var ring = FlatSprite(parent, "Selected", at, turn, BuiltinSprites.Ring, new Vector2(ScrewHeadDiameter * 1.45f), new Color(1f, 0.93f, 0.55f, 0.95f), 4);
        ring.Node.SetActive(false);
        return ring.Node;
    }

    /// <summary>Sparkles about the head while the screw turns out.</summary>
    private static Node LeavingEffect(Node parent, Vector3 at, Quaternion turn)
        => Sparkles(parent, "FindEffect", at, turn, EmitterShape.Circle, ScrewHeadDiameter * 0.6f, 0.08f);

    /// <summary>
    /// A built-in sprite lying in a piece's plane: the sprite's own plane (x-y) turned by
    /// <paramref name="turn"/>, sliced to <paramref name="size"/> in the parent's units.
    /// </summary>
    internal static SpriteRenderer FlatSprite(Node parent, string name, Vector3 at, Quaternion turn, string sprite, Vector2 size, Color color, int order)
    {
        var node = new Node(name, parent) { LocalPosition = at, LocalRotation = turn };
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = BuiltinSprites.Atlas.Get(sprite);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = size;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>Warm sparkles of <paramref name="size"/> (to a fifth of it as they fade), hidden until shown.</summary>
    internal static Node Sparkles(Node parent, string name, Vector3 at, Quaternion turn, EmitterShape shape, float radius, float size)
    {
        var node = new Node(name, parent) { LocalPosition = at, LocalRotation = turn };
        var e = node.AddComponent<ParticleEmitter>();
        e.Shape = shape;
        e.ShapeRadius = radius;
        e.EmissionRate = 35;
        e.SpeedMin = size;
        e.SpeedMax = size * 4;
        e.SizeMin = size;
        e.SizeMax = size * 2;
        e.EndSize = size * 0.2f;
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.6f;
        e.StartColor = new Color(1f, 0.95f, 0.65f, 0.95f);
        e.EndColor = new Color(1f, 0.82f, 0.35f, 0f);
        e.SortingOrder = 5;
        node.SetActive(false);
        return node;
    }
}
