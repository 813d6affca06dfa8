/*
 * Builds two demonstration popups wholly in code, a dialog and a panel of buttons, and draws the
 * pictures the panel uses. For each popup a static Build lays out the node tree under a given root
 * and stores the live widgets in the component's public fields; Awake then reads those fields once
 * to attach the listeners. Build must therefore have filled the fields before Awake runs, because
 * a field still null is skipped silently and its button does nothing. The pictures come from one
 * shared atlas, drawn when a sprite is first asked for.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>A dialog of the popups scene whose show and close types come with its arguments.</summary>
public sealed class ShowcaseDialog : UIBase
{
    public const string Path = "DevUI/ShowcaseDialog";

    public UIText? m_Title;
    public ButtonTouchEffect? m_OkBtn;

    protected override void Awake() => m_OkBtn?.AddListener(CloseSelf);

    protected override void OnShow(object?[]? param)
    {
        // Both types must come together, show type first; with null, fewer than two values or
        // other types, the pair already on the instance stays, which is Largen / Largen after
        // Build.
        if (param is { Length: >= 2 } && param[0] is PanelShowType show && param[1] is PanelCloseType close)
        {
            ShowType = show;
            CloseType = close;
        }
        // Written after the arguments are applied, so the title names the pair in force.
        if (m_Title != null) m_Title.Text = $"{ShowType} / {CloseType}";
        // A sliding panel spans the screen's width (its lower-left offset is 0 at rest).
        if (m_Content != null && (ShowType == PanelShowType.LeftMove || CloseType == PanelCloseType.LeftMove))
        {
            // The height is read before the anchors move, then put back through the offsets: 640
            // gives -320 and 320 around the middle line. The zero x offsets replace the built
            // width of 880 with the parent's full width.
            float h = m_Content.Height;
            m_Content.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            m_Content.OffsetMin = new Vector2(0, -h / 2);
            m_Content.OffsetMax = new Vector2(0, h / 2);
        }
    }

    /// <summary>The special close: a spin into nothing, supplied here.</summary>
    protected override void OnClose(TweenSequence? sequence)
    {
        // For the other close types the sequence is left untouched.
        if (sequence == null || CloseType != PanelCloseType.Special || m_Content == null) return;
        var node = m_Content.Node;
        // Both tweens last 0.35 s, so the half turn and the shrink end together. InBack first
        // pulls the wrong way, so the content swells slightly before it collapses.
        sequence.Then(node.TweenLocalRotation(new Vector3(0, 0, 180), 0.35f, RotationPath.FullTurns).WithEase(Ease.InQuad))
            .With(node.TweenScale(0f, 0.35f).WithEase(Ease.InBack));
    }

    public static void Build(Node root)
    {
        var dialog = PopupArt.Root<ShowcaseDialog>(root, PanelShowType.Largen, PanelCloseType.Largen, UIType.Dialog);
        dialog.m_DialogBackground = PopupArt.Scrim(root, clickToClose: true);
        var content = PopupArt.Panel(root, new Vector2(880, 640));
        dialog.m_Content = content;
        // No language key is given here, because OnShow writes the title on each show.
        dialog.m_Title = PopupArt.Header(content, null, PopupArt.HeaderBlue);
        var body = PopupArt.Text("Body", content.Node, new Vector2(760, 200), new Vector2(0, 30), PopupArt.BodySize, PopupArt.Slate);
        PopupArt.Localised(body, "k_guide_2");
        dialog.m_OkBtn = PopupArt.PillButton("OkBtn", content.Node, new Vector2(520, 150), new Vector2(0, -205), PopupArt.Go, "k_confirm");
    }
}

/// <summary>A panel of the popups scene with each kind of button.</summary>
public sealed class ButtonsPanel : UIBase
{
    public const string Path = "DevUI/ButtonsPanel";

    public ButtonTouchEffect? m_ClaimBtn;
    public ButtonTouchEffect? m_BuyBtn;
    public AnimatorBtn? m_AnimatorBtn;
    public SwitchButton? m_SoundSwitch;
    public SwitchAniButton? m_AutoTurnSwitch;
    public TouchButton? m_Star;
    public ButtonTouchEffect? m_CloseBtn;

    protected override void Awake()
    {
        var manager = UIManager.Instance;
        m_ClaimBtn?.AddListener(() => manager.ShowMessage(LanguageKey.k_claim));
        m_BuyBtn?.AddListener(() => manager.ShowMessage(LanguageKey.k_buy), isDelay: true);
        m_AnimatorBtn?.AddListener(() => manager.ShowMessage(LanguageKey.k_go));
        // Each switch takes the present setting as its starting state and a callback that writes
        // the new one back, so flipping it here changes the game's own setting.
        m_SoundSwitch?.AddListener(StatusManager.SoundState, on => StatusManager.SoundState = on);
        m_AutoTurnSwitch?.AddListener(StatusManager.AutoTurnState, on => StatusManager.AutoTurnState = on);
        m_Star?.AddListener(() => manager.ShowMessage(LanguageKey.k_free));
        m_CloseBtn?.AddListener(CloseSelf);
    }

    public static void Build(Node root)
    {
        var panel = PopupArt.Root<ButtonsPanel>(root, PanelShowType.BottomMove, PanelCloseType.BottomMove, UIType.Panel);
        panel.m_DialogBackground = PopupArt.Scrim(root, clickToClose: false);
        var content = PopupArt.Panel(root, new Vector2(940, 1300), new Vector2(0, -120));
        panel.m_Content = content;
        PopupArt.Header(content, "k_setting", PopupArt.Buy);

        // A running cursor for the rows: 330, 145, -30, -190, then -360 for the star. Changing one
        // step shifts the rows after it, but not the close button, which is fixed at -530.
        float y = 330;
        panel.m_ClaimBtn = PopupArt.PillButton("ClaimBtn", content.Node, new Vector2(440, 140), new Vector2(-190, y), PopupArt.Go, "k_claim");
        panel.m_BuyBtn = PopupArt.PillButton("BuyBtn", content.Node, new Vector2(340, 140), new Vector2(240, y), PopupArt.Buy, "k_buy");

        y -= 185;
        panel.m_AnimatorBtn = AnimatedPill(content.Node, new Vector2(0, y));

        y -= 175;
        Label(content.Node, "Sound", new Vector2(-200, y));
        panel.m_SoundSwitch = Switch(content.Node, new Vector2(220, y));

        y -= 160;
        Label(content.Node, "Auto turn", new Vector2(-200, y));
        panel.m_AutoTurnSwitch = SlideSwitch(content.Node, new Vector2(220, y));

        y -= 170;
        var star = PopupArt.Image("Star", content.Node, new Vector2(150, 150), new Vector2(0, y), ShowcaseArt.Star);
        star.Color = Color.Hex("#FFD23F");
        panel.m_Star = star.Node.AddComponent<TouchButton>();

        panel.m_CloseBtn = PopupArt.PillButton("CloseBtn", content.Node, new Vector2(480, 140), new Vector2(0, -530), PopupArt.Neutral, "k_confirm");
    }

    private static void Label(Node parent, string text, Vector2 at)
    {
        // The text is set as it stands, not through a language key as on the buttons.
        var label = PopupArt.Text("Label", parent, new Vector2(380, 90), at, PopupArt.BodySize, PopupArt.Slate, bold: true);
        label.Text = text;
    }

    /// <summary>A pill whose face sinks by its bottom edge while held, through an animation controller's "IsDown".</summary>
    private static AnimatorBtn AnimatedPill(Node parent, Vector2 at)
    {
        var holder = PopupArt.Rect("AnimatorBtn", parent, new Vector2(520, 150), at);
        var hit = holder.Node.AddComponent<UIImage>();
        hit.Color = new Color(0, 0, 0, 0); // the whole button takes the press, face up or down
        holder.Node.AddComponent<UIButton>();
        var edge = PopupArt.Image("Edge", holder.Node, new Vector2(520, 150), new Vector2(0, -6), BuiltinSprites.Atlas.Get(BuiltinSprites.Pill));
        edge.Color = Color.Hex("#2456C4");
        // Edge and face ignore the pointer, so a press lands on the holder, which carries the
        // button, and the moving face cannot disturb it.
        edge.RaycastTarget = false;
        var face = PopupArt.Image("Face", holder.Node, new Vector2(520, 138), new Vector2(0, 6), BuiltinSprites.Atlas.Get(BuiltinSprites.Pill));
        face.Color = PopupArt.Neutral;
        face.RaycastTarget = false;
        var text = PopupArt.Text("Label", face.Node, new Vector2(480, 110), new Vector2(0, 6), PopupArt.ButtonTextSize, Color.White, bold: true);
        text.OutlineWidth = 5f;
        text.OutlineColor = PopupArt.TextOutline;
        PopupArt.Localised(text, "k_go");

        var animator = holder.Node.AddComponent<AnimationController>();
        var faceRect = face.Rect;
        // Rises from -6 to 6 as t goes from 0 to 1. Max keeps the face from dropping first when it
        // is already higher: at rest on 6 it stays there, and released halfway down at 0 it waits
        // until t passes 0.5.
        animator.AddState("Up", 0.08f, sample: t => faceRect.AnchoredPosition = new Vector2(0, Math.Max(faceRect.AnchoredPosition.Y, -6 + 12 * t)));
        // The same path downwards, 6 to -6, ending level with the edge picture; it starts from 6
        // wherever the face was.
        animator.AddState("Down", 0.08f, sample: t => faceRect.AnchoredPosition = new Vector2(0, 6 - 12 * t));
        // The state names here must match those added above.
        animator.AddBoolTransition("Up", "Down", AnimatorBtn.IsDownParameter, true);
        animator.AddBoolTransition("Down", "Up", AnimatorBtn.IsDownParameter, false);
        return holder.Node.AddComponent<AnimatorBtn>();
    }

    private static SwitchButton Switch(Node parent, Vector2 at)
    {
        var image = PopupArt.Image("SoundSwitch", parent, new Vector2(200, 100), at, ShowcaseArt.SwitchOn);
        // The button's own state look is turned off, leaving the picture to the switch component.
        image.Node.AddComponent<UIButton>().Transition = SelectableTransition.None;
        var s = image.Node.AddComponent<SwitchButton>();
        s.m_Image = image;
        s.m_SpriteOn = ShowcaseArt.SwitchOn;
        s.m_SpriteOff = ShowcaseArt.SwitchOff;
        return s;
    }

    private static SwitchAniButton SlideSwitch(Node parent, Vector2 at)
    {
        var track = PopupArt.Image("AutoTurnSwitch", parent, new Vector2(200, 100), at, ShowcaseArt.TrackOff);
        track.Node.AddComponent<UIButton>().Transition = SelectableTransition.None;
        var on = PopupArt.Text("On", track.Node, new Vector2(90, 60), new Vector2(-45, 4), 36, Color.White, bold: true);
        on.Text = "ON";
        var off = PopupArt.Text("Off", track.Node, new Vector2(90, 60), new Vector2(45, 4), 36, Color.White, bold: true);
        off.Text = "OFF";
        // Created after the two marks, as a later sibling, and closed to the pointer so that
        // presses on it reach the track's button.
        var handle = PopupArt.Image("Handle", track.Node, new Vector2(84, 84), Vector2.Zero, BuiltinSprites.Atlas.Get(BuiltinSprites.Circle));
        handle.RaycastTarget = false;
        var s = track.Node.AddComponent<SwitchAniButton>();
        s.m_Backgroud = track;
        s.m_BgOn = ShowcaseArt.TrackOn;
        s.m_BgOff = ShowcaseArt.TrackOff;
        s.m_Handler = handle.Rect;
        s.m_OnMark = on.Node;
        s.m_OffMark = off.Node;
        return s;
    }
}

/// <summary>The few pictures of the popups scene, drawn in code.</summary>
public static class ShowcaseArt
{
    /// <summary>
    /// Lazy runs the drawing once, on first use, and the sprites below share the result.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(() =>
    {
        var b = new SpriteAtlas.Builder("showcase");
        b.Add("switch_on", Track(Color.Hex("#2FBF71"), knobRight: true));
        b.Add("switch_off", Track(Color.Hex("#A7ADB8"), knobRight: false));
        b.Add("track_on", Track(Color.Hex("#2FBF71"), knobRight: null));
        b.Add("track_off", Track(Color.Hex("#A7ADB8"), knobRight: null));
        var star = new PixelCanvas(128, 128);
        // Painted back to front: shadow, amber star, then a white star 8 smaller in outer radius
        // and raised by 2, which leaves an amber rim. The white face lets the image's colour show
        // as given.
        star.Shadow(PixelCanvas.Star(64, 60, 58, 26), new Color(0, 0, 0, 0.3f), 6, 0, -4);
        star.Fill(PixelCanvas.Star(64, 64, 58, 26), Color.Hex("#F2B01E"));
        star.Fill(PixelCanvas.Star(64, 66, 50, 22), Color.White);
        b.Add("star", star);
        return b.Build();
    });

    /// <summary>
    /// The names must match those added to the builder; the null-forgiving mark would hide a
    /// misspelt one from the compiler.
    /// </summary>
    public static Sprite SwitchOn => s_Atlas.Value.Get("switch_on")!;
    public static Sprite SwitchOff => s_Atlas.Value.Get("switch_off")!;
    public static Sprite Star => s_Atlas.Value.Get("star")!;
    public static Sprite TrackOn => s_Atlas.Value.Get("track_on")!;
    public static Sprite TrackOff => s_Atlas.Value.Get("track_off")!;

    /// <summary>A switch's track with a darker lower rim, and its knob when one is asked for.</summary>
    private static PixelCanvas Track(Color color, bool? knobRight)
    {
        // The face starts 8 above the bottom, leaving the rim visible there; radii 50 and 46 are
        // half of each height, so the ends are fully round.
        var c = new PixelCanvas(200, 100);
        c.Fill(PixelCanvas.RoundedRect(0, 0, 200, 100, 50), new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f));
        c.Fill(PixelCanvas.RoundedRect(0, 8, 200, 92, 46), color);
        // Null draws no knob, for the track whose handle is a separate moving image. Otherwise the
        // knob's centre is x 150 or 50, 14 pixels clear of the end, and y 54, the middle of the
        // face (8 + 92 / 2).
        if (knobRight is bool right)
        {
            c.Shadow(PixelCanvas.Circle(right ? 150 : 50, 52, 36), new Color(0, 0, 0, 0.25f), 5, 0, -3);
            c.Fill(PixelCanvas.Circle(right ? 150 : 50, 54, 36), Color.White);
        }
        return c;
    }
}
