using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// "physics": the physics components as a level uses them. A level root holds a board that swings
/// on the hinge of its one screw left (the hinge object "Joint" at the root's origin, as a model
/// part's), a stack of held blocks, and a block that is freed again and again: it hops off the stack,
/// falls below −50 and comes back. The arrow keys turn the root and the board's pivot turns with
/// it; a tap on a block, a screw or the board casts the tap ray and frees what it hits, which comes
/// back held once it has fallen.
/// </summary>
public static class PhysicsDemoScene
{
    public const float FallLimit = -50f;

    private static IReadOnlyList<Color> BlockTints => ScrewPalette.BlockTints;

    public static void Build(Camera camera)
    {
        GameLayers.Define();
        var root = new Node("Root") { LocalPosition = new Vector3(0, 0.5f, 0) };
        var pool = new Node("FreedomPool");
        var pieces = new List<DemoPiece>();

        // The stack: blocks held on the grid, each with its screws.
        var cells = new (Vector3 At, int Tint, int Screw)[]
        {
            (new(-2.2f, -5f, 0), 3, 3), (new(-2.2f, -3f, 0), 4, 6),
            (new(0f, -5f, 0), 0, 1), (new(0f, -3f, 0), 1, 5), (new(0f, -1f, 0), 2, 0),
            (new(2.2f, -5f, 0), 2, 9), (new(2.2f, -3f, 0), 0, 10),
        };
        for (int i = 0; i < cells.Length; i++)
        {
            var (at, tint, screw) = cells[i];
            pieces.Add(Block($"Block_{i}", root, at, BlockTints[tint], screw));
        }

        // The block that keeps falling, on top of the stack.
        var hopper = Block($"Block_{cells.Length}", root, new Vector3(0f, 1f, 0), Color.Hex("#FFB8C6"), 4);
        pieces.Add(hopper);

        // The board with its last screw, hinged about that screw's point.
        var board = Board(root);
        pieces.Add(board);

        var driver = new Node("PhysicsDemo").AddComponent<PhysicsDemoDriver>();
        driver.Setup(camera, root, pool, pieces, hopper, board);
    }

    private static DemoPiece Block(string name, Node root, Vector3 at, Color tint, int screw)
    {
        var item = new Node(name, root) { LocalPosition = at };
        // the item on the grid, its body inside it, the collider two levels below the item
        var bodyNode = new Node("Body", item) { Layer = GameLayers.Block };
        var body = bodyNode.AddComponent<RigidBody>();
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        var look = bodyNode.AddComponent<MeshRenderer>();
        look.Mesh = MeshFactory.RoundedBox(new Vector3(2f, 2f, 1.4f), 0.16f, 3);
        look.SharedMaterial = new Material(Shader.Lit, name) { Color = tint, Smoothness = ScrewPalette.BlockSmoothness };
        var collider = new Node("Collider", bodyNode) { Layer = GameLayers.Block };
        collider.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1.4f);
        TapScrew(bodyNode, screw, new Vector3(0, 0.15f, -0.7f));
        return new DemoPiece(item, body, at, null);
    }

    private static DemoPiece Board(Node root)
    {
        var at = new Vector3(1.2f, 6.2f, -1.2f);
        var size = new Vector2(6.4f, 3.2f);
        var holes = new[] { new Vector2(-2.5f, 0.9f), new Vector2(2.5f, 0.9f), new Vector2(-2.5f, -0.9f), new Vector2(2.5f, -0.9f) };
        var item = new Node("Board_0", root) { LocalPosition = at };
        var turn = new Node("Turn", item);
        var bodyNode = new Node("Body", turn) { Layer = GameLayers.Board };
        var body = bodyNode.AddComponent<RigidBody>();
        body.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        var look = bodyNode.AddComponent<MeshRenderer>();
        look.Mesh = PlateMeshBuilder.Build(size.X, size.Y, 0.36f, 0.7f, holes.Select(h => new PlateHole(h, 0.34f)).ToArray());
        var (paint, tint) = ScrewPalette.BoardPaints[0];
        look.SharedMaterial = new Material(Shader.Lit, paint) { Color = tint, Smoothness = ScrewPalette.BoardSmoothness };
        var collider = new Node("Collider", bodyNode) { Layer = GameLayers.Board };
        collider.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.36f);
        // the one screw left, in the top-left hole
        TapScrew(bodyNode, 7, new Vector3(holes[0].X, holes[0].Y, -0.18f));

        // the hinge object at the root's origin: anchor and axis in the root's space
        var joint = new Node("Joint", root);
        joint.AddComponent<RigidBody>();
        var hinge = joint.AddComponent<HingeJoint>();
        hinge.ConnectedBody = body;
        hinge.Anchor = at + new Vector3(holes[0].X, holes[0].Y, 0);
        hinge.Axis = Vector3.UnitZ;
        return new DemoPiece(item, body, at, hinge);
    }

    private static void TapScrew(Node piece, int colorIndex, Vector3 seat)
    {
        var screw = DemoScene.AddScrew(piece, colorIndex, seat, 0.8f);
        screw.Layer = GameLayers.Screw;
        // the tap target: answers the ray, pushes nothing (the screw mesh's axis is +y, head above 0)
        var tap = screw.AddComponent<BoxCollider>();
        tap.QueryOnly = true;
        tap.Set(new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.5f, 0.9f));
    }
}

