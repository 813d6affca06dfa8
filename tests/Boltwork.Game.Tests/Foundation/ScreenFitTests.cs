/*
 * Checks the components that fit a UI to the screen: the adapter that configures the scaler, the
 * aspect ratio fitter, the canvas helpers on a rectangle and the height sum over a vertical
 * layout. The Screen helper builds a host with a main camera and a full canvas, then steps once so
 * that layout has run before a test reads sizes. Tests that add nodes step again for the same
 * reason. The caller owns the returned host and disposes it.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class ScreenFitTests
{
    private static (HeadlessHost Host, UICanvas Canvas) Screen(int w, int h)
    {
        var host = new HeadlessHost();
        host.Runtime.Screen.SetSize(w, h);
        // Set before the adapter component exists, because the UI size is read once; the runtime's
        // own screen above must be given the same size.
        ScreenAdapter.SetScreen(ScreenAdapter.ScreenMetrics.Full(w, h));
        var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = GameConst.FieldOfView_Default;
        var node = new Node("Canvas");
        node.AddComponent<UIScaler>();
        node.AddComponent<ScreenAdapter>();
        var canvas = node.AddComponent<UICanvas>();
        node.AddComponent<UIHitTester>();
        host.Step();
        return (host, canvas);
    }

    [Theory]
    [InlineData(1080, 2400, 0f, 1080, 2400)]
    [InlineData(1536, 2048, 1f, 1440, 1920)]
    public void TheAdapterSetsTheScalingSoTheCanvasIsTheUISize(int w, int h, float match, float uiW, float uiH)
    {
        var (host, canvas) = Screen(w, h);
        using var _ = host;
        Assert.Equal(match, canvas.GetComponent<UIScaler>()!.MatchWidthOrHeight);
        Assert.Equal(new Vector2(uiW, uiH), canvas.Size);
        Assert.Equal(ScreenAdapter.GetUISize(), canvas.Size);
        // The canvas stands where the screen maths says the UI plane is.
        Assert.Equal(1f / ScreenAdapter.GetUIRatio(), canvas.Node.LossyScale.Y, 5);
    }

    /// <summary>
    /// The factor is the larger of width / 1080 and height / 1920 in screen pixels, capped at 1.5
    /// by default. 1440 × 1920 gives 1.333 against 1; 2160 × 3840 gives 2, cut to 1.5; 1080 × 2400
    /// gives 1 against 1.25.
    /// </summary>
    [Theory]
    [InlineData(1440, 1920, 1440f / 1080f)]
    [InlineData(2160, 3840, 1.5f)]
    [InlineData(1080, 2400, 1.25f)]
    public void TheFitterScalesToTheScreenUpToItsCap(int w, int h, float expected)
    {
        var (host, canvas) = Screen(w, h);
        using var _ = host;
        var badge = new Node("Badge", canvas.Node);
        UIRect.Of(badge).SizeDelta = new Vector2(300, 300);
        badge.AddComponent<UIAspectRatioFitter>();
        host.Step();
        Assert.Equal(expected, badge.LocalScale.X, 3);
        // Depth is scaled too, so the scale stays uniform.
        Assert.Equal(badge.LocalScale.X, badge.LocalScale.Z);
    }

    [Fact]
    public void TheFitterFollowsItsRectangleAndSaysSoWithoutACanvas()
    {
        var (host, canvas) = Screen(1440, 1920);
        using var _ = host;
        var panel = new Node("Panel", canvas.Node);
        var rect = UIRect.Of(panel);
        var target = new Node("Target", panel);
        var fitter = panel.AddComponent<UIAspectRatioFitter>();
        // The fitter sits on the panel but scales another node, so the two roles can be checked
        // apart.
        fitter.targetRect = UIRect.Of(target);
        // This screen would give 1440 / 1080 = 1.333, so the lower cap decides.
        fitter.maxScaleFactor = 1.2f;
        host.Step();
        Assert.Equal(1.2f, target.LocalScale.X, 3);
        target.LocalScale = Vector3.One;
        // Resizing the fitter's own rectangle reapplies the scale at once, with no step in
        // between; the target had just been put back to 1.
        rect.SizeDelta = new Vector2(10, 10);
        Assert.Equal(1.2f, target.LocalScale.X, 3);

        var loose = new Node("Loose");
        loose.AddComponent<UIAspectRatioFitter>();
        host.Step();
        Assert.Contains(host.Log.Of(LogLevel.Error), l => l == "Canvas not found!");
        // With no canvas above it the fitter logs an error and leaves the scale as it was.
        Assert.Equal(Vector3.One, loose.LocalScale);
    }

    [Fact]
    public void CanvasHelpersLiftAnElementAndPutItBack()
    {
        var (host, canvas) = Screen(1080, 1920);
        using var _ = host;
        var tab = new Node("Tab", canvas.Node);
        var rect = UIRect.Of(tab);
        tab.AddComponent<UIImage>();
        // Answers false when there is no canvas to remove.
        Assert.False(rect.RemoveCanvas());

        var own = rect.AddCanvas(SortingLayers.UI, 22, true);
        Assert.True(own.OverrideSorting);
        Assert.Equal((SortingLayers.UI, 22), (own.SortingLayerName, own.SortingOrder));
        // The last argument asks for a hit tester, so the lifted element can still take taps on
        // its own canvas.
        Assert.NotNull(tab.GetComponent<UIHitTester>());
        rect.AddCanvas(SortingLayers.Dialog, 10, false);
        // A second call updates the canvas already there, and passing false takes the hit tester
        // away again.
        Assert.Same(own, tab.GetComponent<UICanvas>());
        Assert.Null(tab.GetComponent<UIHitTester>());
        rect.SetCanvasLayer(SortingLayers.UI, 3);
        Assert.Equal(3, own.SortingOrder);
        Assert.True(rect.RemoveCanvas());
        Assert.Null(tab.GetComponent<UICanvas>());
        rect.SetCanvasLayer(SortingLayers.UI, 5); // no canvas: nothing

        tab.SafeSetActive(false);
        Assert.False(tab.ActiveSelf);
    }

    [Fact]
    public void TheSafeHeightSumsShownElementsAndColumns()
    {
        var (host, canvas) = Screen(1080, 1920);
        using var _ = host;
        var list = new Node("List", canvas.Node);
        UIRect.Of(list);
        var own = list.AddComponent<UIVerticalLayout>();
        own.Padding = new UIPadding(0, 0, 10, 20);
        own.Spacing = 5;
        // With height control and expansion off, the layout leaves each child the height set in
        // SizeDelta, so the sums below are exact.
        own.ChildControlHeight = own.ChildForceExpandHeight = false;
        UIRect.Of(new Node("A", list)).SizeDelta = new Vector2(10, 100);
        var hidden = new Node("Hidden", list);
        UIRect.Of(hidden).SizeDelta = new Vector2(10, 1000);
        // At 1000 high this child would stand out in any sum; inactive, it adds neither height nor
        // a gap.
        hidden.SetActive(false);
        var group = new Node("Group", list);
        UIRect.Of(group);
        var inner = group.AddComponent<UIVerticalLayout>();
        inner.Spacing = 8;
        inner.ChildControlHeight = inner.ChildForceExpandHeight = false;
        inner.Padding = new UIPadding(0, 0, 1, 2);
        UIRect.Of(new Node("B", group)).SizeDelta = new Vector2(10, 40);
        UIRect.Of(new Node("C", group)).SizeDelta = new Vector2(10, 60);
        host.Step();
        Assert.Equal(new[] { "A", "Group" }, list.GetActiveShowChilds().Select(r => r.Node.Name));
        // Padding 1 + 2, one gap of 8 between two children, then 40 + 60, which makes 111. The
        // group's own rectangle is given no height; its column is summed instead.
        float innerHeight = 1 + 2 + 8 * 1 + 40 + 60;
        Assert.Equal(100 + innerHeight, list.GetSafeHeight(false));
        // 100 + 111 gives 211; the list's padding of 30 and one gap of 5 between its two shown
        // children make 246. The flag affects only the outer list: the group's padding and gap
        // count in both cases.
        Assert.Equal(100 + innerHeight + 10 + 20 + 5, list.GetSafeHeight(true));
        // A disabled layout no longer places anything, so its padding and spacing are left out
        // even when asked for.
        own.Enabled = false;
        Assert.Equal(100 + innerHeight, list.GetSafeHeight(true));
    }
}
