using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// The scenes the window can show before the game's own start-up: "empty" (the level camera
/// and its background) and "demo" (a board with blocks and screws in the twelve colours, a
/// strip of boxes and holes on the UI plane, particles and text), which exercises every
/// kind of drawing.
/// </summary>
public static class DemoScene
{
    /// <summary>The screw body colours, indices 0–11: the game's palette (<see cref="ScrewPalette"/>).</summary>
    public static IReadOnlyList<Color> ScrewColors => ScrewPalette.Bodies;

    private static readonly Color Slate = Color.Hex("#2E3440");

    /// <summary>Builds the named scene into the current scene; returns its main camera.</summary>
    public static Camera Build(string name) => Build(new LaunchOptions { Scene = name });

    /// <summary>Builds the scene the options name (with its own options, such as the list to show); returns its main camera.</summary>
    public static Camera Build(LaunchOptions options, bool bench = false)
    {
        string name = options.Scene;
        var camera = BuildCamera();
        if (name == LaunchOptions.ListsScene) ListsScene.Build(camera, options.List, options.Entries, bench);
        else if (name == LaunchOptions.DemoScene) BuildDemo(camera);
        else if (name == LaunchOptions.PopupsScene) PopupsScene.Build(camera);
        else if (name == LaunchOptions.UiDemoScene) UiDemoScene.Build(camera);
        else if (name == LaunchOptions.UiBenchScene) UiBenchScene.Build(camera);
        else if (name == LaunchOptions.PhysicsScene) PhysicsDemoScene.Build(camera);
        else if (name == LaunchOptions.PiecesScene) PiecesScene.Build(camera);
        else if (name is LaunchOptions.SigninScene or LaunchOptions.WheelScene or LaunchOptions.WheelOddsScene) DailyScenes.Build(camera, options);
        else if (LaunchOptions.DialogSceneNames.Contains(name)) DialogScenes.Build(camera, options);
        else if (name == LaunchOptions.FlyInScene) FlyInScene.Build(camera, options);
        else if (name == LaunchOptions.GuideWidgetsScene) GuideWidgetsScene.Build(camera, options);
        return camera;
    }

    /// <summary>The level camera as the controller sets it up, with the game background behind.</summary>
    internal static Camera BuildCamera()
    {
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        node.LocalPosition = GameConst.CameraPos;
        node.LocalEulerAngles = GameConst.CameraRot;
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = GameConst.FieldOfView_Default;
        camera.BackgroundColor = Color.Hex("#FCEADB");

        // The level's gradient far behind everything, wide enough for the widest zoom.
        var gradient = SceneArt.Background(GameScene.Game).Texture;
        const float distance = 200f;
        float halfHeight = distance * MathF.Tan(GameConst.FieldOfView_Max * MathF.PI / 360f) * 1.1f;
        var bg = new Node("Background", node) { LocalPosition = new Vector3(0, 0, distance) };
        var bgRenderer = bg.AddComponent<MeshRenderer>();
        bgRenderer.Mesh = MeshFactory.Quad(halfHeight * 2 * 1.2f, halfHeight * 2);
        bgRenderer.SharedMaterial = new Material(Shader.Unlit, "GameBackground") { MainTexture = gradient };
        return camera;
    }

