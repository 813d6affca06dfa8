/*
 * Checks how 3D screws, interface rectangles, a mask and a dialog scrim cover one another when
 * drawn through the window backend. Draw builds one fixed scene on the window's thread, with
 * switches for lifting the flying screw and for adding the dialog, and returns a Picture holding
 * the pixels and the screen points worth reading. The tests call it with different switches and
 * compare colours at those points, which stay put because neither switch moves anything.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.Window;

/// <summary>3D under the UI, drawn through raylib and checked by pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class UIPixelTests
{
    /// <summary>
    /// The canvas scales by height, so 1920 canvas units on 480 pixels make one unit a quarter of a
    /// pixel.
    /// </summary>
    private const int W = 270, H = 480;
    private readonly WindowThread m_Window;

    public UIPixelTests(WindowThread window) { m_Window = window; }

    /// <summary>
    /// The points are worked out while the scene still exists, because they need its camera and
    /// rectangles; afterwards only these plain values remain. Like the screen, they count y from
    /// the bottom, and At flips it to the stored row order.
    /// </summary>
    private sealed record Picture(Color32[] Pixels, Vector2 Slot, Vector2 Panel, Vector2 Flying, Vector2 Masked)
    {
        public Color32 At(Vector2 p) => Pixels[(H - 1 - Math.Clamp((int)p.Y, 0, H - 1)) * W + Math.Clamp((int)p.X, 0, W - 1)];
    }

    private Picture Draw(bool lifted, bool dialog = false) => m_Window.Run(window =>
    {
        using var host = new HeadlessHost();
        RenderSystem.Current.Backend = window.Backend;
        host.Runtime.Screen.SetSize(W, H);
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20), LocalEulerAngles = new Vector3(10, 0, 0) };
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 61.92f;
        cam.BackgroundColor = Color.Black;
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<UIScaler>().MatchWidthOrHeight = 1;
        canvasNode.AddComponent<UICanvas>().SortingLayerName = SortingLayers.UI;

        // A white panel with a slot holding a red screw, head toward the camera.
        var panel = Image(canvasNode, "Panel", new Vector2(800, 600), Vector2.Zero, Color.White);
        var slot = Image(panel.Node, "Slot", new Vector2(120, 120), new Vector2(-200, 0), Color.Hex("#CCCCCC"));
        var screwMesh = ScrewMeshBuilder.Build();
        Screw(slot.Node, screwMesh, Color.Hex("#E5484D"), Vector3.Zero, 70);

        // A blue screw flying behind the interface, under a green badge.
        var flying = Screw(canvasNode, screwMesh, Color.Hex("#3E7BFA"), new Vector3(200, 0, 300), 120);
        var badge = Image(panel.Node, "Badge", new Vector2(200, 200), new Vector2(200, 0), Color.Hex("#00FF00"));
        if (lifted)
        {
            flying.SharedMaterial!.RenderQueue = 3000;
            var group = flying.Node.AddComponent<SortingGroup>();
            // The group joins the canvas's own sorting layer, and order 10 then places the screw
            // after the canvas's rectangles.
            group.SortingLayerName = SortingLayers.UI;
            group.SortingOrder = 10;
        }

        // A masked strip: its lower half lies outside the mask and is not drawn.
        var maskRect = UIRect.Of(new Node("Mask", canvasNode));
        maskRect.SizeDelta = new Vector2(600, 200);
        maskRect.AnchoredPosition = new Vector2(0, -500);
        maskRect.Node.AddComponent<UIRectMask>();
        // The mask spans y -600 to -400 and the strip -700 to -500. The sample a quarter up the
        // strip is at -650, outside the mask and also below the panel, so black is expected there.
        var strip = Image(maskRect.Node, "Strip", new Vector2(600, 200), new Vector2(0, -100), Color.Hex("#FFD23F"));

        if (dialog)
        {
            // A dialog's half-black scrim on its own canvas, on the interface's plane.
            var dialogNode = new Node("DialogCanvas");
            dialogNode.AddComponent<UIScaler>().MatchWidthOrHeight = 1;
            dialogNode.AddComponent<UICanvas>().SortingLayerName = SortingLayers.Dialog;
            Image(dialogNode, "Scrim", new Vector2(1080, 1920), Vector2.Zero, new Color(0, 0, 0, 0.5f));
        }

        // The step runs before both the render and the reading of screen points, so the two see
        // the same layout.
        host.Step();
        RenderSystem.Current.Render(new FrameTarget(W, H, Color.Black, Offscreen: true));
        var pixels = window.Backend.CaptureFrame(out int w, out int h)!;
        Assert.Equal((W, H), (w, h));
        // Off the head's cross slot, which runs along its middle lines.
        return new Picture(pixels, slot.Rect.ScreenPointAt(new Vector2(0.62f), cam), panel.Rect.ScreenPointAt(new Vector2(0.5f, 0.9f), cam),
            Offset(cam.WorldToScreenPoint(flying.Node.Position), 5), strip.Rect.ScreenPointAt(new Vector2(0.5f, 0.25f), cam));
    });

    /// <summary>
    /// Drops the depth and shifts the point diagonally, off both arms of the cross.
    /// </summary>
    private static Vector2 Offset(Vector3 screen, float by) => new(screen.X + by, screen.Y + by);

    private static UIImage Image(Node parent, string name, Vector2 size, Vector2 at, Color color)
    {
        var node = new Node(name, parent);
        var rect = UIRect.Of(node);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        var image = node.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// A material of its own lets Draw change the flying screw's render queue without lifting the
    /// one in the slot.
    /// </summary>
    private static MeshRenderer Screw(Node parent, Mesh mesh, Color color, Vector3 at, float scale)
    {
        var node = new Node("Screw", parent) { LocalPosition = at, LocalEulerAngles = new Vector3(-90, 0, 0), LocalScale = new Vector3(scale) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Shader.Lit, "Screw") { Color = color, Smoothness = 0.78f };
        return r;
    }

    [WindowFact]
    public void AScrewUnderARectangleDrawsInTheInterfaceAndALiftedOneDrawsAboveIt()
    {
        var plain = Draw(lifted: false);
        var slot = plain.At(plain.Slot);
        // Lighting changes the exact shade, so red only has to lead the other channels by 50; the
        // slot's grey or the panel's white would fail, their channels being equal.
        Assert.True(slot.R > 100 && slot.R > slot.G + 50 && slot.R > slot.B + 50, $"the slot shows the red screw, found {slot}");
        var panel = plain.At(plain.Panel);
        // Nine tenths up the panel is 240 above its middle, beyond the slot's 60 and the badge's
        // 100, so nothing else covers the white.
        Assert.True(panel.R > 240 && panel.G > 240 && panel.B > 240, $"the panel stays white, found {panel}");
        var covered = plain.At(plain.Flying);
        Assert.True(covered.G > 230 && covered.R < 40 && covered.B < 40, $"a screw behind the interface is covered, found {covered}");

        var lifted = Draw(lifted: true);
        var over = lifted.At(lifted.Flying);
        // The badge has no blue and full green, so it fails both of these limits.
        Assert.True(over.B > 110 && over.G < 200 && over.R < 120, $"the lifted screw draws over the badge, found {over}");
        var yellow = lifted.At(lifted.Masked);
        Assert.True(yellow.R < 20 && yellow.G < 20, $"the strip's half outside the mask is clipped, found {yellow}");
    }

    [WindowFact]
    public void ADialogsScrimDarkensAScrewStandingInFrontOfTheInterface()
    {
        var open = Draw(lifted: false);
        var plain = open.At(open.Slot);
        var dimmed = Draw(lifted: false, dialog: true);
        var screw = dimmed.At(dimmed.Slot);
        // The screw stands nearer the camera than the scrim's plane, so a depth test alone would
        // leave it bright; the dialog's layer has to win. Half-black over a colour leaves half of
        // each channel, so red is held to that within 12 both ways, green and blue only from
        // above.
        Assert.True(Math.Abs(screw.R - plain.R / 2) <= 12 && screw.G <= plain.G / 2 + 12 && screw.B <= plain.B / 2 + 12,
            $"the scrim halves the screw {plain}, found {screw}");
        var panel = dimmed.At(dimmed.Panel);
        Assert.True(Math.Abs(panel.R - 128) <= 12 && Math.Abs(panel.G - 128) <= 12, $"the scrim halves the panel, found {panel}");
    }
}
