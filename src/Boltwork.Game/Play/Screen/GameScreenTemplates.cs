/*
 * Builds the node trees of the game screen in code and hands their parts to the UI components.
 * Each public builder makes a root node stretched over its parent, adds the component, fills its
 * m_ fields with the nodes, groups and buttons it will drive, and returns it; the components own
 * the behaviour. Children are added back to front, so the order of the calls decides what covers
 * what. Parts made from registered templates need the EnsureRegistered calls first. The end
 * screens are returned switched off, as are several HUD parts, and wait for their component or
 * caller to show them. The small helpers at the end fix the anchoring and pointer rules the
 * builders rely on.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The game screen's parts, built in code at the reference size 1080 × 1920: the head-up display
/// (<see cref="BuildGameUI"/>), the tutorial layer, and the success and failure screens. The top
/// bars hang from the top edge, the bottom bar stands on the bottom edge above the banner's place,
/// the end screens cover the whole screen.
/// <code>
/// var hud = GameScreenTemplates.BuildGameUI(screenRoot);
/// var success = GameScreenTemplates.BuildSuccess(screenRoot);
/// </code>
/// </summary>
public static class GameScreenTemplates
{
    /// <summary>
    /// The title sizes, and the body size in the hammer tip, are upper limits: those texts shrink
    /// to fit, down to a minimum set where they are built.
    /// </summary>
    public const float TitleTextSize = 68f;
    public const float CounterTextSize = 48f;
    public const float EndTitleSize = 84f;
    public const float EndNumberSize = 96f;
    public const float ButtonTextSize = 56f;
    public const float BodyTextSize = 46f;
    /// <summary>The bars' heights from the top edge.</summary>
    public const float TopRowY = -80f;
    /// <summary>
    /// Like the row above, this is negative because y grows upwards and is counted from the top
    /// edge.
    /// </summary>
    public const float StripY = -190f;
    /// <summary>The screw counter's anchor lies this far below the top, so its start is the screen's middle.</summary>
    public const float ScrewAnchorY = -GameUI.ScrewStartTop;
    /// <summary>The key counter's anchor, under the pause button.</summary>
    public const float KeyAnchorY = -130f;
    /// <summary>The coin counter in the top right corner, a little smaller, clear of the title.</summary>
    public static readonly Vector2 CoinAt = new(368, TopRowY);
    public const float CoinScale = 0.88f;
    public static readonly Vector2 BottomSize = new(1080, GameConst.BottomHeight);
    /// <summary>
    /// Shared by the slider and the locate button, which add only an x offset, so changing this
    /// moves the whole zoom row. The slider's touch area spans x -340 to 160 and the button 230 to
    /// 370, leaving 70 between them.
    /// </summary>
    public static readonly Vector2 ZoomRowAt = new(0, 176);

    private static readonly Color MaskColor = new(0.12f, 0.09f, 0.2f, 0.45f);
    private static readonly Color ScrimColor = new(0.1f, 0.08f, 0.16f, 0.72f);
    private static readonly Color SuperHardFace = Color.Hex("#F4E9FF");
    private static readonly Color SuperHardOutline = Color.Hex("#3B2A5C");

    // ---- the head-up display ----------------------------------------------------------------

    public static GameUI BuildGameUI(Node parent)
    {
        // Both registrations come before the first Instantiate below, which finds its template by
        // path.
        HudTemplates.EnsureRegistered();
        CounterTemplates.EnsureRegistered();
        var templates = EngineRuntime.Current.Templates;
        var node = new Node("GameUI", parent);
        PopupArt.Stretch(node);
        var ui = node.AddComponent<GameUI>();
        ui.m_Obj = node;
        ui.m_CanvasGroup = node.AddComponent<CanvasGroup>();

        // Added first, so it lies behind the bars and dims only what is under the HUD. It never
        // takes the pointer: Plain turns off its raycast target and the group blocks nothing.
        var mask = Plain("Mask", node, MaskColor);
        ui.m_MaskCG = mask.Node.AddComponent<CanvasGroup>();
        ui.m_MaskCG.BlocksRaycasts = false;
        mask.Node.SetActive(false);

        // Top bar: pause and the coin counter.
        var top = Group("TopBar", node, out ui.m_TitleCG);
        ui.m_TitleObj = top.Node;
        ui.m_TitleRect = top;
        ui.m_PauseBtn = PictureButton("PauseBtn", top.Node, new Vector2(140), new Vector2(-440, TopRowY), GameScreenArt.Get(GameScreenArt.Pause));
        ui.m_CurrencyUIBtn = templates.Instantiate<CurrencyUIBtn>(CounterTemplates.CurrencyUIBtnPath, top.Node);
        // Instantiate may give null. The field then stays null and the rest of the HUD is still
        // built, so users of the field have to allow for that.
        if (ui.m_CurrencyUIBtn != null)
        {
            ui.m_CurrencyUIBtn.SetRectPos(CoinAt);
            ui.m_CurrencyUIBtn.Node.LocalScale = new Vector3(CoinScale);
        }

        // Level message: the title and the strip.
        var message = Group("LevelMessage", node, out ui.m_LevelMessageCG);
        ui.m_LevelMessageObj = message.Node;
        ui.m_LevelMessageRect = message;
        // The art is 420 wide and is shown at 330. Type Simple scales the whole picture, so the
        // round ends get narrower with it.
        var pill = Picture("TitleBG", message.Node, new Vector2(330, 116), new Vector2(0, TopRowY), GameScreenArt.Get(GameScreenArt.TitlePill));
        pill.Type = ImageType.Simple;
        // The 4 units up centre the text on the pill's face: in the 116 high picture the face runs
        // from 2 to 106, so its middle is at 54 rather than 58.
        ui.m_LevelText = PopupArt.Text("LevelText", message.Node, new Vector2(300, 90), new Vector2(0, TopRowY + 4), TitleTextSize, PopupArt.Slate, bold: true);
        ui.m_LevelText.Wrap = false;
        // With wrapping off, a long title stays on one line and shrinks from 68 down to 40 to fit
        // its 300 units.
        ui.m_LevelText.AutoSize = true;
        ui.m_LevelText.FontSizeMax = TitleTextSize;
        ui.m_LevelText.FontSizeMin = 40f;
        ui.m_LevelText.OutlineWidth = 4f;
        // The three arrays have one entry per font set, so the same index has to mean the same set
        // in all of them. The fonts are fetched here, which means LanguageFonts.Current has to be
        // ready before the HUD is built.
        ui.m_LevelTextFonts = [.. Enumerable.Range(0, I2Font.FontSetCount).Select(i => LanguageFonts.Current.GetFont(i))];
        ui.m_LevelTextMaterials = [.. Enumerable.Range(0, I2Font.FontSetCount).Select(_ => new TextLook(PopupArt.Slate, Color.White))];
        // The look for super hard levels: a pale face with a dark outline, the reverse of the
        // slate on white above.
        ui.m_LevelTextSuperHardMaterials = [.. Enumerable.Range(0, I2Font.FontSetCount).Select(_ => new TextLook(SuperHardFace, SuperHardOutline))];
        ui.m_LevelPreviewUI = templates.Instantiate<LevelPreviewUI>(HudTemplates.LevelPreviewUIPath, message.Node);
        if (ui.m_LevelPreviewUI != null)
        {
            UIRect.Of(ui.m_LevelPreviewUI.Node).AnchoredPosition = new Vector2(0, StripY);
            ui.m_LevelPreviewUI.Node.LocalScale = new Vector3(0.75f);
        }

        // The counters and the bottom bar come after the mask and the top groups and before the
        // flying icons, so the icons pass over them.
        BuildScrewNum(ui, node);
        ui.m_CollectKeyNumUI = BuildCollectKeyNum(node);
        BuildBottom(ui, node);

        // The flying prop icons, over the bars; each holder is put on its button when its prop flies.
        ui.m_PropUseAniTrans = new UIRect?[4];
        foreach (var type in new[] { PropType.Drill, PropType.Magnet, PropType.Broom, PropType.Hammer })
        {
            var holder = PopupArt.Rect($"PropUseAni_{type}", node, Vector2.Zero);
            var icon = Picture("Icon", holder.Node, new Vector2(150), Vector2.Zero, IconArt.Of(type));
            icon.Node.SetActive(false);
            // The array keeps the icon's rect, not the holder's. The icon sits at zero inside the
            // holder, so it can be animated relative to wherever the holder is put.
            ui.m_PropUseAniTrans[(int)type - 1] = icon.Rect;
        }

        ui.m_HardEnterAni = templates.Instantiate<HardEnterAni>(HudTemplates.HardEnterAniPath, node);

        // The hidden test button: a clear square under the coin counter.
        var test = PopupArt.Image("TestBtn", node, new Vector2(130), Vector2.Zero, null);
        test.Color = Color.Clear;
        // Hung from the top right corner: 80 in from the right edge and 220 down, whatever the
        // screen's width.
        AtTop(test.Rect, new Vector2(1f, 1f), new Vector2(-80, -220));
        test.Node.AddComponent<UIButton>();
        ui.m_TestBtn = test.Node.AddComponent<ButtonTouchEffect>();
        ui.m_TestBtnObj = test.Node;
        var mark = Picture("TestMode", test.Node, new Vector2(56), Vector2.Zero, GameScreenArt.Get(GameScreenArt.TestMark));
        mark.Node.SetActive(false);
        ui.m_TestModeObj = mark.Node;
        // The button and the mark inside it are switched off separately, so showing the button
        // doesn't show the mark.
        test.Node.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds the screw counter as a pill inside an empty anchor node. The anchor holds the fixed
    /// place on the screen, which leaves the pill's own position free to be animated.
    /// </summary>
    private static void BuildScrewNum(GameUI ui, Node node)
    {
        var anchor = PopupArt.Rect("ScrewNumAnchor", node, Vector2.Zero);
        // Anchored to the left edge, so the pill's x counts from that edge on any screen width.
        AtTop(anchor, new Vector2(0f, 1f), new Vector2(0, ScrewAnchorY));
        // The pill is built at its end x and at the anchor's own height.
        var rect = PopupArt.Rect("ScrewNum", anchor.Node, GameScreenArt.CounterPillSize, new Vector2(GameUI.ScrewEndPos.X, 0));
        // Added before the background, so the glow lies behind the pill. At 320 × 200 against 230
        // × 90 it shows all round the pill once switched on.
        var sparkle = Picture("Particle", rect.Node, new Vector2(320, 200), Vector2.Zero, GameScreenArt.Get(GameScreenArt.Sparkle));
        sparkle.Node.SetActive(false);
        Picture("BG", rect.Node, GameScreenArt.CounterPillSize, Vector2.Zero, GameScreenArt.Get(GameScreenArt.CounterPill));
        Picture("Screw", rect.Node, new Vector2(64), new Vector2(-72, 2), GameScreenArt.Get(GameScreenArt.ScrewMark));
        ui.m_ScrewNumText = CounterTemplates.Number("Num", rect.Node, new Vector2(150, 70), new Vector2(30, 2), CounterTextSize, PopupArt.Slate, outline: false);
        ui.m_ScrewNumText.Text = "0/0";
        ui.m_ScrewNumRect = rect;
        ui.m_ScrewParticleObj = sparkle.Node;
    }

    /// <summary>
    /// Builds the key counter like the screw counter, a pill in an anchor on the left edge, but as
    /// a component of its own. It starts hidden at its start position, and the caller stores the
    /// returned counter.
    /// </summary>
    private static CollectKeyNumUI BuildCollectKeyNum(Node node)
    {
        var anchor = PopupArt.Rect("KeyNumAnchor", node, Vector2.Zero);
        AtTop(anchor, new Vector2(0f, 1f), new Vector2(0, KeyAnchorY));
        var rect = PopupArt.Rect("CollectKeyNumUI", anchor.Node, new Vector2(190, 84), CollectKeyNumUI.StartPos);
        var counter = rect.Node.AddComponent<CollectKeyNumUI>();
        counter.m_Obj = rect.Node;
        counter.m_Rect = rect;
        counter.m_CanvasGroup = rect.Node.AddComponent<CanvasGroup>();
        // The counter is for looking at only: touches pass through to what lies under it.
        counter.m_CanvasGroup.BlocksRaycasts = false;
        // Repeats the size given to the rect above; change both together.
        Picture("BG", rect.Node, new Vector2(190, 84), Vector2.Zero, GameScreenArt.Get(GameScreenArt.CounterPill));
        // No sprite yet, as the key's picture is given later. PreserveAspect then keeps that
        // picture's proportions inside the 64 unit square.
        counter.m_KeyImage = Picture("Key", rect.Node, new Vector2(64), new Vector2(-50, 2), null);
        counter.m_KeyImage.PreserveAspect = true;
        // Flying keys get the icon's own rect as their parent, so position zero there is the icon
        // itself.
        counter.m_KeyFlyParent = counter.m_KeyImage.Rect;
        counter.m_ProgressText = CounterTemplates.Number("Num", rect.Node, new Vector2(90, 64), new Vector2(36, 2), CounterTextSize, PopupArt.Slate, outline: false);
        rect.Node.SetActive(false);
        return counter;
    }

    /// <summary>
    /// Builds the bottom bar: the empty row for the props, the hammer tip, the zoom slider and the
    /// locate button, all under one canvas group so they can fade together.
    /// </summary>
    private static void BuildBottom(GameUI ui, Node node)
    {
        var bottom = PopupArt.Rect("Bottom", node, BottomSize);
        bottom.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // With anchor and pivot both at the bottom middle, the anchored y is simply the height of
        // the bar's lower edge above the screen's. The starting height is the one for no banner; a
        // banner only needs a new y.
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.AnchoredPosition = new Vector2(0, GameConst.BottomPosY_NoBanner);
        ui.m_BottomObj = bottom.Node;
        ui.m_BottomRect = bottom;
        ui.m_BottomCG = bottom.Node.AddComponent<CanvasGroup>();

        var props = PopupArt.Rect("PropUI", bottom.Node, Vector2.Zero, new Vector2(0, GameUI.PropBarPos.Y));
        ui.m_PropUIObj = props.Node;
        ui.m_PropUIRect = props;
        // Left empty here; it is the parent under which the prop buttons are placed.
        ui.m_PropParent = PopupArt.Rect("PropParent", props.Node, Vector2.Zero);

        // Added after the prop row, so the tip covers it when switched on. The title pill's
        // picture is stretched from 420 × 116 to 900 × 130.
        var tip = Picture("HammerTip", bottom.Node, new Vector2(900, 130), Vector2.Zero, GameScreenArt.Get(GameScreenArt.TitlePill));
        tip.Type = ImageType.Simple;
        var tipText = PopupArt.Text("Text", tip.Node, new Vector2(820, 100), new Vector2(0, 4), BodyTextSize, PopupArt.Slate, bold: true);
        tipText.AutoSize = true;
        tipText.FontSizeMax = BodyTextSize;
        tipText.FontSizeMin = 30f;
        // nameof turns the member's name into the text's term, so renaming that member also
        // changes which text is looked up.
        PopupArt.Localised(tipText, nameof(LanguageKey.k_guide_hammer_1));
        tip.Node.SetActive(false);
        ui.m_HammerTipObj = tip.Node;

        ui.m_ViewSlider = Slider(bottom.Node, ZoomRowAt + new Vector2(-90, 0));
        ui.m_LocateBtn = PictureButton("LocateBtn", bottom.Node, new Vector2(140), ZoomRowAt + new Vector2(300, 0), GameScreenArt.Get(GameScreenArt.Locate));
    }

    /// <summary>The zoom slider: a track, its green fill and a knob; the whole row takes the pointer.</summary>
    private static UISlider Slider(Node parent, Vector2 at)
    {
        var size = GameScreenArt.SliderSize;
        // The touch area is larger than the track, 500 × 110 against 420 × 44, so a finger may
        // miss by 40 at the sides and 33 above or below. The pictures on it take no pointer, so
        // touches land on this clear image.
        var hit = PopupArt.Image("ViewSlider", parent, new Vector2(size.X + 80, 110), at, null);
        hit.Color = Color.Clear;
        var fill = Track(hit.Node, size, out var fillArea);
        // The handle spans the track's height: its size adds to it.
        var handle = Picture("Handle", fillArea.Node, new Vector2(96, 96 - size.Y), Vector2.Zero, GameScreenArt.Get(GameScreenArt.SliderKnob));
        var slider = hit.Node.AddComponent<UISlider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        // The range is set before the value, which is worked out from the default field of view
        // and has to lie within it. Setting it without notice keeps listeners from seeing a change
        // while the screen is being built.
        slider.MinValue = GameUI.SliderMin;
        slider.MaxValue = GameUI.SliderMax;
        slider.SetValueWithoutNotify(GameConst.GetSliderValue(GameConst.FieldOfView_Default));
        return slider;
    }

    /// <summary>A slider's track with its green fill across the fill area (stretched over the track).</summary>
    private static UIImage Track(Node parent, Vector2 size, out UIRect fillArea)
    {
        var track = Picture("Track", parent, size, Vector2.Zero, GameScreenArt.Get(GameScreenArt.SliderTrack));
        fillArea = PopupArt.Rect("FillArea", track.Node, Vector2.Zero);
        // With the anchors at opposite corners, the size is only an addition to the parent's. Zero
        // therefore means exactly as large as the track, and the same goes for the fill below.
        fillArea.SetAnchors(Vector2.Zero, Vector2.One);
        var fill = Picture("Fill", fillArea.Node, Vector2.Zero, Vector2.Zero, GameScreenArt.Get(GameScreenArt.SliderFill));
        // A filled image shows only part of its picture from one side, so the green isn't squeezed
        // at low values.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        return fill;
    }

    // ---- the tutorial layer -----------------------------------------------------------------

    public static GuideUI BuildGuide(Node parent) => GuideTemplates.BuildGuideUI(parent);

    // ---- the success screen -----------------------------------------------------------------

    public static GameSuccessUI BuildSuccess(Node parent)
    {
        // Only the coin counter comes from a template here, so this one registration is enough.
        CounterTemplates.EnsureRegistered();
        var node = new Node("GameSuccessUI", parent);
        PopupArt.Stretch(node);
        var ui = node.AddComponent<GameSuccessUI>();
        ui.m_Obj = node;

        // The background and the buttons each get a canvas group, so they can fade in separately.
        // The coin counter and the coin are in neither group and don't fade with them.
        var bg = new Node("BG", node);
        PopupArt.Stretch(bg);
        ui.m_BGCG = bg.AddComponent<CanvasGroup>();
        var scrim = Plain("Scrim", bg, ScrimColor);
        scrim.RaycastTarget = true; // the level under the screen takes no taps
        Picture("Burst", bg, new Vector2(1000), new Vector2(0, 40), GameScreenArt.Get(GameScreenArt.Burst));
        Picture("Stars", bg, new Vector2(520, 200), new Vector2(0, 640), GameScreenArt.Get(GameScreenArt.Stars));
        Picture("Ribbon", bg, GameScreenArt.RibbonSize, new Vector2(0, 470), GameScreenArt.Get(GameScreenArt.WinRibbon));
        // The title is the ribbon's sibling, not its child: 490 is the ribbon's 470 plus 20, so
        // moving the ribbon means changing both.
        ui.m_TitleText = EndTitle(bg, new Vector2(0, 490));

        ui.m_CurrencyUI = EngineRuntime.Current.Templates.Instantiate<CurrencyUIBtn>(CounterTemplates.CurrencyUIBtnPath, node);
        if (ui.m_CurrencyUI != null)
        {
            // Measured from the top middle of the screen, the point the HUD's top bar hangs from,
            // so the same CoinAt can serve both screens.
            AtTop(ui.m_CurrencyUI.m_Rect!, new Vector2(0.5f, 1f), CoinAt);
            ui.m_CurrencyUI.Node.LocalScale = new Vector3(CoinScale);
            ui.m_CurrencyUI.SetFlyEnable(false);
        }

        var coin = PopupArt.Rect("Coin", node, new Vector2(440, 220));
        // Both anchors are the same point, which GameSuccessUI defines, so the coin's place on the
        // screen is changed there.
        coin.SetAnchors(GameSuccessUI.SingleCoinAnchor, GameSuccessUI.SingleCoinAnchor);
        Picture("Icon", coin.Node, new Vector2(200), new Vector2(-90, 0), IconArt.Get(IconArt.Coin));
        ui.m_CoinText = CounterTemplates.Number("Num", coin.Node, new Vector2(220, 130), new Vector2(110, 0), EndNumberSize, Color.White, outline: true);
        ui.m_CoinRect = coin;

        var buttons = new Node("Buttons", node);
        PopupArt.Stretch(buttons);
        ui.m_BtnCG = buttons.AddComponent<CanvasGroup>();

        // Two sets of buttons share this group: a single claim button, or a video button above a
        // continue button. The first starts on and the second off, so a switch has to change both
        // nodes.
        var single = PopupArt.Rect("Single", buttons, Vector2.Zero);
        ui.m_BtnObj = single.Node;
        ui.m_NextBtn = PopupArt.PillFace("NextBtn", single.Node, new Vector2(600, 180), new Vector2(0, -380), PopupArt.Go);
        ClaimLabel(ui.m_NextBtn.Node, nameof(LanguageKey.k_claim), out ui.m_NextCoinText);

        var two = PopupArt.Rect("Multiple", buttons, Vector2.Zero);
        ui.m_NewBtnObj = two.Node;
        ui.m_NewVideoBtn = PopupArt.PillFace("VideoBtn", two.Node, new Vector2(680, 180), new Vector2(0, -300), PopupArt.Go);
        ui.m_NewVideoBtnRect = UIRect.Of(ui.m_NewVideoBtn.Node);
        // Kept in a field of its own so the mark can be hidden without touching the rest of the
        // button.
        var video = Picture("Video", ui.m_NewVideoBtn.Node, new Vector2(96), new Vector2(-262, 8), IconArt.Get(IconArt.VideoOnGreen));
        ui.m_VideoMarkObj = video.Node;
        // Unlike the labels made by ClaimLabel, this one gets no term; its text is left to the
        // screen component.
        ui.m_NewVideoText = PopupArt.ButtonText("Label", ui.m_NewVideoBtn.Node, new Vector2(300, 100), new Vector2(-50, 8), ButtonTextSize);
        Picture("Coin", ui.m_NewVideoBtn.Node, new Vector2(76), new Vector2(150, 8), IconArt.Get(IconArt.Coin));
        ui.m_NewVideoCoinText = CounterTemplates.Number("Num", ui.m_NewVideoBtn.Node, new Vector2(120, 90), new Vector2(245, 8), ButtonTextSize, Color.White, outline: true);

        ui.m_NewContinueBtn = PopupArt.PillFace("ContinueBtn", two.Node, new Vector2(480, 150), new Vector2(0, -510), PopupArt.Neutral);
        ui.m_NewContinueBtnRect = UIRect.Of(ui.m_NewContinueBtn.Node);
        // The term is a plain string here, so the compiler doesn't check it against LanguageKey.
        ClaimLabel(ui.m_NewContinueBtn.Node, "k_continue", out ui.m_NewContinueCoinText);
        two.Node.SetActive(false);
        // Switched off last, after all parts are in place, so the finished screen waits hidden.
        node.SetActive(false);
        return ui;
    }

    /// <summary>A label, a coin and its amount across a button.</summary>
    private static void ClaimLabel(Node button, string term, out UIText? amount)
    {
        // The three pieces run from x -220 to 245. That leaves room on the 600 wide button and
        // fills the 480 wide one, so a narrower button would need other offsets.
        var label = PopupArt.ButtonText("Label", button, new Vector2(260, 100), new Vector2(-90, 8), ButtonTextSize);
        PopupArt.Localised(label, term);
        Picture("Coin", button, new Vector2(76), new Vector2(90, 8), IconArt.Get(IconArt.Coin));
        amount = CounterTemplates.Number("Num", button, new Vector2(120, 90), new Vector2(185, 8), ButtonTextSize, Color.White, outline: true);
    }

    // ---- the failure screen -----------------------------------------------------------------

    public static GameFailureUI BuildFailure(Node parent)
    {
        // No registration is needed, since nothing here is instantiated from a template. One
        // canvas group on the root fades the whole screen, scrim included.
        var node = new Node("GameFailureUI", parent);
        PopupArt.Stretch(node);
        var ui = node.AddComponent<GameFailureUI>();
        ui.m_Obj = node;
        ui.m_CanvasGroup = node.AddComponent<CanvasGroup>();
        var scrim = Plain("Scrim", node, ScrimColor);
        // Plain makes images that let touches through, so this has to be turned on to keep taps
        // from reaching the level below.
        scrim.RaycastTarget = true;

        ui.m_TitleImage = Picture("Title", node, GameScreenArt.RibbonSize, new Vector2(0, 470), GameScreenArt.Get(GameScreenArt.LoseRibbon));
        // A child of the ribbon, so it moves with it; the 20 is the same lift the success title
        // has over its ribbon.
        ui.m_TitleText = EndTitle(ui.m_TitleImage.Node, new Vector2(0, 20));
        ui.m_HeartImage = Picture("Heart", node, new Vector2(220, 200), new Vector2(0, 200), GameScreenArt.Get(GameScreenArt.HeartLoss));

        var bar = PopupArt.Rect("Progress", node, new Vector2(700, 120), new Vector2(0, -20));
        // A slider used as a progress bar: it has no handle and takes no input. Its range and
        // value aren't set here, so the screen has to set them before the bar means anything.
        var slider = bar.Node.AddComponent<UISlider>();
        var fill = Track(bar.Node, new Vector2(640, 60), out _);
        slider.FillRect = fill.Rect;
        slider.Interactable = false;
        // Added after the track, so the screw lies over its left end, which is at x -320.
        Picture("Screw", bar.Node, new Vector2(96), new Vector2(-330, 0), GameScreenArt.Get(GameScreenArt.ScrewMark));
        ui.m_ScrewProgressSlider = slider;
        ui.m_ScrewProgressText = CounterTemplates.Number("Num", bar.Node, new Vector2(400, 70), new Vector2(0, 2), BodyTextSize, Color.White, outline: true);

        ui.m_RetryBtn = PopupArt.PillFace("RetryBtn", node, new Vector2(520, 180), new Vector2(0, -300), PopupArt.Go);
        ui.m_RetryBtnRect = UIRect.Of(ui.m_RetryBtn.Node);
        Picture("Retry", ui.m_RetryBtn.Node, new Vector2(110), new Vector2(0, 8), GameScreenArt.Get(GameScreenArt.Retry));
        // Starts hidden, like the success screen.
        node.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The title shared by both end screens. Its 560 units leave 40 free on each side of the
    /// ribbon's 640 wide face, and longer words shrink from 84 to 48 on a single line.
    /// </summary>
    private static UIText EndTitle(Node parent, Vector2 at)
    {
        var title = PopupArt.Text("TitleText", parent, new Vector2(560, 110), at, EndTitleSize, Color.White, bold: true);
        title.Wrap = false;
        title.AutoSize = true;
        title.FontSizeMax = EndTitleSize;
        title.FontSizeMin = 48f;
        title.OutlineWidth = 6f;
        title.OutlineColor = PopupArt.TextOutline;
        return title;
    }

    // ---- pieces -----------------------------------------------------------------------------

    /// <summary>A full-screen group hanging from the top edge, so its anchored y counts down from the top.</summary>
    private static UIRect Group(string name, Node parent, out CanvasGroup group)
    {
        // The height of zero puts the rect's top, middle and bottom on one line, the screen's top
        // edge. A child's y then counts from that edge whatever its vertical anchor: -80 is 80
        // below it.
        var rect = PopupArt.Rect(name, parent, new Vector2(1080, 0));
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        group = rect.Node.AddComponent<CanvasGroup>();
        return rect;
    }

    /// <summary>
    /// Pins both anchors to one point, so the rect keeps its own size and the offset runs from that
    /// point to its pivot. The height comes from the anchor passed in, and callers give y = 1 for
    /// the top edge.
    /// </summary>
    private static void AtTop(UIRect rect, Vector2 anchor, Vector2 at)
    {
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = at;
    }

    /// <summary>
    /// A single colour stretched over the parent. It lets touches through unless the caller turns
    /// the raycast target on, as the two scrims do.
    /// </summary>
    private static UIImage Plain(string name, Node parent, Color color)
    {
        var image = new Node(name, parent).AddComponent<UIImage>();
        PopupArt.Stretch(image.Node);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// An image for show only: touches pass through it, so icons laid on a button don't take the
    /// button's taps. The sprite may be null when it is given later.
    /// </summary>
    private static UIImage Picture(string name, Node parent, Vector2 size, Vector2 at, Engine.Rendering.Sprite? sprite)
    {
        var image = PopupArt.Image(name, parent, size, at, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Uses PopupArt.Image directly, as Picture would switch off the raycast target the button
    /// needs. The touch effect is returned, not the UIButton, because the UI fields hold buttons by
    /// that type.
    /// </summary>
    private static ButtonTouchEffect PictureButton(string name, Node parent, Vector2 size, Vector2 at, Engine.Rendering.Sprite sprite)
    {
        var image = PopupArt.Image(name, parent, size, at, sprite);
        image.Node.AddComponent<UIButton>();
        return image.Node.AddComponent<ButtonTouchEffect>();
    }
}