    private static void BuildDemo(Camera camera)
    {
        var root = new Node("Demo");

        // The board: plates and blocks, each held by screws.
        var pieces = new (string Name, Vector3 Pos, Vector2 Size, float Depth, bool Plate, string Tint, (Vector2 At, int Color)[] Screws)[]
        {
            ("PlateBlue", new(0, 1.9f, 0), new(8f, 4.2f), 0.4f, true, "#B9D7EA",
                new[] { (new Vector2(-3.2f, 1.45f), 2), (new Vector2(3.2f, 1.45f), 4), (new Vector2(-3.2f, -1.45f), 6), (new Vector2(3.2f, -1.45f), 0) }),
            ("BlockPeach", new(-1.5f, -1.0f, -0.9f), new(3.2f, 4.4f), 0.8f, false, "#F6C6A3",
                new[] { (new Vector2(-0.9f, 1.5f), 3), (new Vector2(0.9f, 1.5f), 7), (new Vector2(0f, -1.5f), 1) }),
            ("BlockMint", new(1.85f, -1.4f, -0.6f), new(3.6f, 4.0f), 0.8f, false, "#C6E5B5",
                new[] { (new Vector2(-1.0f, 1.3f), 5), (new Vector2(1.0f, 1.3f), 9), (new Vector2(1.0f, -1.3f), 10) }),
            ("PlateLilac", new(0.1f, -4.3f, -1.6f), new(4.8f, 2.6f), 0.4f, true, "#E1D2F2",
                new[] { (new Vector2(-1.4f, 0.5f), 11), (new Vector2(1.4f, -0.4f), 8) }),
        };
        Node? selected = null;
        foreach (var p in pieces)
        {
            var node = new Node(p.Name, root) { LocalPosition = p.Pos };
            var r = node.AddComponent<MeshRenderer>();
            r.Mesh = p.Plate
                ? PlateMeshBuilder.Build(p.Size.X, p.Size.Y, p.Depth, 0.6f, p.Screws.Select(s => new PlateHole(s.At, 0.32f)).ToArray())
                : MeshFactory.RoundedBox(new Vector3(p.Size.X, p.Size.Y, p.Depth), 0.3f, 3);
            r.SharedMaterial = new Material(Shader.Lit, p.Name) { Color = Color.Hex(p.Tint), Smoothness = p.Plate ? ScrewPalette.BoardSmoothness : ScrewPalette.BlockSmoothness };
            foreach (var (at, colour) in p.Screws)
            {
                var screw = AddScrew(node, colour, new Vector3(at.X, at.Y, -p.Depth * 0.5f), 0.78f);
                if (colour == 7) selected = screw;
            }
        }

        // The selection sparkle on one screw.
        if (selected != null)
        {
            // Turned back upright: the ring lies in the screen plane around the head.
            var fx = new Node("SelectFx", selected) { LocalPosition = new Vector3(0, 0.25f, 0), LocalEulerAngles = new Vector3(90, 0, 0) };
            var e = fx.AddComponent<ParticleEmitter>();
            e.Shape = EmitterShape.Circle;
            e.ShapeRadius = 0.55f;
            e.EmissionRate = 26;
            e.SpeedMin = 0.05f; e.SpeedMax = 0.25f;
            e.SizeMin = 0.16f; e.SizeMax = 0.3f;
            e.LifetimeMin = 0.5f; e.LifetimeMax = 0.9f;
            e.StartColor = new Color(1f, 0.97f, 0.75f, 0.95f);
            e.EndColor = new Color(1f, 0.85f, 0.4f, 0f);
            e.SortingOrder = 5;
        }

        BuildInterface(camera);
    }

    /// <summary>A screw of the game's mesh and colour pair, head toward the camera, its head <paramref name="scale"/> across.</summary>
    internal static Node AddScrew(Node parent, int colorIndex, Vector3 seat, float scale)
    {
        // Head toward the camera, the slot turned a little as a driver would leave it.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s_SlotTurn++ * 0.7f);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var screw = new Node("Screw", parent) { LocalPosition = seat, LocalRotation = Quaternion.Concatenate(spin, face), LocalScale = new Vector3(scale) };
        var r = screw.AddComponent<MeshRenderer>();
        r.Mesh = PieceTemplates.ScrewMesh;
        r.SharedMaterials = FinderTemplates.ScrewPair(colorIndex);
        return screw;
    }

    private static int s_SlotTurn = 1;

