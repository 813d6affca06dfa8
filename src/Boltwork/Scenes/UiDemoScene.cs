/*
 * Builds one interface screen and wires its controls together. Build creates the nodes from the
 * top bar down with the small helpers (Rect, Image, Shadowed, Label and those built on them),
 * gathers the parts later code needs in a Demo, and only then attaches the listeners, which write
 * to the shared status text, the camera or the Demo. Motion lives in small components that hold a
 * target or a remainder and work it off in Update. List rows are DemoCell components taken from a
 * pool and filled by Show. The pictures come from UiDemoArt, which draws them on first use and
 * keeps them.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// "ui-demo": the UI toolkit on one reference screen, laid out at 1080 × 1920 and scaled to
/// the window: a scrolling list of 50 cells taken from a pool, buttons, a zoom slider that
/// changes the camera's field of view (the interface keeps its size), a switch, a text with
/// two links, and a box whose slot holds a lit 3D screw. Every control reports to the status
/// line under the title.
/// </summary>
public static class UiDemoScene
{
    public const int CellCount = 50;
    /// <summary>
    /// DemoCell.Make repeats this height as the literal 132, and the list's content height is
    /// computed from it, so the two have to change together.
    /// </summary>
    private const float CellHeight = 132f, CellGap = 16f;

    internal static readonly Color Slate = Color.Hex("#2E3440");
    internal static readonly Color Muted = Color.Hex("#7A8494");
    internal static readonly Color Accent = Color.Hex("#3E7BFA");
    internal static readonly Color Go = Color.Hex("#2FBF71");

    /// <summary>What the demo is made of, for tests that use it as the player would.</summary>
    public sealed class Demo
    {
        public required UICanvas Canvas { get; init; }
        public required UIText Status { get; init; }
        public required UIScrollView List { get; init; }
        public required UIRect ListContent { get; init; }
        public required ObjectPool<DemoCell> CellPool { get; init; }
        /// <summary>
        /// Held in entry order, so Cells[i].Index equals i. OnCellPlay walks this list to clear the
        /// earlier choice.
        /// </summary>
        public required List<DemoCell> Cells { get; init; }
        public required UIButton PlayButton { get; init; }
        public required UISlider ZoomSlider { get; init; }
        public required UIToggle SoundSwitch { get; init; }
        public required UIText LinkText { get; init; }
        public required MeshRenderer SlotScrew { get; init; }
        /// <summary>
        /// Counted up by the play button's listener, which also rewrites the counter's text;
        /// setting the property alone leaves the text as it is.
        /// </summary>
        public int Plays { get; set; }
        /// <summary>
        /// Stays null until a click lands on a link, then holds the id from the link tag, such as
        /// "privacy_policy".
        /// </summary>
        public string? LastLink { get; set; }
    }

    /// <summary>
    /// The camera serves twice: the canvas draws through it, and the zoom slider starts from its
    /// field of view and later writes to it. The listeners come last because they capture the
    /// finished Demo.
    /// </summary>
    public static Demo Build(Camera camera)
    {
        var root = new Node("UIDemo");
        root.AddComponent<UIScaler>();
        root.AddComponent<ScreenAdapter>();
        var canvas = root.AddComponent<UICanvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        canvas.WorldCamera = camera;
        root.AddComponent<UIHitTester>();
        // Outside the game screen a drag starts after a fiftieth of the screen's height.
        UIEventSystem.Current.DragThreshold = Screen.Height / 50;
        var art = UiDemoArt.Atlas;
        var builtin = BuiltinSprites.Atlas;

        // Sky to mint, behind everything, stretched over the whole canvas.
        var bg = Image(root, "Background", Vector2.Zero, Vector2.Zero, Color.White, UiDemoArt.Gradient);
        bg.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        bg.RaycastTarget = false;

        // The top bar: a title pill, a round button and a counter.
        var top = Rect(root, "Top", new Vector2(1000, 160), new Vector2(0, -40));
        // Anchors and pivot all sit at the middle of the upper edge, so the bar's -40 is a gap
        // below the top of the canvas, whatever the canvas height.
        top.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        top.Pivot = new Vector2(0.5f, 1);
        Shadowed(top.Node, "Title", new Vector2(440, 124), new Vector2(0, -70), Color.White, builtin.Get(BuiltinSprites.Pill)!);
        Label(top.Node.Find("Title")!, "UI Toolkit", 64, Slate, bold: true);
        var counter = Shadowed(top.Node, "Counter", new Vector2(240, 110), new Vector2(370, -70), Color.White, builtin.Get(BuiltinSprites.Pill)!);
        var coin = Image(counter.Node, "Coin", new Vector2(84, 84), new Vector2(-70, 4), Color.White, art.Get(UiDemoArt.Coin));
        coin.RaycastTarget = false;
        var plays = Label(counter.Node, "0", 48, Slate, bold: true);
        plays.Rect.SetSize(new Vector2(120, 80));
        plays.Rect.AnchoredPosition = new Vector2(40, 4);
        var back = Shadowed(top.Node, "Menu", new Vector2(124, 124), new Vector2(-420, -70), Accent, art.Get(UiDemoArt.Tile)!);
        Label(back.Node, "≡", 72, Color.White, bold: true).OutlineWidth = 0;

        var status = Label(root.Find("Top")!, "Tap, drag, scroll", 44, Muted, bold: false);
        status.Rect.SetSize(new Vector2(1000, 60));
        status.Rect.AnchoredPosition = new Vector2(0, -180);

        // The level list: a card with a header and a masked, scrolling column of pooled cells.
        var card = Shadowed(root, "ListCard", new Vector2(960, 790), new Vector2(0, 215), Color.White, art.Get(UiDemoArt.Card)!);
        card.RaycastTarget = false;
        var header = Label(card.Node, "Levels", 60, Slate, bold: true);
        header.Alignment = TextAnchor.MiddleLeft;
        header.Rect.SetSize(new Vector2(860, 90));
        header.Rect.AnchoredPosition = new Vector2(0, 325);
        var viewport = Image(card.Node, "Viewport", new Vector2(900, 630), new Vector2(0, -40), new Color(0.93f, 0.95f, 0.98f), art.Get(UiDemoArt.Well));
        viewport.Type = ImageType.Sliced;
        viewport.Node.AddComponent<UIRectMask>();
        var list = viewport.Node.AddComponent<UIScrollView>();
        list.Horizontal = false;
        var content = Rect(viewport.Node, "Content", new Vector2(860, 0), Vector2.Zero);
        // Pinning the column to the top of the viewport, with its pivot there too, makes the
        // height set below grow downwards, so the first rows are the ones in view at the start.
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.Node.AddComponent<UIVerticalLayout>();
        column.Padding = new UIPadding(0, 0, 20, 20);
        column.Spacing = CellGap;
        // Rows keep the height they were made with. If the layout stretched or resized them, the
        // content height worked out below would no longer fit the column.
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The height is worked out here by hand: 40 for the top and bottom padding of 20 each, 50
        // rows of 132 and 49 gaps of 16, so 40 + 6600 + 784 = 7424. The viewport shows 630 of it.
        // A change to the padding above must be repeated in the 40.
        content.SizeDelta = new Vector2(860, 40 + CellCount * CellHeight + (CellCount - 1) * CellGap);
        list.Content = content;

        // The row callbacks are made before the Demo exists, because the Demo itself needs the
        // finished list. They capture this one-slot array instead and read it when clicked; the
        // slot must be filled before any row is played.
        var demoRef = new Demo[1];
        var pool = new ObjectPool<DemoCell>(content.Node, parent => DemoCell.Make(parent, art), needSetActive: true);
        pool.Init(8);
        var cells = new List<DemoCell>();
        for (int i = 0; i < CellCount; i++)
        {
            var cell = pool.UseObject();
            // The pool hands out the last parked first; the list shows them in entry order.
            cell.Node.SetAsLastSibling();
            // The cell variable is declared inside the loop, so each callback keeps its own row
            // and not the last one.
            cell.Show(i, () => OnCellPlay(demoRef[0], cell));
            cells.Add(cell);
        }

        // The controls card: zoom, sound, links.
        var controls = Shadowed(root, "Controls", new Vector2(960, 430), new Vector2(0, -460), Color.White, art.Get(UiDemoArt.Card)!);
        controls.RaycastTarget = false;
        RowLabel(controls.Node, "Zoom", 130);
        var zoomValue = Label(controls.Node, "61.9°", 44, Muted, bold: true);
        zoomValue.Rect.SetSize(new Vector2(160, 80));
        zoomValue.Rect.AnchoredPosition = new Vector2(370, 130);
        var slider = Slider(controls.Node, new Vector2(70, 130), new Vector2(440, 120), art);
        slider.MinValue = GameConst.FieldOfView_Min;
        slider.MaxValue = GameConst.FieldOfView_Max;
        // Left is close: the slider stands for 116.64 minus the field of view, as in the level.
        slider.SetValueWithoutNotify(GameConst.GetSliderValue(camera.FieldOfView));
        // The slider's listener is attached further down, so setting the range and the first value
        // here changes neither the camera nor the status line.
        slider.UpdateVisuals();

        RowLabel(controls.Node, "Sound", 0);
        var soundSwitch = Switch(controls.Node, new Vector2(340, 0), art);

        var links = Label(controls.Node, "Read the <link=privacy_policy><color=#3E7BFA>privacy policy</color></link> and <link=terms><color=#3E7BFA>terms</color></link>", 44, Slate, bold: false);
        links.Alignment = TextAnchor.MiddleLeft;
        links.Rect.SetSize(new Vector2(860, 90));
        links.Rect.AnchoredPosition = new Vector2(0, -130);
        links.RaycastTarget = true; // the text itself takes the clicks on its links
        var linkClicks = links.Node.AddComponent<LinkClicks>();

        // The box with its screw, and the two buttons.
        var box = Shadowed(root, "Box", new Vector2(300, 220), new Vector2(-300, -825), DemoScene.ScrewColors[0], LevelArt.Atlas.Get(LevelArt.Box)!);
        box.RaycastTarget = false;
        Image(box.Node, "Shine", new Vector2(250, 60), new Vector2(0, 58), new Color(1, 1, 1, 0.28f), LevelArt.Atlas.Get(LevelArt.BoxShine)).RaycastTarget = false;
        // Only the first of the three slots gets a screw. The loop always passes s = 0, which is
        // why the null-forgiving use in the Demo below holds; it would not if the loop could run
        // zero times.
        MeshRenderer? screw = null;
        for (int s = 0; s < 3; s++)
        {
            // Slots sit 84 apart, at x = -84, 0 and 84, and take a darker shade of the box's own
            // colour so they read as holes in it.
            var slot = Image(box.Node, $"Slot{s}", new Vector2(74, 74), new Vector2(-84 + s * 84, -10), DemoScene.ScrewColors[0].Shade(0.68f), builtin.Get(BuiltinSprites.Circle));
            slot.RaycastTarget = false;
            if (s == 0) screw = SlotScrew(slot.Node);
        }
        var play = PillButton(root, "Play", new Vector2(150, -825), new Vector2(420, 150), Go, "Play", art);

        var demo = new Demo
        {
            Canvas = canvas,
            Status = status,
            List = list,
            ListContent = content,
            CellPool = pool,
            Cells = cells,
            PlayButton = play,
            ZoomSlider = slider,
            SoundSwitch = soundSwitch,
            LinkText = links,
            SlotScrew = screw!,
        };
        // From here on the row callbacks can reach the Demo.
        demoRef[0] = demo;

        play.OnClick.AddListener(() =>
        {
            demo.Plays++;
            // The invariant culture fixes the grouping sign, so 1234 plays show as "1,234" on any
            // system language.
            plays.Text = demo.Plays.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            status.Text = "Play!";
            demo.SlotScrew.Node.GetComponent<Spinner>()?.Spin();
        });
        back.Node.AddComponent<UIButton>().OnClick.AddListener(() =>
        {
            list.VerticalNormalizedPosition = 1;
            status.Text = "Back to the top";
        });
        // PillButton adds the press effect itself; this button is put together from Shadowed and a
        // UIButton, so it has to ask for it.
        DemoPress.AddTo(back.Node);
        slider.OnValueChanged.AddListener(v =>
        {
            float fov = GameConst.GetFieldOfView(v);
            camera.FieldOfView = fov;
            zoomValue.Text = fov.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "°";
            status.Text = "Zoom " + zoomValue.Text;
        });
        soundSwitch.OnValueChanged.AddListener(on => status.Text = on ? "Sound on" : "Sound off");
        // Clicked is a plain delegate and not a listener list, so assigning it replaces any
        // earlier handler. Any id without "privacy" in it is reported as the terms, so a third
        // link would need its own case here.
        linkClicks.Clicked = id =>
        {
            demo.LastLink = id;
            status.Text = id.Contains("privacy", StringComparison.Ordinal) ? "Opened the privacy policy" : "Opened the terms of service";
        };
        return demo;
    }

    /// <summary>
    /// Goes through every row, not just the old choice, so exactly one stays highlighted however
    /// often rows are picked. Index counts from zero: row 0 reports "Level 1 chosen".
    /// </summary>
    private static void OnCellPlay(Demo demo, DemoCell cell)
    {
        demo.Status.Text = $"Level {cell.Index + 1} chosen";
        foreach (var c in demo.Cells) c.SetChosen(c == cell);
    }

    // ---- building blocks -----------------------------------------------------------------

    internal static UIRect Rect(Node parent, string name, Vector2 size, Vector2 at)
    {
        var r = UIRect.Of(new Node(name, parent));
        r.SizeDelta = size;
        r.AnchoredPosition = at;
        return r;
    }

    internal static UIImage Image(Node parent, string name, Vector2 size, Vector2 at, Color color, Sprite? sprite)
    {
        var r = Rect(parent, name, size, at);
        var image = r.Node.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color;
        // A sprite with a border is sliced so its corners keep their shape at any size. A null
        // sprite fails the pattern and leaves the image type alone.
        if (sprite is { HasBorder: true }) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A sliced picture with a soft shadow under it (the shadow is a sibling drawn first).</summary>
    internal static UIImage Shadowed(Node parent, string name, Vector2 size, Vector2 at, Color color, Sprite sprite)
    {
        // The shadow reaches 35 units past the picture on each side and hangs 14 lower: the title
        // pill of 440 × 124 at y = -70 gets a shadow of 510 × 194 at y = -84. It is a separate
        // node, so moving, scaling or hiding the returned picture does not affect it.
        var shadow = Image(parent, name + "Shadow", size + new Vector2(70, 70), at + new Vector2(0, -14), new Color(0.15f, 0.25f, 0.35f, 0.28f), BuiltinSprites.Atlas.Get(BuiltinSprites.Shadow));
        shadow.RaycastTarget = false;
        return Image(parent, name, size, at, color, sprite);
    }

    /// <summary>
    /// The label fills its parent by default. Callers that want a fixed box either call SetSize or
    /// first bring both anchors to the middle, as RowLabel does. It ignores the pointer, so a press
    /// on the text goes to the button behind it.
    /// </summary>
    internal static UIText Label(Node parent, string text, float size, Color color, bool bold)
    {
        var node = new Node("Text", parent);
        var r = UIRect.Of(node);
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.SizeDelta = Vector2.Zero;
        var t = node.AddComponent<UIText>();
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Text = text;
        t.RaycastTarget = false;
        return t;
    }

    private static UIText RowLabel(Node parent, string text, float y)
    {
        var t = Label(parent, text, 50, Slate, bold: true);
        t.Alignment = TextAnchor.MiddleLeft;
        t.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        t.Rect.SizeDelta = new Vector2(300, 90);
        t.Rect.AnchoredPosition = new Vector2(-280, y);
        return t;
    }

    internal static UIButton PillButton(Node parent, string name, Vector2 at, Vector2 size, Color color, string text, SpriteAtlas art)
    {
        var face = Shadowed(parent, name, size, at, color, BuiltinSprites.Atlas.Get(BuiltinSprites.Pill)!);
        var b = face.Node.AddComponent<UIButton>();
        // The with expression changes two states and keeps the rest of the button's colours.
        b.Colors = b.Colors with { Pressed = new Color(0.9f, 0.9f, 0.9f), Highlighted = Color.White };
        if (text.Length > 0)
        {
            // The letters are half the button's height, so a button 150 high gets size 75. An
            // empty text makes no label at all.
            var t = Label(face.Node, text, size.Y * 0.5f, Color.White, bold: true);
            t.OutlineWidth = 3;
            t.OutlineColor = color.Shade(0.55f);
            t.Rect.AnchoredPosition = new Vector2(0, 6);
        }
        DemoPress.AddTo(face.Node);
        return b;
    }

    /// <summary>
    /// Only the clear outer row takes the pointer, so a drag can begin beside the thin track or the
    /// knob. Fill and handle share an area stretched over the track, which is 60 narrower than the
    /// row: 380 of 440 here.
    /// </summary>
    private static UISlider Slider(Node parent, Vector2 at, Vector2 size, SpriteAtlas art)
    {
        var hit = Rect(parent, "ZoomSlider", size, at);
        var catcher = hit.Node.AddComponent<UIImage>();
        catcher.Color = Color.Clear; // the whole row takes the pointer
        var track = Image(hit.Node, "Track", new Vector2(size.X - 60, 32), Vector2.Zero, Color.Hex("#DDE3EC"), art.Get(UiDemoArt.Bar));
        track.RaycastTarget = false;
        var fillArea = Rect(track.Node, "FillArea", Vector2.Zero, Vector2.Zero);
        fillArea.SetAnchors(Vector2.Zero, Vector2.One);
        var fill = Image(fillArea.Node, "Fill", Vector2.Zero, Vector2.Zero, Accent, art.Get(UiDemoArt.Bar));
        fill.Rect.SetAnchors(Vector2.Zero, Vector2.One);
        fill.RaycastTarget = false;
        var handle = Image(fillArea.Node, "Handle", new Vector2(84, 84), Vector2.Zero, Color.White, art.Get(UiDemoArt.Knob));
        handle.RaycastTarget = false;
        var slider = hit.Node.AddComponent<UISlider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        return slider;
    }

    private static UIToggle Switch(Node parent, Vector2 at, SpriteAtlas art)
    {
        var track = Image(parent, "SoundSwitch", new Vector2(190, 100), at, Go, BuiltinSprites.Atlas.Get(BuiltinSprites.Pill));
        var knob = Image(track.Node, "Knob", new Vector2(84, 84), new Vector2(45, 4), Color.White, art.Get(UiDemoArt.Knob));
        knob.RaycastTarget = false;
        var toggle = track.Node.AddComponent<UIToggle>();
        toggle.SetIsOnWithoutNotify(true);
        // SwitchSlide writes the track's colour every frame, so the toggle's own colour change is
        // turned off. The knob at x = 45, the green track and the silent "on" above agree with one
        // another, so nothing slides when the screen opens.
        toggle.Transition = SelectableTransition.None;
        var slide = track.Node.AddComponent<SwitchSlide>();
        slide.Knob = knob.Rect;
        slide.Track = track;
        slide.Toggle = toggle;
        return toggle;
    }

    private static MeshRenderer SlotScrew(Node slot)
    {
        // Head toward the camera (the screw's axis is +y), in UI units.
        // Turned a little about its axis, as a driver would leave the slot.
        var face = Engine.Rotation.Euler(-90, 0, 0);
        var spin = Engine.Rotation.AngleAxis(40, Vector3.UnitY);
        // The spin is the right-hand factor, so it acts about the screw's own axis before the head
        // is tipped towards the viewer. Swapping the factors would turn the tipped screw about the
        // upright axis instead.
        var node = new Node("Screw", slot) { LocalRotation = face * spin, LocalScale = new Vector3(66) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = PieceTemplates.ScrewMesh;
        r.SharedMaterials = FinderTemplates.ScrewPair(0);
        node.AddComponent<Spinner>();
        return r;
    }

    // ---- small behaviours of the demo ------------------------------------------------------

    /// <summary>Shrinks a control a little while pressed, so a press is felt.</summary>
    internal sealed class DemoPress : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// The scale Update moves towards: 1 at rest, 0.94 while held.
        /// </summary>
        private float m_Target = 1f;

        public static void AddTo(Node node) => node.AddComponent<DemoPress>();

        public void OnPointerDown(PointerData data) => m_Target = 0.94f;

        public void OnPointerUp(PointerData data) => m_Target = 1f;

        protected override void Update()
        {
            float s = Node.LocalScale.X;
            if (MathF.Abs(s - m_Target) < 0.001f) return;
            // The exponential closes the same share of the gap in the same time at any frame rate.
            // At 1/60 s it is 1 - e^-0.5, about 0.39, so the first frame of a press goes from 1 to
            // about 0.976. Unscaled time keeps it independent of the game's time scale.
            float k = 1f - MathF.Exp(-Node.Runtime.Time.UnscaledDeltaTime * 30f);
            Node.LocalScale = new Vector3(s + (m_Target - s) * k);
        }
    }

    /// <summary>Slides the switch's knob to its side in 0.2 s and colours the track.</summary>
    internal sealed class SwitchSlide : Component
    {
        public UIRect? Knob;
        public UIImage? Track;
        public UIToggle? Toggle;

        protected override void Update()
        {
            // The three references are assigned after the component is added, so nothing happens
            // until all are present.
            if (Knob == null || Toggle == null || Track == null) return;
            float target = Toggle.IsOn ? 45f : -45f;
            var p = Knob.AnchoredPosition;
            float step = 90f / 0.2f * Node.Runtime.Time.UnscaledDeltaTime;
            // The knob moves 450 units a second, 7.5 in a frame of 1/60 s, and crosses its 90
            // units in 0.2 s. When less than a step remains it takes the target itself, so it
            // cannot overshoot and tremble.
            p.X = MathF.Abs(target - p.X) <= step ? target : p.X + MathF.Sign(target - p.X) * step;
            Knob.AnchoredPosition = p;
            // The colour follows the knob's place and not the toggle's state: grey at -45, halfway
            // at 0, green at 45.
            Track.Color = Color.Lerp(Color.Hex("#B9C1CC"), Go, (p.X + 45f) / 90f);
        }
    }

    /// <summary>Turns the screw once round its axis when asked, easing out.</summary>
    internal sealed class Spinner : Component
    {
        /// <summary>
        /// The share of the turn's time still to run, from 1 down to 0; at 0 the screw rests.
        /// </summary>
        private float m_Left;

        /// <summary>
        /// A call during a turn starts a new full turn from the angle reached so far.
        /// </summary>
        public void Spin() => m_Left = 1f;

        protected override void Update()
        {
            if (m_Left <= 0) return;
            float dt = Node.Runtime.Time.DeltaTime;
            float before = m_Left;
            m_Left = MathF.Max(0, m_Left - dt / 0.6f);
            // Each frame adds only the difference between two eased positions, so the steps of an
            // undisturbed turn sum to 360° whatever the frame times. After 0.3 s of the 0.6 s,
            // Ease(0.5) = 0.75, so 270° are done and the second half brings the last 90°.
            float turned = (Ease(1 - m_Left) - Ease(1 - before)) * 360f;
            Node.Rotate(Vector3.UnitY, turned);
        }

        private static float Ease(float t) => 1 - (1 - t) * (1 - t);
    }

    /// <summary>Tells which link of its text a click landed on.</summary>
    internal sealed class LinkClicks : Component, IPointerClickHandler
    {
        public Action<string>? Clicked;

        public void OnPointerClick(PointerData data)
        {
            var text = GetComponent<UIText>();
            var id = text?.FindLinkId(data.Position, data.EventCamera);
            // A click on plain words gives no id, and neither does a node without a text, so
            // Clicked is raised for real links only.
            if (id != null) Clicked?.Invoke(id);
        }
    }
}

/// <summary>One row of the demo's list: a numbered badge, a name and a play button.</summary>
public sealed class DemoCell : Component
{
    private UIText? m_Number;
    private UIText? m_Name;
    private UIImage? m_Badge;
    private UIImage? m_Face;
    private UIButton? m_Button;
    /// <summary>
    /// Replaced by each Show; the button's single listener looks it up at the moment of the click.
    /// </summary>
    private Action? m_OnPlay;

    /// <summary>
    /// Is -1 until the first Show.
    /// </summary>
    public int Index { get; private set; } = -1;
    public UIButton? Button => m_Button;

    /// <summary>
    /// Makes an empty row and fills in the fields that Show and SetChosen use without a null check,
    /// so rows must be created here and not by adding the component directly.
    /// </summary>
    internal static DemoCell Make(Node parent, SpriteAtlas art)
    {
        var face = UiDemoScene.Image(parent, "Cell", new Vector2(860, 132), Vector2.Zero, Color.White, art.Get(UiDemoArt.Row));
        var cell = face.Node.AddComponent<DemoCell>();
        cell.m_Face = face;
        cell.m_Badge = UiDemoScene.Image(face.Node, "Badge", new Vector2(92, 92), new Vector2(-350, 4), Color.White, BuiltinSprites.Atlas.Get(BuiltinSprites.Circle));
        cell.m_Badge.RaycastTarget = false;
        cell.m_Number = UiDemoScene.Label(cell.m_Badge.Node, "", 40, Color.White, bold: true);
        cell.m_Name = UiDemoScene.Label(face.Node, "", 48, Color.Hex("#2E3440"), bold: false);
        cell.m_Name.Alignment = TextAnchor.MiddleLeft;
        cell.m_Name.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        cell.m_Name.Rect.SizeDelta = new Vector2(420, 90);
        cell.m_Name.Rect.AnchoredPosition = new Vector2(-60, 4);
        cell.m_Button = UiDemoScene.PillButton(face.Node, "Go", new Vector2(300, 6), new Vector2(200, 104), Color.Hex("#2FBF71"), "Go", art);
        // The listener is added once per row and calls whatever action is current, so showing a
        // row again swaps the action without stacking up listeners.
        cell.m_Button.OnClick.AddListener(() => cell.m_OnPlay?.Invoke());
        return cell;
    }

    public void Show(int index, Action onPlay)
    {
        Index = index;
        m_OnPlay = onPlay;
        Node.Name = $"Cell{index}";
        m_Number!.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_Name!.Text = $"Level {index + 1}";
        // The badge colours repeat after eleven rows, so index 11 looks like index 0. The index
        // must not be negative, as the remainder would be too.
        m_Badge!.Color = DemoScene.ScrewColors[index % 11];
        // A reused row would otherwise keep the highlight of its earlier entry.
        SetChosen(false);
    }

    public void SetChosen(bool chosen) => m_Face!.Color = chosen ? Color.Hex("#FFF4D6") : Color.White;
}

/// <summary>The demo's pictures, drawn in code.</summary>
internal static class UiDemoArt
{
    public const string Card = "card";
    public const string Row = "row";
    public const string Well = "well";
    public const string Tile = "tile";
    public const string Knob = "knob";
    public const string Coin = "coin";
    public const string Bar = "bar";

    /// <summary>
    /// Drawn on first access and shared from then on, as is the gradient.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> s_Atlas = new(Build);
    private static readonly Lazy<Sprite> s_Gradient = new(BuildGradient);

    public static SpriteAtlas Atlas => s_Atlas.Value;

    /// <summary>The home background: sky blue at the top to pale mint at the bottom.</summary>
    public static Sprite Gradient => s_Gradient.Value;

    private static SpriteAtlas Build()
    {
        var b = new SpriteAtlas.Builder("ui-demo");
        var edge = new Color(0.8f, 0.83f, 0.88f);

        // A chunky card: white face over a darker bottom edge.
        var card = new PixelCanvas(128, 128);
        card.Fill(PixelCanvas.RoundedRect(0, 0, 128, 128, 44), edge);
        card.Fill(PixelCanvas.RoundedRect(0, 0, 128, 118, 44), Color.White);
        // The border is wider than the corner radius of 44, so slicing never stretches a curve.
        // The second number is 2 larger on the side of the darker lower edge; the well below has
        // its extra 2 in the fourth number, since its rim is at the top.
        b.Add(Card, card, new Vector4(50, 52, 50, 50));

        var row = new PixelCanvas(96, 96);
        row.Fill(PixelCanvas.RoundedRect(0, 0, 96, 96, 30), new Color(0.86f, 0.88f, 0.92f));
        row.Fill(PixelCanvas.RoundedRect(0, 0, 96, 88, 30), Color.White);
        b.Add(Row, row, new Vector4(36, 38, 36, 36));

        // A sunken well for the list: a darker rim at the top (the shadow of the card's face).
        var well = new PixelCanvas(96, 96);
        well.Fill(PixelCanvas.RoundedRect(0, 0, 96, 96, 30), new Color(0.84f, 0.86f, 0.9f));
        well.Fill(PixelCanvas.RoundedRect(0, 6, 96, 90, 30), Color.White);
        b.Add(Well, well, new Vector4(36, 36, 36, 38));

        var tile = new PixelCanvas(128, 128);
        // The tile is painted in white and grey so that the image's colour can tint it: the grey
        // edge comes out as a darker shade of the same colour.
        tile.Fill(PixelCanvas.RoundedRect(0, 0, 128, 128, 34), new Color(0.72f, 0.72f, 0.72f));
        tile.Fill(PixelCanvas.RoundedRect(0, 0, 128, 116, 34), Color.White);
        tile.Fill(PixelCanvas.RoundedRect(12, 12, 104, 38, 18), new Color(1, 1, 1, 0.3f));
        b.Add(Tile, tile, new Vector4(44, 46, 44, 44));

        var knob = new PixelCanvas(96, 96);
        knob.Shadow(PixelCanvas.Circle(48, 50, 38), new Color(0, 0, 0, 0.35f), 6);
        knob.Fill(PixelCanvas.Circle(48, 46, 38), new Color(0.9f, 0.92f, 0.95f));
        knob.Fill(PixelCanvas.Circle(48, 44, 35), Color.White);
        // Knob and coin are added without a border, so Image does not slice them and they scale as
        // a whole.
        b.Add(Knob, knob);

        // A gold coin with a rim and a shine.
        var coin = new PixelCanvas(96, 96);
        coin.Fill(PixelCanvas.Circle(48, 48, 44), Color.Hex("#E0A21B"));
        coin.Fill(PixelCanvas.Circle(48, 46, 36), Color.Hex("#FFC83D"));
        coin.Fill(PixelCanvas.Ring(48, 46, 28, 4), Color.Hex("#F0B12A"));
        coin.Fill(PixelCanvas.Capsule(new Vector2(34, 32), new Vector2(44, 24), 7), new Color(1, 1, 1, 0.7f));
        b.Add(Coin, coin);

        var bar = new PixelCanvas(64, 32);
        bar.Fill(PixelCanvas.RoundedRect(0, 0, 64, 32, 16), Color.White);
        // A border of 16 is half the bar's height, which leaves the round ends untouched and only
        // the middle 32 pixels of its width to stretch.
        b.Add(Bar, bar, new Vector4(16));

        return b.Build();
    }

    private static Sprite BuildGradient()
    {
        var texture = new Texture2D(2, 256, "HomeBackground");
        var top = Color.Hex("#BFE3FF");
        var bottom = Color.Hex("#DDF5E6");
        for (int y = 0; y < 256; y++)
        {
            // Dividing by 255, the last row's number, makes row 0 exactly the top colour and row
            // 255 exactly the bottom one. Both columns get the same colour, so stretching the
            // picture sideways shows no change.
            var c = Color.Lerp(top, bottom, y / 255f).ToColor32();
            texture.SetPixel(0, y, c);
            texture.SetPixel(1, y, c);
        }
        texture.Apply();
        return new Sprite("HomeBackground", texture, new PixelRect(0, 0, 2, 256));
    }
}
