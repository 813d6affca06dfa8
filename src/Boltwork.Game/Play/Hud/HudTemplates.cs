/*
 * Builds the node trees of four UI templates in code and wires their parts into the fields of the
 * components on them. EnsureRegistered hands each builder to the engine's template registry under
 * its path; a builder receives the root node, adds children and components, then fills in the
 * references. The strip's builder instantiates the preview item through that same registry, so the
 * item's path has to be registered before a strip is built. Sibling order matters throughout,
 * since later children draw over earlier ones.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates of the level screen's strip and prop buttons, built in code: "UI/LevelPreviewUI"
/// (with its hidden "UI/LevelPreviewItem"), "UI/PropBtn" and "UI/HardEnterAni" (full screen).
/// <code>
/// HudTemplates.EnsureRegistered();
/// var strip = EngineRuntime.Current.Templates.Instantiate&lt;LevelPreviewUI&gt;(HudTemplates.LevelPreviewUIPath, top)!;
/// strip.Init();
/// var drill = EngineRuntime.Current.Templates.Instantiate&lt;PropBtn&gt;(HudTemplates.PropBtnPath, bottom)!;
/// drill.Init(PropType.Drill, drill.m_AniParent, canUse, buy, use);
/// </code>
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// The paths come from the class names through nameof, so renaming one of these classes also
    /// changes its template path.
    /// </summary>
    public static readonly string LevelPreviewItemPath = PieceTemplates.UIPath(nameof(LevelPreviewItem));
    public static readonly string LevelPreviewUIPath = PieceTemplates.UIPath(nameof(LevelPreviewUI));
    public static readonly string PropBtnPath = PieceTemplates.UIPath(nameof(PropBtn));
    public static readonly string HardEnterAniPath = PieceTemplates.UIPath(nameof(HardEnterAni));

    public static readonly Vector2 PreviewSize = new(100, 100);
    /// <summary>
    /// Equal to the canvas the face is drawn on, 200 × 190, so the picture is not stretched out of
    /// proportion.
    /// </summary>
    public static readonly Vector2 PropBtnSize = HudArt.PropFaceSize;
    /// <summary>From one prop button's middle to the next in the prop bar.</summary>
    public const float PropBtnSpacing = 236f;
    /// <summary>Where the prop button's badge sits: its upper right corner.</summary>
    public static readonly Vector2 BadgeAt = new(70, 66);
    public const float BadgeTextSize = 40f;
    public const float LockedTextSize = 36f;

    /// <summary>Where the strip sits below the top of the screen: under the title, above the box row (whose top is 252 down).</summary>
    public static readonly Vector2 StripAt = new(0, -180);
    /// <summary>The strip is drawn at this scale, so it fits between the title and the boxes.</summary>
    public const float StripScale = 0.8f;

    /// <summary>
    /// Lists the same four paths that EnsureRegistered registers; a new template has to be added in
    /// both places.
    /// </summary>
    public static IEnumerable<string> Paths => [LevelPreviewItemPath, LevelPreviewUIPath, PropBtnPath, HardEnterAniPath];

    /// <summary>
    /// Can be called repeatedly, because paths already in the registry are skipped. It needs a
    /// current EngineRuntime.
    /// </summary>
    public static void EnsureRegistered()
    {
        var templates = EngineRuntime.Current.Templates;
        Register(templates, LevelPreviewItemPath, BuildPreviewItem);
        Register(templates, LevelPreviewUIPath, BuildPreviewUI);
        Register(templates, PropBtnPath, BuildPropBtn);
        Register(templates, HardEnterAniPath, BuildHardEnterAni);
    }

    /// <summary>
    /// A builder already registered under the path stays in force, and the one passed here is then
    /// dropped.
    /// </summary>
    private static void Register(TemplateRegistry templates, string path, Action<Node> build)
    {
        if (!templates.Contains(path)) templates.Register(path, build);
    }

    /// <summary>
    /// An image that lets touches through to whatever lies behind it. The sprite may be null for
    /// pictures whose content is set after building, such as the preview and the prop icon.
    /// </summary>
    private static UIImage Picture(string name, Node parent, Vector2 size, Vector2 at, Sprite? sprite)
    {
        var image = PopupArt.Image(name, parent, size, at, sprite);
        image.RaycastTarget = false;
        return image;
    }

    // ---- the strip ----

    private static void BuildPreviewItem(Node root)
    {
        var item = root.AddComponent<LevelPreviewItem>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = new Vector2(LevelPreviewUI.ItemSpacing, LevelPreviewUI.ItemSpacing);
        // The frame's face sits about 2 units above its picture's middle because of the dark rim
        // below it, so the shift of -2 centres the face on the item.
        var frame = Picture("SelectedBG", root, new Vector2(136, 140), new Vector2(0, -2), HudArt.Get(HudArt.FrameName(0)));
        var preview = Picture("Preview", root, PreviewSize, Vector2.Zero, null);
        preview.PreserveAspect = true;
        var done = Picture("Done", root, new Vector2(46), new Vector2(30, -30), IconArt.Get(IconArt.Check));
        var mark = Picture("HardMark", root, new Vector2(52, 55), new Vector2(0, 62), HudArt.Get(HudArt.HardMark));
        item.m_Obj = root;
        item.m_Rect = rect;
        item.m_SelectedBGObj = frame.Node;
        item.m_SelectedBGImage = frame;
        // The index is the difficulty grade, so the order must follow HudArt.GradeColors.
        item.m_SelectedBGSprites = [.. Enumerable.Range(0, HudArt.GradeColors.Length).Select(g => HudArt.Get(HudArt.FrameName(g)))];
        item.m_PreviewRect = preview.Rect;
        item.m_PreviewImage = preview;
        item.m_DoneObj = done.Node;
        item.m_HardMarkObj = mark.Node;
        // Frame, tick and skull start hidden, which leaves a new item with its preview alone.
        frame.Node.SetActive(false);
        done.Node.SetActive(false);
        mark.Node.SetActive(false);
    }

    private static void BuildPreviewUI(Node root)
    {
        var strip = root.AddComponent<LevelPreviewUI>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = HudArt.StripSize;
        var bg = Picture("BG", root, HudArt.StripSize, Vector2.Zero, HudArt.Get(HudArt.StripName(0)));
        // Over the bar and under the thumbnails, so its rays show round the level played.
        var light = Picture("HardLight", root, new Vector2(300, 300), Vector2.Zero, HudArt.Get(HudArt.HardLight));
        light.Node.SetActive(false);
        // A point without size that serves as the items' common origin, 2 units above the strip's
        // middle.
        var items = PopupArt.Rect("Items", root, Vector2.Zero, new Vector2(0, 2));
        // One inactive item is kept inside the strip as the prefab. Instantiate may return null,
        // in which case the field stays null too.
        strip.m_LevelPreviewPrefab = EngineRuntime.Current.Templates.Instantiate<LevelPreviewItem>(LevelPreviewItemPath, items.Node);
        strip.m_LevelPreviewPrefab?.Node.SetActive(false);
        strip.m_Obj = root;
        strip.m_Rect = rect;
        strip.m_HardLightRect = light.Rect;
        strip.m_BGImage = bg;
        // Index p holds the bar whose bay is at x = 320 + (p − 2) × 115.5, so 0 gives 89 and 4
        // gives 551. Reordering would put the bay behind the wrong level.
        strip.m_BGSprites = [.. Enumerable.Range(0, LevelPreviewUI.ItemCount).Select(p => HudArt.Get(HudArt.StripName(p)))];
        strip.m_LevelPreviewParent = items;
    }

    // ---- the super-hard entrance ----

    private static void BuildHardEnterAni(Node root)
    {
        var ani = root.AddComponent<HardEnterAni>();
        PopupArt.Stretch(root);
        var effect = new Node("Effect", root);
        PopupArt.Stretch(effect);
        var play = effect.AddComponent<HardEnterEffect>();
        play.m_Group = effect.AddComponent<CanvasGroup>();
        // Covers the whole screen, so it must not swallow touches while it shows.
        play.m_Group.BlocksRaycasts = false;
        var vignette = effect.AddComponent<UIImage>();
        vignette.Sprite = HudArt.Get(HudArt.Vignette);
        vignette.RaycastTarget = false;
        play.m_Emblem = Picture("Emblem", effect, new Vector2(420), new Vector2(0, 120), HudArt.Get(HudArt.HardEmblem)).Rect;
        // HardEnterEffect starts its animation in OnEnable and returns early while its group or
        // emblem is null. Hiding the node once both are set means that HardEnterAni.Play, by
        // activating it, starts the full animation.
        effect.SetActive(false);
        ani.m_Obj = effect;
    }

    // ---- the prop buttons ----

    private static void BuildPropBtn(Node root)
    {
        var btn = root.AddComponent<PropBtn>();
        var rect = UIRect.Of(root);
        rect.SizeDelta = PropBtnSize;

        // First child, so it lies behind the face; being 24 units wider on either side, it shows
        // as a rim. HudPulse restarts whenever the node is activated.
        var tip = Picture("TipAni", root, new Vector2(248, 238), new Vector2(0, 4), HudArt.Get(HudArt.TipGlow));
        tip.Node.AddComponent<HudPulse>();
        tip.Node.SetActive(false);
        // Made without Picture, which would turn its raycast target off; a press needs something
        // on the button that can be hit.
        var bg = PopupArt.Image("BG", root, PropBtnSize, Vector2.Zero, HudArt.Get(HudArt.PropFace));

        var unlocked = PopupArt.Rect("Unlocked", root, PropBtnSize);
        var icon = Picture("Icon", unlocked.Node, new Vector2(140), new Vector2(0, 8), null);
        icon.PreserveAspect = true;
        // Centred at (70, 66), the badge reaches x = 106 and y = 104, slightly past the button's
        // edges at 100 and 95. The count and the plus share this spot, and both are left active
        // here.
        var corner = PopupArt.Rect("CornerMark", unlocked.Node, new Vector2(72, 76), BadgeAt);
        var cornerGroup = corner.Node.AddComponent<CanvasGroup>();
        var num = Picture("NumUI", corner.Node, new Vector2(72, 76), Vector2.Zero, CounterArt.Get(CounterArt.CountBadge));
        var numText = CounterTemplates.Number("Num", num.Node, new Vector2(64, 56), new Vector2(0, 2), BadgeTextSize, Color.White, outline: false);
        var add = Picture("AddUI", corner.Node, new Vector2(72, 76), Vector2.Zero, CounterArt.Get(CounterArt.Plus));

        var locked = PopupArt.Rect("Locked", root, PropBtnSize);
        var padlock = Picture("Lock", locked.Node, new Vector2(62, 71), new Vector2(0, 26), LevelArt.Atlas.Get(LevelArt.Lock));
        padlock.Color = Color.Hex("#8A8178");
        var level = PopupArt.Text("UnlockLevel", locked.Node, new Vector2(176, 52), new Vector2(0, -42), LockedTextSize, PopupArt.Slate, bold: true);
        level.Wrap = false;
        // Keeps the text on one line within 176 units by shrinking it from 36 down to 22 at the
        // smallest.
        level.AutoSize = true;
        level.FontSizeMax = LockedTextSize;
        level.FontSizeMin = 22f;
        locked.Node.SetActive(false);

        // Sits outside both the locked and unlocked groups, so hiding either leaves it active. It
        // shares the icon's centre and, as the last child, draws on top.
        var aniParent = PopupArt.Rect("AniParent", root, Vector2.Zero, new Vector2(0, 8));

        btn.m_Rect = rect;
        btn.m_BGImage = bg;
        // Index 0 is the unlocked face and 1 the locked one.
        btn.m_BGSprites = [HudArt.Get(HudArt.PropFace), HudArt.Get(HudArt.PropFaceLocked)];
        btn.m_LockedObj = locked.Node;
        btn.m_UnlockLevelText = level;
        btn.m_UnlockedObj = unlocked.Node;
        btn.m_PropImage = icon;
        // Both icon arrays have the same order, type − 1, so one index finds a prop's normal and
        // greyed picture.
        btn.m_PropSprites = HudArt.PropIcons(greyed: false);
        btn.m_DisableSprites = HudArt.PropIcons(greyed: true);
        btn.m_CornerMarkCG = cornerGroup;
        btn.m_NumUIObj = num.Node;
        btn.m_NumText = numText;
        btn.m_AddUIObj = add.Node;
        btn.m_TipAniObj = tip.Node;
        btn.m_AniParent = aniParent;
        btn.m_Btn = root.AddComponent<ButtonTouchEffect>();
    }
}