    // The interface lies on the plane 10 units in front of the camera, in UI units (the
    // 1080 × 1920 reference grown to the screen's shape), centred on the screen: a screen
    // narrower than 9:16 keeps the reference width and shows more height.
    private static void BuildInterface(Camera camera)
    {
        float unitsPerWorld = ScreenAdapter.GetUISize().Y / (20f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var canvas = new Node("Canvas", camera.Node) { LocalPosition = new Vector3(0, 0, 10), LocalScale = new Vector3(1 / unitsPerWorld) };
        var art = LevelArt.Atlas;
        var sprites = BuiltinSprites.Atlas;

        // Level title.
        Sprite(canvas, sprites.Get(BuiltinSprites.Shadow)!, new Vector2(0, 808), new Vector2(500, 160), new Color(0.55f, 0.3f, 0.15f, 0.35f), 0);
        Sprite(canvas, sprites.Get(BuiltinSprites.Pill)!, new Vector2(0, 820), new Vector2(460, 124), Color.White, 1);
        Text(canvas, "Level 1", new Vector2(0, 826), 76, Slate, bold: true, order: 2);

        // Four boxes: two open (with screws in their slots), two locked.
        var boxColours = new[] { ScrewColors[0], ScrewColors[3], Color.Hex("#CBC0B6"), Color.Hex("#CBC0B6") };
        for (int b = 0; b < 4; b++)
        {
            var at = new Vector2(-393 + b * 262, 590);
            Sprite(canvas, art.Get(LevelArt.Box)!, at, new Vector2(236, 176), boxColours[b], 1);
            Sprite(canvas, art.Get(LevelArt.BoxShine)!, at + new Vector2(0, 46), new Vector2(200, 56), new Color(1, 1, 1, 0.3f), 2);
            if (b >= 2)
            {
                Sprite(canvas, art.Get(LevelArt.Lock)!, at + new Vector2(0, 4), new Vector2(84, 96), Color.White, 3);
                continue;
            }
            for (int s = 0; s < 3; s++)
            {
                var slot = at + new Vector2(-64 + s * 64, -8);
                Sprite(canvas, sprites.Get(BuiltinSprites.Circle)!, slot, new Vector2(58, 58), boxColours[b].Shade(0.72f), 3);
                bool filled = b == 0 ? s < 2 : s < 1;
                if (filled) AddScrew(canvas, b == 0 ? 0 : 3, new Vector3(slot.X, slot.Y, 0), 60);
            }
        }

        // The closing-box effect on the green box.
        var burst = new Node("CollectFx", canvas) { LocalPosition = new Vector3(-131, 590, -5) };
        var fx = burst.AddComponent<ParticleEmitter>();
        fx.Shape = EmitterShape.Circle;
        fx.ShapeRadius = 80;
        fx.EmissionRate = 18;
        fx.SpeedMin = 30; fx.SpeedMax = 90;
        fx.SizeMin = 18; fx.SizeMax = 34;
        fx.StartColor = new Color(1f, 1f, 0.85f, 0.9f);
        fx.EndColor = new Color(0.6f, 1f, 0.7f, 0f);
        fx.SortingLayerName = SortingLayers.UI;
        fx.SortingOrder = 6;

        // Spare holes: two taken, three free.
        Sprite(canvas, sprites.Get(BuiltinSprites.Shadow)!, new Vector2(0, 404), new Vector2(880, 150), new Color(0.55f, 0.3f, 0.15f, 0.25f), 0);
        Sprite(canvas, sprites.Get(BuiltinSprites.Pill)!, new Vector2(0, 416), new Vector2(840, 112), Color.Hex("#F6E9DC"), 1);
        for (int h = 0; h < 5; h++)
        {
            var at = new Vector2(-280 + h * 140, 420);
            Sprite(canvas, sprites.Get(BuiltinSprites.Circle)!, at, new Vector2(80, 80), Color.Hex("#FFFFFF"), 2);
            Sprite(canvas, sprites.Get(BuiltinSprites.Circle)!, at, new Vector2(70, 70), Color.Hex("#5E5149"), 3);
            if (h < 2) AddScrew(canvas, h == 0 ? 1 : 5, new Vector3(at.X, at.Y, 0), 66);
        }

        // A button with outlined text, and a caption.
        Text(canvas, "lit screws in twelve colours", new Vector2(0, -600), 40, new Color(0.55f, 0.47f, 0.42f), bold: true, order: 1);
        Sprite(canvas, sprites.Get(BuiltinSprites.Shadow)!, new Vector2(0, -772), new Vector2(480, 170), new Color(0.2f, 0.4f, 0.2f, 0.3f), 0);
        Sprite(canvas, sprites.Get(BuiltinSprites.Pill)!, new Vector2(0, -760), new Vector2(440, 140), ScrewColors[3], 1);
        var play = Text(canvas, "Play", new Vector2(0, -750), 80, Color.White, bold: true, order: 2);
        play.Style.OutlineWidth = 5;
        play.Style.OutlineColor = Color.Hex("#1E6B40");
    }

    internal static void Sprite(Node canvas, Sprite sprite, Vector2 at, Vector2 size, Color color, int order)
    {
        var node = new Node(sprite.Name, canvas) { LocalPosition = new Vector3(at, 0) };
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = size;
        r.Color = color;
        r.SortingLayerName = SortingLayers.UI;
        r.SortingOrder = order;
    }

    internal static TextRenderer Text(Node canvas, string text, Vector2 at, float size, Color color, bool bold, int order)
    {
        var node = new Node("Text", canvas) { LocalPosition = new Vector3(at, 0) };
        var t = node.AddComponent<TextRenderer>();
        if (bold) t.Font = RenderSystem.Current.BoldFont;
        t.Text = text;
        t.Style = TextStyle.Default(size, color);
        t.Width = 1000;
        t.Height = size * 1.2f;
        t.SortingLayerName = SortingLayers.UI;
        t.SortingOrder = order;
        return t;
    }
}