/// <summary>A piece of the demo: its item node, its body, where it sits when held, its hinge if it has one.</summary>
internal sealed record DemoPiece(Node Item, RigidBody Body, Vector3 Home, HingeJoint? Hinge)
{
    public float FellAt = -1;
}

/// <summary>Turns the root from the arrow keys, frees what a tap hits, brings fallen pieces back, and keeps one block hopping.</summary>
internal sealed class PhysicsDemoDriver : Component
{
    private const float TurnSpeed = 90f;
    private const float PressTurn = 6f;
    private const float HopperRest = 0.5f;
    private const float BackAfter = 0.6f;

    private Camera m_Camera = null!;
    private Node m_Root = null!, m_Pool = null!;
    private List<DemoPiece> m_Pieces = null!;
    private DemoPiece m_Hopper = null!, m_Board = null!;
    private float m_HopperClock;
    private float m_Clock;

    public void Setup(Camera camera, Node root, Node pool, List<DemoPiece> pieces, DemoPiece hopper, DemoPiece board)
    {
        m_Camera = camera;
        m_Root = root;
        m_Pool = pool;
        m_Pieces = pieces;
        m_Hopper = hopper;
        m_Board = board;
        // a board left with one screw swings on it from the start, with a nudge to show it
        board.Body.Release(new Vector3(1.5f, 0, 0));
    }

    protected override void Update()
    {
        var input = Node.Runtime.Input;
        float dt = Node.Runtime.Time.DeltaTime;
        m_Clock += dt;
        // held keys turn steadily; a press shorter than a frame still turns a step
        float yaw = Turn(input, Key.Left, dt) - Turn(input, Key.Right, dt);
        float pitch = Turn(input, Key.Up, dt) - Turn(input, Key.Down, dt);
        if (yaw != 0) m_Root.Rotate(Vector3.UnitY, yaw, Space.World);
        if (pitch != 0) m_Root.Rotate(Vector3.UnitX, pitch, Space.World);

        if (input.GetButtonDown(0)) Tap(input.PointerPosition);

        m_HopperClock += dt;
        if (m_Hopper.Body.IsHeld && m_Hopper.FellAt < 0 && m_HopperClock >= HopperRest) Free(m_Hopper, new Vector3(2.6f, 4.5f, -0.6f));

        foreach (var piece in m_Pieces)
        {
            if (piece.Body.IsHeld) continue;
            if (piece.FellAt < 0 && piece.Body.Node.Position.Y < PhysicsDemoScene.FallLimit) piece.FellAt = m_Clock;
            if (piece.FellAt >= 0 && m_Clock - piece.FellAt >= BackAfter) Return(piece);
        }
    }

    private static float Turn(InputState input, Key key, float dt)
        => input.GetKey(key) ? TurnSpeed * dt : input.GetKeyDown(key) ? PressTurn : 0f;

    private void Tap(Vector2 screen)
    {
        int mask = LayerMask.GetMask(GameLayers.BlockName, GameLayers.BoardName, GameLayers.ScrewName);
        if (!Node.Runtime.Physics.ScreenPointRaycast(m_Camera, screen, 200, mask, out var hit) || hit.Node == null) return;
        var body = hit.Node.GetComponentInParent<RigidBody>();
        var piece = m_Pieces.FirstOrDefault(p => p.Body == body);
        if (piece == null) return;
        if (piece.Hinge != null && piece.Hinge.Node.ActiveSelf)
        {
            // the board's last screw goes: off its hinge, it falls
            piece.Hinge.Node.SetActive(false);
            piece.Item.SetParent(m_Pool);
            return;
        }
        if (piece.Body.IsHeld) Free(piece, new Vector3(0, 2f, -1.5f));
    }

    private void Free(DemoPiece piece, Vector3 impulse)
    {
        // freed pieces leave the turning root for the free pool, keeping their world pose
        piece.Item.SetParent(m_Pool);
        piece.Body.Release(impulse);
    }

    private void Return(DemoPiece piece)
    {
        // back on the grid, held at its template pose, as a pool hands a piece out again
        piece.FellAt = -1;
        piece.Item.SetParent(m_Root, worldPositionStays: false);
        piece.Item.LocalPosition = piece.Home;
        piece.Item.LocalRotation = Quaternion.Identity;
        piece.Body.Hold();
        piece.Body.Node.LocalPosition = Vector3.Zero;
        piece.Body.Node.LocalRotation = Quaternion.Identity;
        if (piece == m_Hopper) m_HopperClock = 0;
        if (piece.Hinge != null)
        {
            piece.Hinge.Node.SetActive(true);
            piece.Body.Release();
        }
    }
}
