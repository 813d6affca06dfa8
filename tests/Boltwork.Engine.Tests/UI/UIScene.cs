using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

/// <summary>
/// A headless run with a main camera and one root canvas scaled to 1080 × 1920 with a hit
/// tester, plus small builders for rectangles, images and buttons. Screen points come from
/// the elements themselves, so tests press where the player would.
/// </summary>
public sealed class UIScene : IDisposable
{
    public UIScene(int width = 1080, int height = 1920, float fov = 60f, float match = 1f)
    {
        Host = new HeadlessHost();
        Host.Runtime.Screen.SetSize(width, height);
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) };
        Camera = camNode.AddComponent<Camera>();
        Camera.FieldOfView = fov;
        var canvasNode = new Node("Canvas");
        Scaler = canvasNode.AddComponent<UIScaler>();
        Scaler.MatchWidthOrHeight = match;
        Canvas = canvasNode.AddComponent<UICanvas>();
        Canvas.SortingLayerName = SortingLayers.UI;
        canvasNode.AddComponent<UIHitTester>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public UICanvas Canvas { get; }
    public UIScaler Scaler { get; }
    public UIEventSystem Events => UIEventSystem.Current;
    public CapturingLogSink Log => Host.Log;

    /// <summary>A rectangle at the centre of its parent (anchors 0.5) with a size and an anchored position.</summary>
    public static UIRect Rect(string name, Node parent, Vector2 size, Vector2 at = default)
    {
        var node = new Node(name, parent);
        var r = node.AddComponent<UIRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = at;
        return r;
    }

    public static UIImage Image(string name, Node parent, Vector2 size, Vector2 at = default)
    {
        var r = Rect(name, parent, size, at);
        var image = r.Node.AddComponent<UIImage>();
        return image;
    }

    public static UIButton Button(string name, Node parent, Vector2 size, Vector2 at, Action onClick)
    {
        var image = Image(name, parent, size, at);
        var b = image.Node.AddComponent<UIButton>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The screen point of a rectangle's centre (or another point of it, 0..1).</summary>
    public Vector2 PointOf(UIRect rect, float fx = 0.5f, float fy = 0.5f) => rect.ScreenPointAt(new Vector2(fx, fy), Camera);

    public Vector2 PointOf(Component c, float fx = 0.5f, float fy = 0.5f) => PointOf(c.Node.GetComponent<UIRect>()!, fx, fy);

    public void Click(Component c) => Host.Tap(PointOf(c));

    public void Dispose() => Host.Dispose();
}
