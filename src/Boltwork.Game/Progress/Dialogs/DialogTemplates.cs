/*
 * Builds popup dialogs as node trees in code, so their layout lives here and their behaviour in
 * the dialog classes. Register hands the running engine's template store one builder per dialog,
 * keyed by the dialog's UI path. A builder gets an empty root, puts the dialog component on it,
 * adds a scrim and a panel, and stores the pieces the dialog will drive in its public m_ fields.
 * Those fields are the only link between the two sides: a piece that is not stored is plain
 * decoration. Small helpers make the labels, icons, switches and buttons that the builders share.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Game;

/// <summary>
/// The templates of the refill-lives dialog, the settings (and pause) dialog, the quit and
/// restart confirmations and the download-failure notice, drawn with the popup kit.
/// </summary>
public static class DialogTemplates
{
    public static readonly Color HeartRed = Color.Hex("#E5484D");
    /// <summary>
    /// Equal to HeartRed but used apart from it: this one colours the header and the confirm button
    /// of the quit dialog, HeartRed only the header of the refill dialog.
    /// </summary>
    public static readonly Color QuitRed = Color.Hex("#E5484D");

    public static readonly Vector2 RefillSize = new(900, 1000);
    /// <summary>
    /// Two of these stand side by side with their centres at x = -205 and 205. They cover -400 to
    /// -10 and 10 to 400, which leaves a gap of 20 and fits the 820 wide row; a wider button needs
    /// new centres too.
    /// </summary>
    public static readonly Vector2 BuyButtonSize = new(390, 210);
    public static readonly Vector2 SoleBuyButtonSize = new(560, 210);
    /// <summary>The coin counter's place below the top of the screen.</summary>
    public static readonly Vector2 CoinCounterPos = new(0, -230);
    /// <summary>
    /// Shared by the quit and restart confirmations and the download notice, whose offsets are all
    /// worked out for this height; a change here moves the edges of all three.
    /// </summary>
    public static readonly Vector2 ConfirmSize = new(860, 800);

    public const float LabelSize = 48f;

    /// <summary>Registers the five templates in this run, unless they are there.</summary>
    public static void Register()
    {
        // The store is read from the current runtime at each call, so a runtime must exist before
        // Register is called, and a new runtime needs its own call.
        var templates = EngineRuntime.Current.Templates;
        void Add(Dialog dialog, Action<Node> build) => templates.TryRegister(UIPath.GetPath(dialog), build);
        Add(Dialog.RefillLive, BuildRefillLive);
        Add(Dialog.Setting, BuildSetting);
        // Quit and restart share one layout. The type argument decides what confirming does,
        // through the class's IsQuit, while the strings and the colour change only the look.
        Add(Dialog.QuitConfirm, root => BuildLeaveConfirm<QuitConfirmDialog>(root, "k_quit_title", "k_quit_tip", "k_quit", QuitRed));
        Add(Dialog.RestartConfirm, root => BuildLeaveConfirm<RestartConfirmDialog>(root, "k_restart", "k_restart_tip", "k_restart_btn", PopupArt.Go));
        Add(Dialog.NoModelTip, BuildNoModelTip);
    }

    /// <summary>
    /// A null term leaves the text without localisation, for a caller that writes the text itself.
    /// </summary>
    private static UIText Label(string name, Node parent, Vector2 size, Vector2 at, string? term, float fontSize = LabelSize, bool bold = false)
    {
        var text = PopupArt.Text(name, parent, size, at, fontSize, PopupArt.Slate, bold);
        if (term != null) PopupArt.Localised(text, term);
        return text;
    }

    private static UIImage Icon(string name, Node parent, float size, Vector2 at, Sprite sprite)
    {
        var image = PopupArt.Image(name, parent, new Vector2(size, size), at, sprite);
        // Icons often lie on a button's face. Out of hit testing, they let the tap fall to the
        // button under them.
        image.RaycastTarget = false;
        return image;
    }

    // ---- refill lives ----

    private static void BuildRefillLive(Node root)
    {
        var dialog = PopupArt.Root<RefillLiveDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        // Taps on the scrim do not close this dialog, so the player leaves it by a button.
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Panel(root, RefillSize);
        dialog.m_Content = content;
        PopupArt.Header(content, "k_lives", HeartRed);
        dialog.m_CloseBtn = PopupArt.CloseButton(content);

        // The hearts: a big heart with their number in it.
        var heart = Icon("Heart", content.Node, 300, new Vector2(0, 190), IconArt.Get(IconArt.Heart));
        // A child of the heart, so its offset counts from the heart's centre and the number moves
        // with the picture.
        dialog.m_RemainLiveText = PopupArt.ButtonText("RemainLive", heart.Node, new Vector2(220, 140), new Vector2(0, 8), 110f);

        // The time to the next heart, or the full-hearts text in its place.
        var cd = PopupArt.Rect("CD", content.Node, new Vector2(820, 170), new Vector2(0, -25));
        dialog.m_CDObj = cd.Node;
        // Left-aligned beside the clock, so a usual time ("19m 59s") stands in the middle.
        var time = PopupArt.Text("LiveCD", cd.Node, new Vector2(330, 80), new Vector2(70, -38), 60f, PopupArt.Slate, bold: true);
        time.Wrap = false;
        time.Alignment = TextAnchor.MiddleLeft;
        dialog.m_LiveCDText = time;
        // The label and the clock are children of the time text, so they move and hide with it,
        // and their offsets count from its centre at (70, -38). The label lands at x = 70 - 70 =
        // 0, the middle of the row. The clock lands at 70 - 222 = -152 and ends at -110, just left
        // of the text box, which starts at 70 - 165 = -95.
        Label("Label", time.Node, new Vector2(700, 64), new Vector2(-70, 80), "k_next_life");
        Icon("Clock", time.Node, 84, new Vector2(-222, 2), IconArt.Get(IconArt.Clock));
        var full = PopupArt.Rect("Full", cd.Node, new Vector2(820, 170));
        // The full-hearts text sits inside the CD node, so turning CD off hides it as well.
        // Showing it alone means keeping CD on and hiding the time's node. Both are left on here;
        // the choice belongs to the dialog.
        dialog.m_FullTextObj = full.Node;
        Icon("Mark", full.Node, 120, new Vector2(-320, 0), IconArt.Get(IconArt.Check));
        var fullText = Label("Text", full.Node, new Vector2(600, 150), new Vector2(70, 0), "k_live_full", 52f, bold: true);
        fullText.Alignment = TextAnchor.MiddleLeft;

        // The ways to buy: coins and a video side by side, or the coin button alone.
        var buy = PopupArt.Rect("Buy", content.Node, new Vector2(820, 220), new Vector2(0, -290));
        dialog.m_BuyBtnObj = buy.Node;
        var video = PopupArt.Rect("Video", buy.Node, new Vector2(820, 220));
        dialog.m_VideoContentObj = video.Node;
        dialog.m_CoinBuyBtn = CoinButton(video.Node, BuyButtonSize, new Vector2(-205, 0), out dialog.m_CoinAddLiveText, out dialog.m_CoinPriceText);
        dialog.m_VideoBuyBtn = VideoButton(video.Node, new Vector2(205, 0), out dialog.m_VideoAddLiveText);
        // Takes the same place as the video row and, like it, is left active, so the dialog has to
        // show one and hide the other. Its button has its own price and gain texts, which must be
        // filled separately from those of the pair.
        var noVideo = PopupArt.Rect("NoVideo", buy.Node, new Vector2(820, 220));
        dialog.m_NoVideoContentObj = noVideo.Node;
        dialog.m_NoVideoCoinBuyBtn = CoinButton(noVideo.Node, SoleBuyButtonSize, Vector2.Zero, out dialog.m_NoVideoAddLiveText, out dialog.m_NoVideoCoinPriceText);

        // Same size and place as the Buy row: the two are alternatives, and showing both would
        // stack their buttons.
        var go = PopupArt.Rect("Continue", content.Node, new Vector2(820, 220), new Vector2(0, -290));
        dialog.m_ContinueObj = go.Node;
        dialog.m_ContinueBtn = PopupArt.PillButton("ContinueBtn", go.Node, new Vector2(560, 160), Vector2.Zero, PopupArt.Go, "k_continue");

        dialog.m_CoinNumText = CoinCounter(root, CoinCounterPos);
    }

    /// <summary>The hearts a purchase brings on the upper line of a buying button.</summary>
    private static UIText Gain(Node button, float width)
    {
        // Offsets follow the button's width, so the heart keeps its distance from the left edge
        // and the text box ends 45 short of the right one. At width 390 the heart is centred at
        // -195 + 95 = -100 and the text box, 220 wide around 40, ends at 150. At 560 they are at
        // -185 and 235.
        Icon("Heart", button, 84, new Vector2(-width * 0.5f + 95, 40), IconArt.Get(IconArt.Heart));
        var text = PopupArt.ButtonText("AddLive", button, new Vector2(width - 170, 90), new Vector2(40, 44), 68f);
        return text;
    }

    private static ButtonTouchEffect CoinButton(Node parent, Vector2 size, Vector2 at, out UIText? addLive, out UIText? price)
    {
        var button = PopupArt.PillFace("CoinBuyBtn", parent, size, at, PopupArt.Buy);
        addLive = Gain(button.Node, size.X);
        // The coin and the price keep fixed offsets whatever the size, so they stay together near
        // the middle of both the narrow and the wide button.
        Icon("Coin", button.Node, 70, new Vector2(-55, -46), IconArt.Get(IconArt.Coin));
        price = PopupArt.ButtonText("Price", button.Node, new Vector2(160, 70), new Vector2(45, -44), 56f);
        return button;
    }

    private static ButtonTouchEffect VideoButton(Node parent, Vector2 at, out UIText? addLive)
    {
        var button = PopupArt.PillFace("VideoBuyBtn", parent, BuyButtonSize, at, PopupArt.Go);
        addLive = Gain(button.Node, BuyButtonSize.X);
        Icon("Video", button.Node, 96, new Vector2(0, -42), IconArt.Get(IconArt.VideoOnGreen));
        return button;
    }

    /// <summary>
    /// A selling dialog's coin counter: the coins on a dark pill held at <paramref name="at"/> below
    /// the top of the screen ((0, −230), or (0, −50) beside a store pack). Returns its number's text.
    /// </summary>
    public static UIText CoinCounter(Node root, Vector2 at)
    {
        var bar = PopupArt.Image("CoinCounter", root, new Vector2(320, 104), Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Pill));
        bar.Color = new Color(0.12f, 0.16f, 0.24f, 0.82f);
        bar.RaycastTarget = false;
        // Both anchors at the same point keep the pill's size fixed and make its position count
        // from the middle of the top edge, hence the negative y. The zero position given above is
        // only a placeholder.
        bar.Rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        bar.Rect.AnchoredPosition = at;
        Icon("Coin", bar.Node, 96, new Vector2(-118, 2), IconArt.Get(IconArt.Coin));
        return PopupArt.ButtonText("CoinNum", bar.Node, new Vector2(210, 80), new Vector2(40, 4), 56f);
    }

    // ---- settings ----

    private static void BuildSetting(Node root)
    {
        var dialog = PopupArt.Root<SettingDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        // Unlike the other dialogs here, settings also close on a tap beside the panel.
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: true);
        var content = PopupArt.Panel(root, SettingDialog.BackgroundSize);
        dialog.m_Content = content;
        // Both fields hold the same rect, so a size or position set through one shows in the
        // other. The header's close button and the button block hang from the panel's top and the
        // version from its bottom, so these keep their distance to those edges if the height
        // changes.
        dialog.m_BGContent = content;
        dialog.m_TitleText = PopupArt.Header(content, "k_setting", PopupArt.HeaderBlue);
        var close = PopupArt.CloseButton(content.Node, Vector2.Zero);
        AtTop(UIRect.Of(close.Node), new Vector2(1f, 1f), new Vector2(-50, -40));
        dialog.m_CloseBtn = close;

        var block = PopupArt.Rect("Buttons", content.Node, SettingDialog.ButtonsSize);
        // With the pivot on its top edge, the block stays 205 below the panel's top and a change
        // of its height grows or shrinks it downwards.
        block.Pivot = new Vector2(0.5f, 1f);
        AtTop(block, new Vector2(0.5f, 1f), new Vector2(0, -205));
        // Stacks the rows from the top in the order they are created below, so moving a creation
        // line moves the row. Size control and expansion are off, so each row keeps the size it is
        // given, and the zero positions passed to the buttons do not matter. All six rows need 210
        // + 100 + 3 × 150 + 120 = 880, plus five gaps of 46, which makes 1110.
        var layout = block.Node.AddComponent<UIVerticalLayout>();
        layout.Spacing = 46;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        dialog.m_BtnContent = block;

        var switches = PopupArt.Rect("Switches", block.Node, new Vector2(820, 210));
        dialog.m_SoundSwitch = RoundSwitch(switches.Node, -270, "k_sound", DialogArt.SoundOn, DialogArt.SoundOff);
        dialog.m_MusicSwitch = RoundSwitch(switches.Node, 0, "k_music", DialogArt.MusicOn, DialogArt.MusicOff);
        dialog.m_VibrateSwitch = RoundSwitch(switches.Node, 270, "k_vibration", DialogArt.VibrateOn, DialogArt.VibrateOff);

        var auto = PopupArt.Rect("AutoTurn", block.Node, new Vector2(820, 100));
        var autoLabel = Label("Label", auto.Node, new Vector2(560, 90), new Vector2(-130, 0), "k_auto_turn", 50f, bold: true);
        autoLabel.Alignment = TextAnchor.MiddleLeft;
        autoLabel.Wrap = false;
        // With wrapping off, a long translation shrinks from 50 down to 32 to stay on one line
        // beside the switch.
        autoLabel.AutoSize = true;
        autoLabel.FontSizeMax = 50f;
        autoLabel.FontSizeMin = 32f;
        dialog.m_AutoTurnSwitch = SlidingSwitch(auto.Node, new Vector2(290, 0));

        dialog.m_RestartBtn = PopupArt.PillButton("RestartBtn", block.Node, new Vector2(640, 150), Vector2.Zero, PopupArt.Go, "k_restart_btn");
        dialog.m_HomeBtn = PopupArt.PillButton("HomeBtn", block.Node, new Vector2(640, 150), Vector2.Zero, PopupArt.Neutral, "k_home");
        dialog.m_ContactBtn = PopupArt.PillButton("ContactBtn", block.Node, new Vector2(640, 150), Vector2.Zero, PopupArt.Neutral, "k_contact");

        var links = PopupArt.Rect("Links", block.Node, new Vector2(820, 120));
        // Each link's box is 400 wide, so the two cover -405 to -5 and 5 to 405 and their touch
        // areas do not overlap.
        dialog.m_TermsBtn = LinkButton("TermsBtn", links.Node, new Vector2(-205, 0), "k_terms");
        dialog.m_PrivacyBtn = LinkButton("PrivacyBtn", links.Node, new Vector2(205, 0), "k_privacy");

        var version = PopupArt.Text("Version", content.Node, new Vector2(600, 56), Vector2.Zero, 44f, PopupArt.Disabled.Shade(0.8f));
        version.Rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        version.Rect.AnchoredPosition = new Vector2(0, 44);
        dialog.m_VersionText = version;
    }

    /// <summary>
    /// The anchor alone decides the edge or corner that the position counts from; it is the callers
    /// that pass y = 1 for the top.
    /// </summary>
    private static void AtTop(UIRect rect, Vector2 anchor, Vector2 at)
    {
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = at;
    }

    /// <summary>A round on/off switch of its two pictures (its image takes the picture's size), with its name below.</summary>
    private static SwitchButton RoundSwitch(Node row, float x, string term, string on, string off)
    {
        var cell = PopupArt.Rect(term, row, new Vector2(240, 210), new Vector2(x, 0));
        var image = PopupArt.Image("Switch", cell.Node, new Vector2(DialogArt.SwitchSize, DialogArt.SwitchSize), new Vector2(0, 30), DialogArt.Get(on));
        var button = image.Node.AddComponent<UIButton>();
        // The button adds no look of its own when pressed, since the state is shown by swapping
        // the two pictures.
        button.Transition = SelectableTransition.None;
        var sw = image.Node.AddComponent<SwitchButton>();
        sw.m_Btn = button;
        sw.m_Image = image;
        sw.m_SpriteOn = DialogArt.Get(on);
        sw.m_SpriteOff = DialogArt.Get(off);
        var label = Label("Label", cell.Node, new Vector2(240, 56), new Vector2(0, -78), term, 44f, bold: true);
        label.Wrap = false;
        label.AutoSize = true;
        label.FontSizeMax = 44f;
        label.FontSizeMin = 28f;
        return sw;
    }

    /// <summary>The sliding switch: a green or grey track, the knob that slides across it, a tick or a cross in the free half.</summary>
    private static SwitchAniButton SlidingSwitch(Node parent, Vector2 at)
    {
        var track = PopupArt.Image("AutoTurnSwitch", parent, DialogArt.TrackSize, at, DialogArt.Get(DialogArt.TrackOn));
        var button = track.Node.AddComponent<UIButton>();
        button.Transition = SelectableTransition.None;
        // The track is a big touch target: taps a little beside it count too.
        PopupArt.Image("Hit", track.Node, new Vector2(260, 130), Vector2.Zero, null).Color = new Color(1, 1, 1, 0);
        // The marks sit on opposite sides so that the knob covers one and frees the other. When
        // on, the knob rests at x = 52, over the cross at 48, and leaves the tick at -48 in view.
        var onMark = Icon("OnMark", track.Node, 48, new Vector2(-48, 4), DialogArt.Get(DialogArt.MarkOn));
        var offMark = Icon("OffMark", track.Node, 48, new Vector2(48, 4), DialogArt.Get(DialogArt.MarkOff));
        // Built at the centre, which is not the on position; the switch component receives the
        // knob's rect in order to place it.
        var knob = Icon("Knob", track.Node, DialogArt.KnobSize, Vector2.Zero, DialogArt.Get(DialogArt.Knob));
        var sw = track.Node.AddComponent<SwitchAniButton>();
        sw.m_Btn = button;
        sw.m_Backgroud = track;
        sw.m_BgOn = DialogArt.Get(DialogArt.TrackOn);
        sw.m_BgOff = DialogArt.Get(DialogArt.TrackOff);
        sw.m_Handler = knob.Rect;
        sw.m_HandlerOnPos = new Vector2(52, 4);
        sw.m_OnMark = onMark.Node;
        sw.m_OffMark = offMark.Node;
        return sw;
    }

    /// <summary>A link: bold blue text that takes taps over its whole box.</summary>
    private static UIButton LinkButton(string name, Node parent, Vector2 at, string term)
    {
        var hit = PopupArt.Image(name, parent, new Vector2(400, 120), at, null);
        // Alpha 0 makes the box invisible, yet it remains a raycast target, and that is what
        // catches taps around the letters. Turning its raycast off would leave the link without
        // its touch area.
        hit.Color = new Color(1, 1, 1, 0);
        var button = hit.Node.AddComponent<UIButton>();
        button.Transition = SelectableTransition.None;
        var text = Label("Label", hit.Node, new Vector2(390, 90), Vector2.Zero, term, 44f, bold: true);
        text.Color = PopupArt.LinkBlue;
        text.Wrap = false;
        text.AutoSize = true;
        text.FontSizeMax = 44f;
        text.FontSizeMin = 26f;
        var underline = PopupArt.Image("Underline", hit.Node, new Vector2(300, 5), new Vector2(0, -30), null);
        underline.Color = PopupArt.LinkBlue.WithAlpha(0.6f);
        // The bar lies over the touch box, so it stays out of hit testing too.
        underline.RaycastTarget = false;
        return button;
    }

    // ---- the confirmations and the notice ----

    private static void BuildLeaveConfirm<T>(Node root, string title, string tip, string confirm, Color color) where T : LeaveConfirmDialog, new()
    {
        // LeaveConfirmDialog adds its listeners once, in Awake, and skips a null button. The close
        // and confirm buttons must therefore be in their fields by then, or pressing them does
        // nothing.
        var dialog = PopupArt.Root<T>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Panel(root, ConfirmSize);
        dialog.m_Content = content;
        PopupArt.Header(content, title, color);
        dialog.m_CloseBtn = PopupArt.CloseButton(content);
        var heart = Icon("Heart", content.Node, 230, new Vector2(0, 125), IconArt.Get(IconArt.Heart));
        // Fixed text that reads the same in each language. It only shows the cost; confirming goes
        // on to SettingDialog.ConfirmQuit.
        PopupArt.ButtonText("Lose", heart.Node, new Vector2(180, 110), new Vector2(0, 8), 84f).Text = "-1";
        Label("Tip", content.Node, new Vector2(760, 150), new Vector2(0, -85), tip, 50f);
        // The column fits the 800 high panel, which reaches from -400 to 400: heart 10 to 240, tip
        // -160 to -10, this button -360 to -210. A taller tip box would soon run into one of its
        // neighbours.
        dialog.m_ConfirmBtn = PopupArt.PillButton("ConfirmBtn", content.Node, new Vector2(560, 150), new Vector2(0, -285), color, confirm);
    }

    private static void BuildNoModelTip(Node root)
    {
        var dialog = PopupArt.Root<NoModelTipDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Panel(root, ConfirmSize);
        dialog.m_Content = content;
        PopupArt.Header(content, "k_oops", PopupArt.HeaderBlue);
        // Made directly, not with Icon, because the picture is not square; its raycast is
        // therefore turned off by hand.
        var cloud = PopupArt.Image("Cloud", content.Node, new Vector2(264, 216), new Vector2(0, 130), DialogArt.Get(DialogArt.CloudFail));
        cloud.RaycastTarget = false;
        var desc = PopupArt.Text("Desc", content.Node, new Vector2(780, 190), new Vector2(0, -95), 50f, PopupArt.Slate);
        desc.LineSpacing = 1.1f;
        // LineBreaks runs on the translated text, so a stored "a\nb", with the backslash and the n
        // as two characters, shows as two lines. NoModelTipDialog.OnShow sets the same term and
        // transform again, so a change of either has to be made in both places.
        PopupArt.Localised(desc, nameof(LanguageKey.k_download_failed), NoModelTipDialog.LineBreaks);
        dialog.m_DescText = desc;
        // There is no close button and the scrim ignores taps, so this button is the way out on
        // screen; the back key also asks whether it can be pressed before closing.
        dialog.m_OKBtn = PopupArt.PillButton("OKBtn", content.Node, new Vector2(480, 150), new Vector2(0, -285), PopupArt.Neutral, "k_ok");
    }
}
