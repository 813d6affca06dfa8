using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Lists;

/// <summary>
/// A headless run at 1080 × 1920 with a main camera and one hit-tested canvas, and builders for
/// the recycling lists: a viewport with its scroll view, a content, and a cell template made
/// from a registered template (so the lists can copy it). Tests drag where the player would.
/// </summary>
public sealed class ListScene : IDisposable
{
    public const string CellTemplate = "Tests/Lists/Cell";

    public ListScene()
    {
        Host = new HeadlessHost();
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) };
        Camera = camNode.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<UIScaler>().MatchWidthOrHeight = 1f;
        Canvas = canvasNode.AddComponent<UICanvas>();
        Canvas.SortingLayerName = SortingLayers.UI;
        canvasNode.AddComponent<UIHitTester>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public UICanvas Canvas { get; }
    public CapturingLogSink Log => Host.Log;

    /// <summary>Registers the cell template of that size (a rectangle with an image) and builds one under <paramref name="parent"/>.</summary>
    public Node Template(Node parent, Vector2 size, string path = CellTemplate)
    {
        Host.Runtime.Templates.Register(path, root =>
        {
            root.AddComponent<UIRect>().SizeDelta = size;
            root.AddComponent<UIImage>();
        });
        return Host.Runtime.Templates.Instantiate(path, parent)!;
    }

    /// <summary>A viewport of <paramref name="size"/> (an image, so it takes the pointer) with a scroll view of type T and a content.</summary>
    public (T view, UIRect content) View<T>(Vector2 size, bool vertical = true, string name = "List", Node? parent = null) where T : UIScrollView, new()
    {
        var viewport = new Node(name, parent ?? Canvas.Node);
        var rect = viewport.AddComponent<UIRect>();
        rect.SizeDelta = size;
        viewport.AddComponent<UIImage>();
        var view = viewport.AddComponent<T>();
        view.Horizontal = !vertical;
        view.Vertical = vertical;
        var content = new Node("Content", viewport).AddComponent<UIRect>();
        content.SizeDelta = size;
        view.Content = content;
        return (view, content);
    }

    /// <summary>A circular list beside a plain scroll view, with its template, not yet set up.</summary>
    public CircularScrollRect Circular(Vector2 listSize, Vector2 cellSize, bool vertical = true, int row = 1, float spacing = 0, float top = 0, float bottom = 0)
        => Circular<CircularScrollRect>(listSize, cellSize, vertical, row, spacing, top, bottom);

    public T Circular<T>(Vector2 listSize, Vector2 cellSize, bool vertical = true, int row = 1, float spacing = 0, float top = 0, float bottom = 0)
        where T : CircularScrollRect, new()
    {
        var (view, content) = View<UIScrollView>(listSize, vertical);
        var list = view.Node.AddComponent<T>();
        list.m_CellObject = Template(content.Node, cellSize);
        list.m_Direction = vertical ? CircularScrollRect.e_Direction.Vertical : CircularScrollRect.e_Direction.Horizontal;
        list.m_Row = row;
        list.m_Spacing = spacing;
        list.Top = top;
        list.Bottom = bottom;
        return list;
    }

    /// <summary>A vertical loop list with its template (not yet set up): a viewport of that size, cells of that size.</summary>
    public VerticalLoopScrollRect Loop(Vector2 viewport, Vector2 cell, int column = 1, float spacing = 0, bool isUp = false)
    {
        var (list, content) = View<VerticalLoopScrollRect>(viewport);
        list.m_CellTemplate = UIRect.Of(Template(list.Node, cell));
        list.m_Column = column;
        list.m_Spacing = spacing;
        list.m_IsUp = isUp;
        return list;
    }

    public Vector2 PointOf(Component c, float fx = 0.5f, float fy = 0.5f)
        => UIRect.Of(c.Node).ScreenPointAt(new Vector2(fx, fy), Camera);

    /// <summary>Screen pixels per UI unit (the canvas is the reference height on the screen's height).</summary>
    public float PixelsPerUnit => Host.Runtime.Screen.Height / 1920f;

    public void Seconds(double s) => Host.StepSeconds(s, 1f / 60f);

    public void Dispose() => Host.Dispose();
}
