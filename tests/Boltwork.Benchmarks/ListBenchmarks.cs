using System.Numerics;
using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// A recycling list of 1,000 entries (the circular list as a 3-column grid, or the vertical loop
/// list as rows), each cell a picture with a number, scrolled a fixed step each frame down and
/// back. Goals: no allocation per frame once a pass down and back has been made (every cell
/// and every cell's name exists by then), no cell made after it, and a frame's refresh of
/// 1,000 records well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class ListBenchmarks
{
    private const string TemplatePath = "Bench/Lists/Cell";
    private const float Step = 61f, Span = 8000f;

    [Params("circular", "loop")]
    public string Kind { get; set; } = "circular";

    private HeadlessHost m_Host = null!;
    private UIRect m_Content = null!;
    private float m_Direction = 1;
    private string[] m_Numbers = null!;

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
        m_Numbers = Enumerable.Range(1, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        bool grid = Kind == "circular";
        var size = grid ? new Vector2(292, 220) : new Vector2(900, 150);
        m_Host.Runtime.Templates.Register(TemplatePath, node =>
        {
            node.AddComponent<UIImage>().Rect.SizeDelta = size;
            var label = new Node("Text", node);
            UIRect.Of(label).SizeDelta = size;
            label.AddComponent<UIText>().FontSize = 64;
        });
        var viewport = UIRect.Of(new Node("Viewport", root));
        viewport.SizeDelta = new Vector2(948, 1300);
        viewport.Node.AddComponent<UIImage>();
        viewport.Node.AddComponent<UIRectMask>();
        m_Content = UIRect.Of(new Node("Content", viewport.Node));
        m_Content.SizeDelta = viewport.SizeDelta;
        if (grid)
        {
            var view = viewport.Node.AddComponent<UIScrollView>();
            view.Horizontal = false;
            view.Content = m_Content;
            var list = viewport.Node.AddComponent<CircularScrollRect>();
            list.m_CellObject = m_Host.Runtime.Templates.Instantiate(TemplatePath, m_Content.Node);
            list.m_Row = 3;
            list.m_Spacing = 36;
            list.Top = list.Bottom = 36;
            list.Init((cell, i) => Fill(cell, i), null);
            list.ShowList(1000, 0);
        }
        else
        {
            var list = viewport.Node.AddComponent<VerticalLoopScrollRect>();
            list.Horizontal = false;
            list.Content = m_Content;
            list.m_CellTemplate = UIRect.Of(m_Host.Runtime.Templates.Instantiate(TemplatePath, viewport.Node)!);
            list.m_Spacing = 18;
            list.m_Top = list.m_Bottom = list.m_Left = list.m_Right = 24;
            list.Init(null, (cell, pos, data) => Fill(cell.Node, data), null, null);
            list.ShowList(1000, 0);
        }
        // Steady state: two passes down and back, so every cell, name and glyph exists.
        for (int pass = 0; pass < 2; pass++)
        {
            do Frame(); while (m_Direction > 0);
            do Frame(); while (m_Direction < 0);
        }
    }

    private void Fill(Node cell, int index) => cell.GetComponentInChildren<UIText>()!.Text = m_Numbers[index];

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    /// <summary>One frame: the content a step further, the scroll view's change, the refresh pass of every record.</summary>
    [Benchmark]
    public void ScrollFrame() => Frame();

    private void Frame()
    {
        var p = m_Content.AnchoredPosition;
        float end = MathF.Min(Span, MathF.Max(0, m_Content.Height - 1300));
        float y = p.Y + Step * m_Direction;
        if (y >= end) { y = end; m_Direction = -1; }
        else if (y <= 0) { y = 0; m_Direction = 1; }
        m_Content.AnchoredPosition = new Vector2(p.X, y);
        m_Host.Step(1f / 60f);
    }
}
