using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The level screen's templates, drawn in code: the box ("UI/BoxItem") and the spare hole
/// ("UI/HoleItem"), and the temporary area built in place. Pictures lie a little behind their
/// rectangles (<see cref="PictureDepth"/>, away from the camera) and a seated screw's main node
/// stands at its slot's plane, so the head and its rim stand out of the picture while the thread
/// goes into it; the lid lies in front of the heads. Effects are particle billboards in UI units.
/// </summary>
public static class LevelScreenTemplates
{
    public static readonly string BoxItemPath = PieceTemplates.UIPath(nameof(BoxItem));
    public static readonly string HoleItemPath = PieceTemplates.UIPath(nameof(HoleItem));

    /// <summary>How far behind its rectangle a box or hole picture lies, in UI units.</summary>
    public const float PictureDepth = 8f;
    /// <summary>The lid lies this far in front of the box, over the screws' heads.</summary>
    public const float LidDepth = -18f;
    /// <summary>The effects draw in front of everything of their box or hole.</summary>
    public const float EffectDepth = -30f;
    public const int EffectOrder = 5;

    public const int TrayDotCount = 12;

    private static readonly Color ShadowTint = new(0.55f, 0.3f, 0.15f, 0.28f);

    public static IEnumerable<string> Paths => [BoxItemPath, HoleItemPath];

    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        if (!templates.Contains(BoxItemPath)) templates.Register(BoxItemPath, BuildBox);
        if (!templates.Contains(HoleItemPath)) templates.Register(HoleItemPath, BuildHole);
    }

    private static UIImage Picture(string name, Node parent, Vector2 size, Vector2 at, Sprite? sprite, float depth = PictureDepth)
    {
        var image = PopupArt.Image(name, parent, size, at, sprite);
        image.RaycastTarget = false;
        image.Rect.AnchoredPosition3D = new Vector3(at, depth);
        return image;
    }

    // ---- the box ----------------------------------------------------------------------------

    private static void BuildBox(Node root)
    {
        var box = root.AddComponent<BoxItem>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = LevelArt.BoxSize;
        var move = PopupArt.Rect("Move", root, LevelArt.BoxSize);

        var shadow = Picture("Shadow", move.Node, LevelArt.BoxSize + new Vector2(44, 40), new Vector2(0, -12), BuiltinSprites.Atlas.Get(BuiltinSprites.Shadow));
        shadow.Color = ShadowTint;
        var bg = Picture("BG", move.Node, LevelArt.BoxSize, Vector2.Zero, LevelArt.Get(LevelArt.LockedBody));

        var locked = new Node("Locked", move.Node);
        UIRect.Of(locked);
        // The tap target: the whole box, drawn clear.
        var hit = PopupArt.Image("LockedBtn", locked, LevelArt.BoxSize, Vector2.Zero, null);
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var button = hit.Node.AddComponent<UIButton>();
        button.Transition = SelectableTransition.None;
        var padlock = Picture("Lock", locked, new Vector2(84, 96), new Vector2(0, 12), LevelArt.Get(LevelArt.Lock));
        padlock.Color = Color.White;

        var unlocked = new Node("Unlocked", move.Node);
        UIRect.Of(unlocked);
        var slots = new UIRect[GameConst.BoxScrewNum];
        var flights = new UIRect[GameConst.BoxScrewNum];
        var slotSize = new Vector2(LevelArt.SlotRadius * 2);
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = PopupArt.Rect("Hole_" + i, unlocked, slotSize, LevelArt.SlotAt(i));
            // Flights aim at the slot's resting place, still while the body bounces.
            flights[i] = PopupArt.Rect("HoleAni_" + i, root, slotSize, LevelArt.SlotAt(i));
        }

        var magnet = MagnetGlow(move.Node);
        var lid = Picture("FG", move.Node, LevelArt.BoxSize, Vector2.Zero, LevelArt.Get(LevelArt.NeutralLid), LidDepth);
        var collect = CollectBurst(move.Node);

        box.m_Obj = root;
        box.m_Rect = rect;
        box.m_MoveRect = move;
        box.m_BGImage = bg;
        box.m_VideoBGSprite = LevelArt.Get(LevelArt.LockedBody);
        box.m_BGSprites = LevelArt.Bodies();
        box.m_MagnetParticleObj = magnet;
        box.m_FGImage = lid;
        box.m_FGSprites = LevelArt.Lids();
        box.m_LockedObj = locked;
        box.m_LockedBtn = button;
        box.m_UnlockedObj = unlocked;
        box.m_HoleRects = slots;
        box.m_CollectParticleObj = collect;
        box.m_HoleAniRects = flights;
        box.m_NeutralBGSprite = LevelArt.Get(LevelArt.NeutralBody);
        box.m_NeutralFGSprite = LevelArt.Get(LevelArt.NeutralLid);
        lid.Node.SetActive(false);
        unlocked.SetActive(false);
        root.SetActive(false);
    }

    /// <summary>A warm glow of sparkles round the box's rim while the magnet holds it.</summary>
    private static Node MagnetGlow(Node parent)
    {
        var e = Emitter("MagnetParticle", parent, Vector3.Zero);
        e.Shape = EmitterShape.Circle;
        e.ShapeRadius = 110;
        e.EmissionRate = 40;
        e.SpeedMin = 6; e.SpeedMax = 22;
        e.SizeMin = 18; e.SizeMax = 34; e.EndSize = 6;
        e.LifetimeMin = 0.4f; e.LifetimeMax = 0.8f;
        e.StartColor = new Color(1f, 0.9f, 0.55f, 0.9f);
        e.EndColor = new Color(1f, 0.55f, 0.35f, 0f);
        e.Node.SetActive(false);
        return e.Node;
    }

    /// <summary>A burst of white sparks as the lid lands.</summary>
    private static Node CollectBurst(Node parent)
    {
        var e = Emitter("CollectParticle", parent, Vector3.Zero);
        e.Sprite = LevelArt.Get(LevelArt.Spark);
        e.Loop = false;
        e.Duration = 0.1f;
        e.EmissionRate = 0;
        e.Burst = 22;
        e.Shape = EmitterShape.Circle;
        e.ShapeRadius = 70;
        e.SpeedMin = 120; e.SpeedMax = 320;
        e.Drag = 3f;
        e.SizeMin = 20; e.SizeMax = 40; e.EndSize = 4;
        e.LifetimeMin = 0.35f; e.LifetimeMax = 0.7f;
        e.StartColor = new Color(1f, 1f, 0.9f, 1f);
        e.EndColor = new Color(1f, 0.95f, 0.6f, 0f);
        e.Node.SetActive(false);
        return e.Node;
    }

    private static ParticleEmitter Emitter(string name, Node parent, Vector3 at)
    {
        var node = new Node(name, parent) { LocalPosition = at + new Vector3(0, 0, EffectDepth) };
        var e = node.AddComponent<ParticleEmitter>();
        e.SortingLayerName = SortingLayers.UI;
        e.SortingOrder = EffectOrder;
        return e;
    }

    // ---- the hole ---------------------------------------------------------------------------

    private static void BuildHole(Node root)
    {
        var hole = root.AddComponent<HoleItem>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = LevelArt.HoleSize;
        var picture = Picture("Hole", root, LevelArt.HoleSize, Vector2.Zero, LevelArt.Get(LevelArt.Hole));
        hole.m_Obj = root;
        hole.m_Rect = rect;
        hole.m_HoleImage = picture;
        hole.m_TwoTipParticleObj = TipGlow(root, "TwoTipParticle", 1f);
        hole.m_ThreeTipParticleObj = TipGlow(root, "ThreeTipParticle", 1.35f);
        root.SetActive(false);
    }

    /// <summary>A soft red ring of sparkles round the hole: one free hole is left.</summary>
    private static Node TipGlow(Node parent, string name, float size)
    {
        var e = Emitter(name, parent, Vector3.Zero);
        e.Shape = EmitterShape.Circle;
        e.ShapeRadius = 38 * size;
        e.EmissionRate = 30 * size;
        e.SpeedMin = 4; e.SpeedMax = 16;
        e.SizeMin = 14 * size; e.SizeMax = 26 * size; e.EndSize = 4;
        e.LifetimeMin = 0.4f; e.LifetimeMax = 0.7f;
        e.StartColor = new Color(1f, 0.45f, 0.35f, 0.9f);
        e.EndColor = new Color(1f, 0.75f, 0.4f, 0f);
        e.Node.SetActive(false);
        return e.Node;
    }

    // ---- the temporary area -----------------------------------------------------------------

    /// <summary>The temporary area under <paramref name="parent"/>: the tray with its dots (hidden while empty) and the point the screws fly to.</summary>
    public static TemporaryUI BuildTemporaryUI(Node parent, Vector2 at)
    {
        var root = PopupArt.Rect("TemporaryUI", parent, LevelArt.TraySize, at);
        var ui = root.Node.AddComponent<TemporaryUI>();
        var tray = Picture("Tray", root.Node, LevelArt.TraySize, Vector2.Zero, LevelArt.Get(LevelArt.Tray));
        var dots = new UIImage[TrayDotCount];
        const int perRow = 6;
        const float pitch = 19f;
        for (int i = 0; i < dots.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            var at2 = new Vector2((col - (perRow - 1) / 2f) * pitch, 12 - row * 22);
            dots[i] = Picture("Dot_" + i, tray.Node, new Vector2(17), at2, BuiltinSprites.Atlas.Get(BuiltinSprites.Circle), 0f);
        }
        ui.m_Obj = tray.Node;
        ui.m_Rect = PopupArt.Rect("Point", root.Node, Vector2.Zero, new Vector2(0, 6));
        ui.m_Dots = dots;
        tray.Node.SetActive(false);
        return ui;
    }
}
