/*
 * Builds the daily wheel's screens in code. Register ties four paths to builder methods, and each
 * builder receives a root node, adds the view's component, hangs pictures, texts and buttons under
 * the root and stores them in the component's public fields. The panel and dialog builders
 * instantiate the segment and row through the same registry, so those two paths must be registered
 * before either builder runs. Layout numbers are reference units with y pointing up, and wheel
 * parts are placed from the wheel's centre, which keeps them in step with the shapes WheelArt
 * draws.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The daily wheel's templates, drawn with the popup kit and <see cref="WheelArt"/>: the panel
/// ("PopUI/Panel/DailySpinPanel") with its segment view ("PopUI/Panel/DailySpinRewardItem"),
/// and the odds dialog ("PopUI/Dialog/DailySpinTipDialog") with its row
/// ("PopUI/Dialog/DailySpinProbabilityItem").
/// </summary>
public static class DailySpinTemplate
{
    /// <summary>
    /// Used both to register a builder and to instantiate its result, so the two uses must keep the
    /// same text.
    /// </summary>
    public const string SegmentPath = "PopUI/Panel/DailySpinRewardItem";
    public const string RowPath = "PopUI/Dialog/DailySpinProbabilityItem";

    /// <summary>Where the wheel's centre sits on the panel, and the radius of its lights.</summary>
    public static readonly Vector2 WheelCentre = new(0, 120);
    /// <summary>
    /// Sixteen lights stand 22.5 degrees apart.
    /// </summary>
    public const int LightCount = 16;
    /// <summary>
    /// Matches the 392 radius of the navy ring in WheelArt.DrawRim, which puts the lights on that
    /// band; change both together.
    /// </summary>
    public const float LightRadius = 392f;
    /// <summary>
    /// The button and both of its faces, Label and Countdown, take this size, so the faces cover
    /// the button exactly.
    /// </summary>
    public static readonly Vector2 SpinButtonSize = new(540, 180);

    /// <summary>
    /// The two looks are listed as [SingleLook, DoubleLook] because the segment picks one by
    /// multiple - 1: a multiple of 1 takes index 0, a multiple of 2 takes index 1.
    /// </summary>
    private static readonly FontMaterial SingleLook = new(5f, PopupArt.TextOutline);
    private static readonly FontMaterial DoubleLook = new(7f, Color.Hex("#D93A3F"));

    public static void Register()
    {
        // The methods are handed over as delegates, not called here, so no nodes or pictures are
        // made by this method's own code.
        var templates = EngineRuntime.Current.Templates;
        templates.TryRegister(SegmentPath, BuildSegment);
        templates.TryRegister(RowPath, BuildRow);
        templates.TryRegister(UIPath.GetPath(Panel.DailySpin), BuildPanel);
        templates.TryRegister(UIPath.GetPath(Dialog.DailySpinTip), BuildTipDialog);
    }

    /// <summary>
    /// A decorative image. Raycasts are turned off so that it does not catch touches meant for a
    /// button beneath it; a null sprite leaves the picture to be chosen later.
    /// </summary>
    private static UIImage Picture(string name, Node parent, Vector2 size, Vector2 at, Sprite? sprite)
    {
        var image = PopupArt.Image(name, parent, size, at, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// White text on a single line. Its outline starts at the width and colour of SingleLook, so it
    /// already looks like a single win before a material is applied.
    /// </summary>
    private static UIText Outlined(string name, Node parent, Vector2 size, Vector2 at, float fontSize)
    {
        var text = PopupArt.Text(name, parent, size, at, fontSize, Color.White, bold: true);
        text.Wrap = false;
        text.OutlineWidth = 5f;
        text.OutlineColor = PopupArt.TextOutline;
        return text;
    }

    private static void BuildPanel(Node root)
    {
        var panel = PopupArt.Root<DailySpinPanel>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Panel);
        // A touch on the dimmed background does not close the wheel, unlike the odds dialog, which
        // passes true.
        panel.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Rect("Content", root, new Vector2(1080, 1600));
        panel.m_Content = content;

        var glow = Picture("Glow", content.Node, new Vector2(1200, 1200), WheelCentre, BuiltinSprites.SoftDot);
        glow.Color = new Color(1f, 0.88f, 0.55f, 0.55f);

        // The wheel has a fixed part and a turning part. Disc and segments are children of "Turn",
        // so rotating that one rect moves them together; rim, lights, hub and pointer are children
        // of "Wheel" and stay still.
        var wheel = PopupArt.Rect("Wheel", content.Node, new Vector2(WheelArt.RimSize, WheelArt.RimSize), WheelCentre);
        var turn = PopupArt.Rect("Turn", wheel.Node, new Vector2(WheelArt.DiscSize, WheelArt.DiscSize));
        panel.m_SpinTurnRect = turn;
        Picture("Disc", turn.Node, new Vector2(WheelArt.DiscSize, WheelArt.DiscSize), Vector2.Zero, WheelArt.Get(WheelArt.Disc));
        panel.m_SpinRewardParent = PopupArt.Rect("Segments", turn.Node, new Vector2(WheelArt.DiscSize, WheelArt.DiscSize));
        // Made by path through the registry, hence the need for SegmentPath to be registered. The
        // result may be null, and the segment starts inactive.
        panel.m_SpinRewardPrefab = EngineRuntime.Current.Templates.Instantiate(SegmentPath, panel.m_SpinRewardParent.Node);
        panel.m_SpinRewardPrefab?.SetActive(false);

        Picture("Rim", wheel.Node, new Vector2(WheelArt.RimSize, WheelArt.RimSize), Vector2.Zero, WheelArt.Get(WheelArt.Rim));
        // Index 0 is the unlit picture and index 1 the lit one; the lights below start lit.
        panel.m_LightSprites = [WheelArt.Get(WheelArt.LightOff), WheelArt.Get(WheelArt.LightOn)];
        for (int i = 0; i < LightCount; i++)
        {
            // Angles run clockwise from the top, so sine gives x and cosine gives y. Light 0 lands
            // at (0, 392) and light 4, a quarter turn on, at (392, 0).
            float a = i * MathF.Tau / LightCount;
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * LightRadius;
            panel.m_LightImages.Add(Picture($"Light_{i}", wheel.Node, new Vector2(WheelArt.LightSize, WheelArt.LightSize), at, panel.m_LightSprites[1]));
        }
        Picture("Hub", wheel.Node, new Vector2(190, 190), Vector2.Zero, WheelArt.Get(WheelArt.Hub));
        // The drawn tip is 162 px down a 170 px picture, so it reaches 395 + 85 - 162 = 318 above
        // the centre. That is inside the disc's drawn radius of 356, so the tip overlaps the top
        // segment.
        Picture("Pointer", wheel.Node, new Vector2(130, 170), new Vector2(0, 395), WheelArt.Get(WheelArt.Pointer));

        // 250 above the wheel's centre, close to the 256 at which a segment's icon sits, so the
        // effects start over the icon of whichever segment stopped at the top.
        var top = WheelCentre + new Vector2(0, 250);
        panel.m_RewardFlyRect = PopupArt.Rect("RewardFly", content.Node, new Vector2(10, 10), top);
        panel.m_RewardParticleObj = Sparkles("RewardParticles", content.Node, top, 110f, 60, new Color(1f, 0.95f, 0.6f, 1f));
        panel.m_FireworkParticleObj = Firework(content.Node);

        // The moving reward sits at zero inside a parent fixed on the wheel's centre, so its
        // position is measured from that centre. One CanvasGroup covers icon and number, letting a
        // single alpha fade both.
        var riseParent = PopupArt.Rect("RewardAni", content.Node, new Vector2(300, 300), WheelCentre);
        var rise = PopupArt.Rect("Reward", riseParent.Node, new Vector2(300, 300));
        var ani = rise.Node.AddComponent<DailySpinRewardAni>();
        ani.m_Obj = rise.Node;
        ani.m_Rect = rise;
        ani.m_CanvasGroup = rise.Node.AddComponent<CanvasGroup>();
        ani.m_RewardImage = Picture("Icon", rise.Node, new Vector2(200, 200), new Vector2(0, 30), null);
        ani.m_RewardSprites = WheelArt.RewardSprites();
        ani.m_NumText = Outlined("Num", rise.Node, new Vector2(300, 90), new Vector2(0, -100), 72f);
        ani.m_NumMaterials = [SingleLook, DoubleLook];
        panel.m_DailySpinRewardAni = ani;

        panel.m_CloseBtn = PopupArt.IconButton("CloseBtn", content.Node, new Vector2(430, 700), IconArt.Close);
        panel.m_TipBtn = PopupArt.IconButton("TipBtn", content.Node, new Vector2(-430, 700), IconArt.Question);

        var spin = PopupArt.Image("SpinBtn", content.Node, SpinButtonSize, new Vector2(0, -470), BuiltinSprites.Atlas.Get(BuiltinSprites.Pill));
        spin.Color = PopupArt.Go;
        spin.Node.AddComponent<UIButton>();
        panel.m_SpinBtnImage = spin;
        // Label and Countdown lie on top of each other and both are left active here; the panel
        // receives each node separately so that one can be shown without the other.
        var free = PopupArt.Rect("Label", spin.Node, SpinButtonSize);
        var go = Outlined("Go", free.Node, new Vector2(320, 130), new Vector2(20, 8), 84f);
        // The localised word varies in length, so the font shrinks from 84 down to 40 at the least
        // to fit its box.
        go.AutoSize = true;
        go.FontSizeMax = 84f;
        go.FontSizeMin = 40f;
        PopupArt.Localised(go, "k_go");
        panel.m_FreeUIObj = free.Node;
        // A child of the label, so it disappears with the label but can also be hidden alone.
        panel.m_VideoMarkObj = Picture("VideoMark", free.Node, new Vector2(110, 110), new Vector2(-185, 8), IconArt.Get(IconArt.VideoOnGreen)).Node;
        var cd = PopupArt.Rect("Countdown", spin.Node, SpinButtonSize);
        Picture("Clock", cd.Node, new Vector2(96, 96), new Vector2(-170, 8), IconArt.Get(IconArt.Clock));
        panel.m_CDText = Outlined("Time", cd.Node, new Vector2(340, 100), new Vector2(50, 8), 60f);
        panel.m_CDUIObj = cd.Node;
        panel.m_SpinBtn = spin.Node.AddComponent<ButtonTouchEffect>();
        panel.m_RemainNumText = Outlined("Remain", content.Node, new Vector2(400, 80), new Vector2(0, -610), PopupArt.BodySize);
    }

    /// <summary>A segment's view: turned to its place on the wheel, its wedge of light, its picture near the rim and its number inside it.</summary>
    private static void BuildSegment(Node root)
    {
        // The root and "Turn" both span the whole disc, so turning "Turn" swings the light, icon
        // and number round the wheel's centre. Parts are laid out as for segment 0 at the top;
        // InitUI then turns segment 2, for example, by -120 degrees.
        var rect = UIRect.Of(root);
        rect.SizeDelta = new Vector2(WheelArt.DiscSize, WheelArt.DiscSize);
        var item = root.AddComponent<DailySpinRewardItem>();
        item.m_Obj = root;
        var turn = PopupArt.Rect("Turn", root, new Vector2(WheelArt.DiscSize, WheelArt.DiscSize));
        item.m_TurnRect = turn;
        // The wedge is 360 square with its point at the bottom middle. Raising it by 180, half its
        // height, brings that point onto the wheel's centre.
        var light = Picture("Light", turn.Node, new Vector2(WheelArt.DiscSize / 2f, WheelArt.DiscSize / 2f), new Vector2(0, WheelArt.DiscSize / 4f), WheelArt.Get(WheelArt.Wedge));
        light.Color = new Color(1f, 1f, 1f, 0f);
        item.m_RewardLightImage = light;
        // No sprite yet: InitUI picks one from m_RewardSprites by the config's SpriteIndex.
        item.m_RewardImage = Picture("Icon", turn.Node, new Vector2(136, 136), new Vector2(0, 256), null);
        item.m_RewardSprites = WheelArt.RewardSprites();
        // PlayRewardAni scales this wrapper, so the text inside swells about its own middle. The
        // number spans 110 to 186 from the centre, just inside the icon, which starts at 188.
        var num = PopupArt.Rect("Num", turn.Node, new Vector2(230, 76), new Vector2(0, 148));
        item.m_NumRect = num;
        item.m_NumText = Outlined("Text", num.Node, new Vector2(230, 76), Vector2.Zero, 56f);
        item.m_NumMaterials = [SingleLook, DoubleLook];
    }

    /// <summary>
    /// Each burst comes back from Sparkles inactive while the parent node stays active, so playing
    /// the firework takes activating the children.
    /// </summary>
    private static Node Firework(Node parent)
    {
        var node = new Node("Firework", parent);
        UIRect.Of(node).AnchoredPosition = WheelCentre;
        Color[] colours = [Color.Hex("#FFD23F"), Color.Hex("#FF7EB6"), Color.Hex("#3CCFE0"), Color.Hex("#A8E04A")];
        Vector2[] bursts = [new(-300, 330), new(310, 300), new(-260, -250), new(280, -280), new(0, 0)];
        // Five bursts share four colours, so the modulo gives the last one, at the centre, the
        // first colour again.
        for (int i = 0; i < bursts.Length; i++)
            Sparkles($"Burst_{i}", node, bursts[i], 26f, 70, colours[i % colours.Length], burst: true);
        return node;
    }

    /// <summary>Soft dots in the UI plane: a burst thrown outwards and falling, or a gentle twinkle round a point.</summary>
    private static Node Sparkles(string name, Node parent, Vector2 at, float radius, int count, Color colour, bool burst = false)
    {
        var node = new Node(name, parent);
        UIRect.Of(node).AnchoredPosition = at;
        var e = node.AddComponent<ParticleEmitter>();
        e.Sprite = BuiltinSprites.SoftDot;
        e.Shape = EmitterShape.Circle;
        e.ShapeRadius = radius;
        // One-shot: the emitter does not repeat by itself.
        e.Loop = false;
        e.Duration = burst ? 0.2f : 1.2f;
        // A burst releases its full count at once and nothing after. A twinkle of 60 starts with
        // 20 and adds 60 a second for 1.2 s, about 92 in all, which stays under the cap of 120 set
        // by MaxParticles.
        e.Burst = burst ? count : count / 3;
        e.EmissionRate = burst ? 0f : count;
        e.MaxParticles = count * 2;
        e.LifetimeMin = 0.7f;
        e.LifetimeMax = 1.3f;
        e.SpeedMin = burst ? 260f : 40f;
        e.SpeedMax = burst ? 520f : 120f;
        e.SizeMin = burst ? 22f : 18f;
        e.SizeMax = burst ? 40f : 34f;
        e.EndSize = 0.3f;
        e.Drag = burst ? 1.6f : 0.5f;
        e.Gravity = burst ? new Vector3(0, -380f, 0) : Vector3.Zero;
        e.StartColor = colour;
        // The end colour keeps the same red, green and blue with zero alpha, so a dot fades out
        // without darkening.
        e.EndColor = new Color(colour.R, colour.G, colour.B, 0f);
        // Left inactive, so the effect waits until its node is activated.
        node.SetActive(false);
        return node;
    }

    // ---- the odds ----

    private static void BuildTipDialog(Node root)
    {
        var dialog = PopupArt.Root<DailySpinTipDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: true);
        var size = new Vector2(900, 1240);
        var content = PopupArt.Panel(root, size);
        dialog.m_Content = content;
        Picture("Emblem", content.Node, new Vector2(230, 230), new Vector2(0, size.Y / 2 - 150), WheelArt.Get(WheelArt.Disc));
        Picture("EmblemHub", content.Node, new Vector2(70, 70), new Vector2(0, size.Y / 2 - 150), WheelArt.Get(WheelArt.Hub));
        dialog.m_CloseBtn = PopupArt.IconButton("CloseBtn", content.Node, new Vector2(size.X / 2 - 50, size.Y / 2 - 40), IconArt.Close);
        // Six rows of 130 with five gaps of 12 need 840, which fits the height of 852. A seventh
        // row would run over.
        var rows = PopupArt.Rect("Rows", content.Node, new Vector2(800, 852), new Vector2(0, -140));
        var layout = rows.Node.AddComponent<UIVerticalLayout>();
        layout.Spacing = 12f;
        // With size control and expansion off, the layout only positions the rows and each keeps
        // its own 800 by 130.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        dialog.m_ProbabilityParent = rows;
        // The pattern that DailySpinTipDialog copies once per segment; it stays hidden itself.
        dialog.m_ProbabilityPrefab = EngineRuntime.Current.Templates.Instantiate(RowPath, rows.Node);
        dialog.m_ProbabilityPrefab?.SetActive(false);
    }

    private static void BuildRow(Node root)
    {
        var rect = UIRect.Of(root);
        rect.SizeDelta = new Vector2(800, 130);
        var item = root.AddComponent<DailySpinProbabilityItem>();
        item.m_Obj = root;
        // Made with PopupArt.Image directly, so raycasts have to be turned off by hand below.
        var back = PopupArt.Image("Back", root, new Vector2(800, 130), Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Panel));
        back.Color = Color.Hex("#F6E6C8");
        back.RaycastTarget = false;
        item.m_RewardImage = Picture("Icon", root, new Vector2(112, 112), new Vector2(-310, 0), null);
        item.m_RewardSprites = WheelArt.RewardSprites();
        // Left-aligned from a fixed box, as the odds are right-aligned, so both columns line up
        // from row to row whatever the number of digits.
        var num = PopupArt.Text("Num", root, new Vector2(300, 90), new Vector2(-80, 0), 56f, PopupArt.Slate, bold: true);
        num.Wrap = false;
        num.Alignment = TextAnchor.MiddleLeft;
        item.m_NumText = num;
        var odds = PopupArt.Text("Probability", root, new Vector2(240, 90), new Vector2(250, 0), 56f, PopupArt.Neutral, bold: true);
        odds.Wrap = false;
        odds.Alignment = TextAnchor.MiddleRight;
        item.m_ProbabilityText = odds;
    }
}
