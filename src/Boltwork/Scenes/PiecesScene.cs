using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// "pieces": the level's pieces as the game makes them, every one taken from the asset manager's
/// pools and shown from level records. At the top, the twelve screw colours in their box pose in
/// four boxes; then the 13 board shapes facing the camera with a screw in every hole; below, a
/// small block level where a domino swings on its last screw (a key hanging from it), a block
/// is held see-through with its screws marked, and a single board and its block fall away after
/// two seconds and go back to their pools. A drag turns both roots.
/// </summary>
public static class PiecesScene
{
    public const string CatalogueName = "Catalogue";
    public const string LevelName = "Root";
    public const float CatalogueScale = 0.45f;
    public const float LevelScale = 1.1f;
    public const float DropAfter = 2f;

    private static readonly Color Slate = Color.Hex("#2E3440");

    public static void Build(Camera camera)
    {
        GameLayers.Define();
        var assets = AssetManager.Instance;
        var pool = new Node("FreedomPool");

        var catalogue = new PiecesRig(CatalogueName, new Vector3(0, 1.9f, 0), CatalogueScale, pool);
        LayOutCatalogue(catalogue);
        catalogue.Start();

        var level = new PiecesRig(LevelName, new Vector3(0.4f, -7.4f, 0), LevelScale, pool);
        var (swing, hinge, drop, held) = level.BuildSmallLevel();
        level.Start();
        level.Hold(held, true);
        var key = assets.UseCollectKeyItem(level.Root)!;
        key.Show(hinge);
        level.TakeOut(swing);
        key.UpdateFreeze();

        BuildBoxes(camera, assets);
        new Node("PiecesDemo").AddComponent<PiecesDriver>().Setup(new[] { catalogue, level }, level, drop);
    }

    /// <summary>The 13 shapes in rows, each row centred, each board facing the camera at a grid point.</summary>
    private static void LayOutCatalogue(PiecesRig rig)
    {
        const float rowWidth = 28f, gap = 1.3f;
        var front = new Vector3Int(0, 0, -1);
        var rows = new List<List<(BoardType Type, Vector3 Min, Vector3 Max)>> { new() };
        float cursor = 0;
        foreach (var type in Enum.GetValues<BoardType>())
        {
            // Facing the camera, the piece's x stays x and its z becomes world y.
            var g = BoardShapes.Get(type);
            var min = g.Mesh.BoundsMin + g.BodyPosition;
            var max = g.Mesh.BoundsMax + g.BodyPosition;
            float w = max.X - min.X;
            if (cursor > 0 && cursor + w > rowWidth)
            {
                rows.Add(new());
                cursor = 0;
            }
            rows[^1].Add((type, min, max));
            cursor += w + gap;
        }
        float height = rows.Sum(r => r.Max(b => b.Max.Z - b.Min.Z)) + gap * (rows.Count - 1);
        float top = height / 2;
        int colour = 0;
        foreach (var row in rows)
        {
            float width = row.Sum(b => b.Max.X - b.Min.X) + gap * (row.Count - 1);
            float x = -width / 2, rowHeight = row.Max(b => b.Max.Z - b.Min.Z);
            foreach (var (type, min, max) in row)
            {
                float middle = top - rowHeight / 2;
                var at = new Vector3Int((int)MathF.Round(x - min.X), (int)MathF.Round(middle - (min.Z + max.Z) / 2), 0);
                x += max.X - min.X + gap;
                int holes = BoardHoleLayout.GetHoles(type).Count;
                var colours = Enumerable.Range(colour, holes).Select(c => c % ScrewPalette.ColorCount).ToArray();
                colour += holes;
                rig.AddBoard(type, at, front, colours);
            }
            top -= rowHeight + gap;
        }
    }

