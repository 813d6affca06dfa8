using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Benchmarks;

/// <summary>
/// A screen of 300 widgets (100 grid cells, each a button with a picture, an icon and a label)
/// under a pointer that moves every frame. Goals: a frame's hit test and event dispatch well
/// under 1 ms, drawing's collection of the quads likewise, no allocation per frame in steady
/// state, and no layout work in a frame where nothing changed (a forced rebuild is measured
/// apart, for comparison).
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private HeadlessHost m_Host = null!;
    private UIRect m_Grid = null!;
    private UIText m_Label = null!;
    private int m_Frame;
    private readonly FrameTarget m_Target = new(1080, 1920, Color.Black);

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) };
        cam.AddComponent<Camera>().FieldOfView = 61.92f;
        var root = new Node("Canvas");
        root.AddComponent<UIScaler>().MatchWidthOrHeight = 1;
        root.AddComponent<UICanvas>().SortingLayerName = SortingLayers.UI;
        root.AddComponent<UIHitTester>();
        // A full-screen background under the cells, so every hit test sorts two answers.
        var bg = UIRect.Of(new Node("Background", root));
        bg.SetAnchors(Vector2.Zero, Vector2.One);
        bg.SizeDelta = Vector2.Zero;
        bg.Node.AddComponent<UIImage>();
        m_Grid = UIRect.Of(new Node("Grid", root));
        m_Grid.SizeDelta = new Vector2(1040, 1880);
        var grid = m_Grid.Node.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(190, 170);
        grid.Spacing = new Vector2(16, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        var sprite = BuiltinSprites.Atlas.Get(BuiltinSprites.Panel);
        for (int i = 0; i < 100; i++)
        {
            var cell = new Node($"Cell{i}", m_Grid.Node);
            UIRect.Of(cell);
            var face = cell.AddComponent<UIImage>();
            face.Sprite = sprite;
            face.Type = ImageType.Sliced;
            cell.AddComponent<UIButton>().OnClick.AddListener(() => { });
            var icon = new Node("Icon", cell);
            UIRect.Of(icon).SizeDelta = new Vector2(70, 70);
            icon.AddComponent<UIImage>().RaycastTarget = false;
            var label = new Node("Label", cell);
            UIRect.Of(label).SizeDelta = new Vector2(180, 50);
            m_Label = label.AddComponent<UIText>();
            m_Label.FontSize = 40;
            m_Label.Text = $"{i + 1}";
            m_Label.RaycastTarget = false;
        }
        // Steady state: everything laid out, every text set and every glyph in its atlas.
        for (int i = 0; i < 120; i++) Frame();
        RenderSystem.Current.Render(m_Target);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    private void Frame()
    {
        m_Frame++;
        float t = m_Frame / 60f;
        var p = new Vector2(540 + 480 * MathF.Sin(t * 1.3f), 960 + 860 * MathF.Sin(t * 0.7f));
        m_Host.Runtime.Input.Queue(new InputEvent(InputEventKind.PointerMove, p));
        m_Host.Step(1f / 60f);
    }

    /// <summary>One frame: canvas check, no layout, a hit test of 300 widgets, enter/exit, the controls' state.</summary>
    [Benchmark]
    public void FrameUnderAMovingPointer() => Frame();

    /// <summary>
    /// The draw of the screen: 300 widgets' quads collected and sorted. The headless backend
    /// keeps a copy of the frame's draws for tests: that copy is all this allocates (the frame
    /// bench with raylib measures 0 bytes a frame).
    /// </summary>
    [Benchmark]
    public void DrawTheScreen() => RenderSystem.Current.Render(m_Target);

    /// <summary>For comparison: the grid laid out again from scratch.</summary>
    [Benchmark]
    public void ForcedRelayoutOfTheGrid() => UILayoutRebuilder.ForceRebuild(m_Grid);
}
