/*
 * Checks that a canvas stays fitted to the camera's view and draws in the right order. A helper
 * scene supplies the host, camera and canvas; tests change the view or the screen size, step a
 * frame, and compare screen points, sizes or recorded draws. A step is needed after a camera
 * change, because the canvas follows during the frame.
 */
using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using static Boltwork.Engine.Tests.UI.RectLayoutTests;

namespace Boltwork.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The visible height at distance 10 grows with the field of view, so the canvas must be
    /// rescaled to cover the same pixels. At 61.92 degrees it is about 12 world units, or 160 UI
    /// units to each; the two other angles lie on either side.
    /// </summary>
    [Fact]
    public void TheCanvasFollowsTheFieldOfViewSoTheUIKeepsItsPixels()
    {
        using var ui = new UIScene(fov: 61.92f);
        var badge = UIScene.Rect("Badge", ui.Canvas.Node, new Vector2(120, 120), new Vector2(-400, 700));
        ui.Host.Step();
        var before = (ui.PointOf(badge, 0, 0), ui.PointOf(badge, 1, 1));
        // The badge sits away from the centre, so a wrong scale would shift its corners as well as
        // resize it.
        foreach (float fov in new[] { 46.32f, 70.32f })
        {
            ui.Camera.FieldOfView = fov;
            ui.Host.Step();
            // UI units per world unit at distance 10 is the UI height over 20 tan(fov / 2).
            float ratio = 1920f / (20f * MathF.Tan(fov * MathF.PI / 360f));
            Assert.Equal(1f / ratio, ui.Canvas.Node.LossyScale.X, 5);
            AssertNear(before.Item1, ui.PointOf(badge, 0, 0));
            AssertNear(before.Item2, ui.PointOf(badge, 1, 1));
        }
        // It stands 10 in front of the camera, facing it.
        AssertNear(ui.Camera.Node.Position + new Vector3(0, 0, 10), ui.Canvas.Node.Position);
    }

    /// <summary>
    /// The reference is 1080 by 1920. Match 0 keeps the width, so a 1080 by 2400 screen stays 2400
    /// high. Match 1 keeps the height: the same screen becomes 1080 * 1920 / 2400 = 864 wide, and
    /// 1536 by 2048 gives 1440.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 1080, 2400)]
    [InlineData(1080, 2400, 1f, 864, 1920)]
    [InlineData(1536, 2048, 1f, 1440, 1920)]
    [InlineData(540, 960, 1f, 1080, 1920)]
    public void TheScalerKeepsTheReferenceWidthOrHeight(int w, int h, float match, float uiW, float uiH)
    {
        using var ui = new UIScene(w, h, match: match);
        Assert.Equal(uiW, ui.Canvas.Size.X, 2);
        Assert.Equal(uiH, ui.Canvas.Size.Y, 2);
        // The whole screen is covered: the canvas's corners land on the screen's.
        AssertNear(Vector2.Zero, ui.PointOf(ui.Canvas.Rect, 0, 0), 0.1f);
        AssertNear(new Vector2(w, h), ui.PointOf(ui.Canvas.Rect, 1, 1), 0.1f);
    }

    /// <summary>
    /// The version is a cheap sign of a transform write. Idle frames must leave it alone, yet a
    /// camera move of one unit must still carry the canvas along in the next frame.
    /// </summary>
    [Fact]
    public void AnUnchangedFrameDoesNotMoveTheCanvas()
    {
        using var ui = new UIScene();
        int version = ui.Canvas.Node.TransformVersion;
        ui.Host.StepFrames(3);
        Assert.Equal(version, ui.Canvas.Node.TransformVersion);
        ui.Camera.Node.LocalPosition += new Vector3(1, 0, 0);
        ui.Host.Step();
        AssertNear(ui.Camera.Node.Position + new Vector3(0, 0, 10), ui.Canvas.Node.Position);
    }

    /// <summary>
    /// Each image has its own colour, so the recorded quads reveal the drawing order. Sibling order
    /// would give red, green, blue; the nested canvas on the dialog layer lifts green out of its
    /// parent's order and puts it last.
    /// </summary>
    [Fact]
    public void CanvasesDrawAtTheirSortingAndNestedOnesOverrideIt()
    {
        using var ui = new UIScene();
        // The cast needs the null backend to be current; it records the draws that are read below.
        var backend = (NullRenderBackend)RenderSystem.Current.Backend;
        var under = UIScene.Image("Under", ui.Canvas.Node, new Vector2(100, 100));
        under.Color = new Color(1, 0, 0);
        var lifted = UIScene.Image("Lifted", ui.Canvas.Node, new Vector2(100, 100));
        lifted.Color = new Color(0, 1, 0);
        var over = UIScene.Image("Over", ui.Canvas.Node, new Vector2(100, 100));
        over.Color = new Color(0, 0, 1);
        var nested = lifted.Node.AddComponent<UICanvas>();
        nested.OverrideSorting = true;
        nested.SortingLayerName = SortingLayers.Dialog;
        ui.Host.Step();
        RenderSystem.Current.Render(new FrameTarget(1080, 1920, Color.Black));
        var colours = backend.LastFrame.Where(d => d.Kind == "quads").Select(d => d.Color).ToArray();
        Assert.Equal(new[] { new Color(1, 0, 0), new Color(0, 0, 1), new Color(0, 1, 0) }, colours);
    }
}