    /// <summary>Four boxes on the interface plane, each with three screws in their slots, twelve colours in all.</summary>
    private static void BuildBoxes(Camera camera, AssetManager assets)
    {
        float unitsPerWorld = ScreenAdapter.GetUISize().Y / (20f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var canvas = new Node("Canvas", camera.Node) { LocalPosition = new Vector3(0, 0, 10), LocalScale = new Vector3(1 / unitsPerWorld) };
        var sprites = BuiltinSprites.Atlas;
        DemoScene.Sprite(canvas, sprites.Get(BuiltinSprites.Shadow)!, new Vector2(0, 838), new Vector2(520, 150), new Color(0.55f, 0.3f, 0.15f, 0.3f), 0);
        DemoScene.Sprite(canvas, sprites.Get(BuiltinSprites.Pill)!, new Vector2(0, 850), new Vector2(480, 116), Color.White, 1);
        DemoScene.Text(canvas, "Level pieces", new Vector2(0, 856), 72, Slate, bold: true, order: 2);

        for (int b = 0; b < 4; b++)
        {
            var at = new Vector2(-393 + b * 262, 640);
            var body = ScrewPalette.Bodies[b * 3];
            DemoScene.Sprite(canvas, LevelArt.Atlas.Get(LevelArt.Box)!, at, new Vector2(236, 176), body, 1);
            DemoScene.Sprite(canvas, LevelArt.Atlas.Get(LevelArt.BoxShine)!, at + new Vector2(0, 46), new Vector2(200, 56), new Color(1, 1, 1, 0.3f), 2);
            for (int s = 0; s < 3; s++)
            {
                int colour = b * 3 + s;
                var slotAt = at + new Vector2(-64 + s * 64, -8);
                DemoScene.Sprite(canvas, sprites.Get(BuiltinSprites.Circle)!, slotAt, new Vector2(58, 58), ScrewPalette.Rim(body), 3);
                var slot = new Node($"Slot{colour}", canvas) { LocalPosition = new Vector3(slotAt, 0) };
                var screw = new ScrewData(colour, default, default);
                screw.SetColorIndex(colour);
                var view = assets.UseScrewItem(slot)!;
                view.Show(screw);
                // The box pose a screw takes in a slot (its turn and scale), standing out of the slot's picture.
                view.Node.LocalPosition = Vector3.Zero;
                view.Node.LocalEulerAngles = ScrewItem.InHoleLocalAngle;
                view.Node.LocalScale = new Vector3(GameConst.GetScrewHoleScale(true));
            }
        }
    }
}

/// <summary>Turns the roots with a drag, drops the single board after a while and takes fallen pieces back.</summary>
internal sealed class PiecesDriver : Component
{
    private const float DegreesPerPixel = 0.25f;

    private PiecesRig[] m_Rigs = Array.Empty<PiecesRig>();
    private PiecesRig m_Level = null!;
    private ScrewData m_Drop = null!;
    private Vector2 m_Last;
    private float m_Clock;
    private bool m_Dropped;

    public void Setup(PiecesRig[] rigs, PiecesRig level, ScrewData drop)
    {
        m_Rigs = rigs;
        m_Level = level;
        m_Drop = drop;
    }

    protected override void Update()
    {
        var input = Node.Runtime.Input;
        if (input.GetButtonDown(0)) m_Last = input.PointerPosition;
        else if (input.GetButton(0))
        {
            var delta = input.PointerPosition - m_Last;
            m_Last = input.PointerPosition;
            foreach (var rig in m_Rigs)
            {
                if (delta.X != 0) rig.Root.Rotate(Vector3.UnitY, -delta.X * DegreesPerPixel, Space.World);
                if (delta.Y != 0) rig.Root.Rotate(Vector3.UnitX, delta.Y * DegreesPerPixel, Space.World);
            }
        }
        m_Clock += Node.Runtime.Time.DeltaTime;
        if (!m_Dropped && m_Clock >= PiecesScene.DropAfter)
        {
            m_Dropped = true;
            m_Level.TakeOut(m_Drop);
        }
        foreach (var rig in m_Rigs) rig.Update();
    }
}
