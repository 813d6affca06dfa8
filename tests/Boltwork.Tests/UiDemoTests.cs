/*
 * Plays the UI demo without a window by injecting taps and drags, then checks one real screenshot
 * of it. Open builds the scene on a HeadlessHost, and At turns a component's rectangle into the
 * screen point to press, so the input goes through the event system and not straight to the
 * handlers. The results are read from the demo's state, such as its status text, play count and
 * last link. The picture test runs the whole program and samples pixels at known layout points.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tests;
using Boltwork.Engine.Tests.Window;
using Boltwork.Engine.UI;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>The UI demo played headless through injected pointer events, and drawn.</summary>
public class UiDemoTests
{
    /// <summary>
    /// The host comes first and three frames run before anything is measured. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, UiDemoScene.Demo Demo, Camera Camera) Open()
    {
        var host = new HeadlessHost();
        var camera = DemoScene.Build(LaunchOptions.EmptyScene);
        var demo = UiDemoScene.Build(camera);
        host.StepFrames(3);
        return (host, demo, camera);
    }

    /// <summary>
    /// Fractions run across the component's rectangle, 0.5 and 0.5 being its centre. The point is
    /// worked out at each call, so it follows a component that has moved.
    /// </summary>
    private static Vector2 At(Component c, float fx = 0.5f, float fy = 0.5f) => UIRect.Of(c.Node).ScreenPointAt(new Vector2(fx, fy));

    [Fact]
    public void TheButtonsTheSwitchAndTheLinksAnswerClicks()
    {
        var (host, demo, _) = Open();
        using var _ = host;
        Assert.Equal(UiDemoScene.CellCount, demo.Cells.Count);
        Assert.Equal(Enumerable.Range(0, 50), demo.ListContent.Node.Children.Select(c => c.GetComponent<DemoCell>()!.Index));

        host.Tap(At(demo.Cells[2].Button!));
        // Cells count from 0 and the labels from 1, so cell 2 reports level 3.
        Assert.Equal("Level 3 chosen", demo.Status.Text);

        host.Tap(At(demo.PlayButton));
        host.Tap(At(demo.PlayButton));
        Assert.Equal(2, demo.Plays);
        Assert.Equal("Play!", demo.Status.Text);

        Assert.True(demo.SoundSwitch.IsOn);
        host.Tap(At(demo.SoundSwitch));
        Assert.False(demo.SoundSwitch.IsOn);
        Assert.Equal("Sound off", demo.Status.Text);

        Assert.True(demo.LinkText.TryGetLinkScreenPoint(0, out var privacy));
        host.Tap(privacy);
        Assert.Equal("privacy_policy", demo.LastLink);
        Assert.True(demo.LinkText.TryGetLinkScreenPoint(1, out var terms));
        host.Tap(terms);
        Assert.Equal("terms", demo.LastLink);
        Assert.Equal("Opened the terms of service", demo.Status.Text);
        // Beside the links: no link.
        host.Tap(UIRect.Of(demo.LinkText.Node).ScreenPointAt(new Vector2(0.02f, 0.5f)));
        // The tap missed both links, so the last one opened stays.
        Assert.Equal("terms", demo.LastLink);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ZoomingChangesTheFieldOfViewWhileTheInterfaceKeepsItsPixels()
    {
        var (host, demo, camera) = Open();
        using var _ = host;
        var play = At(demo.PlayButton);
        var track = UIRect.Of(demo.ZoomSlider.Node);
        // The drag ends at 1.1, past the slider's right end, so the value must stop at its limit,
        // the smallest field of view.
        host.Drag(track.ScreenPointAt(new Vector2(0.4f, 0.5f)), track.ScreenPointAt(new Vector2(1.1f, 0.5f)), moves: 5);
        Assert.Equal(Game.GameConst.FieldOfView_Min, camera.FieldOfView, 2);
        Assert.StartsWith("Zoom 46.3", demo.Status.Text);
        // One more frame runs with the new field of view before the button is measured again; it
        // may differ by less than 0.05 pixel.
        host.Step();
        Assert.True(Vector2.Distance(play, At(demo.PlayButton)) < 0.05f);
    }

    [Fact]
    public void TheListScrollsUnderADragAndItsCellsStillTakeTaps()
    {
        var (host, demo, _) = Open();
        using var _ = host;
        var view = UIRect.Of(demo.List.Node);
        var from = view.ScreenPointAt(new Vector2(0.3f, 0.3f));
        host.Drag(from, from + new Vector2(0, 700), moves: 7);
        Assert.Equal("Tap, drag, scroll", demo.Status.Text); // the drag began on a button: no click
        // Time for the list to come to rest, since the tap below needs cell positions that hold
        // still.
        host.StepSeconds(3);
        Assert.True(demo.ListContent.AnchoredPosition.Y > 600);
        // Skips the first five cells and takes one whose button centre lies inside the viewport,
        // so that the tap can reach it.
        var visible = demo.Cells.First(c => view.ContainsScreenPoint(At(c.Button!)) && c.Index > 4);
        host.Tap(At(visible.Button!));
        Assert.Equal($"Level {visible.Index + 1} chosen", demo.Status.Text);
        // Cells below the viewport are masked: pressing there reaches no cell.
        var hidden = demo.Cells.Last();
        // The ray may still hit something else at that point; just a hit inside the hidden cell
        // fails the test.
        Assert.False(UIEventSystem.Current.Raycast(At(hidden.Button!), out var hit) && hit.Node.IsChildOf(hidden.Node));
    }
}

/// <summary>
/// Shares its collection with WindowProgramTests, and xUnit does not run the classes of one
/// collection in parallel.
/// </summary>
[Collection(ProgramWindowCollection.Name)]
public class UiDemoPictureTests
{
    [WindowFact]
    public void TheScreenshotShowsTheLayoutScaledToTheWindowWithTheScrewInItsSlot()
    {
        var (w, h, pixels) = ProgramRunner.Screenshot("--frames 5 --size 540x960 --scene ui-demo");
        // Exactly half the layout in both directions, hence the halving in At: layout point (0,
        // 940) is column 270, row 10, with rows counted from the top.
        Assert.Equal((540, 960), (w, h));
        // A point of the 1080 × 1920 layout (origin at its centre) in the half-size picture.
        Color32 At(float x, float y) => pixels[(int)(h / 2f - y / 2f) * w + (int)(w / 2f + x / 2f)];
        var sky = At(0, 940);
        Assert.True(sky.B > 230 && sky.R < sky.B - 30, $"sky at the top {sky}");
        var mint = At(-520, -950);
        Assert.True(mint.G > 220 && mint.R < mint.G, $"mint at the bottom {mint}");
        var play = At(150 - 150, -825 - 40);
        Assert.True(play.G > 150 && play.R < 100, $"green play button {play}");
        var card = At(0, 20);
        Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"white list {card}");
        // Around the slot's centre the red screw's head: lit red, not the slot's dull tone.
        int bright = 0;
        // The offsets are doubled below and halved again in At, so each step is two picture
        // pixels. That gives 9 × 9 = 81 samples, and more than 10 must be bright red, which leaves
        // room for the darker slot.
        for (int dx = -8; dx <= 8; dx += 2)
            for (int dy = -8; dy <= 8; dy += 2)
            {
                var c = At(-384 + dx * 2, -835 + dy * 2);
                if (c.R > 170 && c.G < 110) bright++;
            }
        Assert.True(bright > 10, $"{bright} bright red pixels on the screw");
    }
}
