/*
 * Feeds touches, mouse buttons and the wheel to the gesture machine on a headless host and checks
 * which events come out, in which order and with which values. Stage builds the scene and writes
 * events to Heard and rotation steps to Turns. Take returns the texts and empties both lists, so a
 * check covers what happened since the last Take. Single pointer and touch calls need a Step
 * before the machine sees them, while the host's Tap and Drag run their own frames.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.Play;

public class InputGestureTests
{
    /// <summary>
    /// The gesture machine alone on a 1080 × 1920 screen (one reference unit a pixel) under a
    /// camera and a canvas with four widgets: a button and the "Box", "Hole" and "Progress" tags.
    /// Every event it raises is written down as text.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The middle of the 1080 × 1920 screen, clear of the widgets, which lie 700 units below
        /// it.
        /// </summary>
        public static readonly Vector2 Middle = new(540, 960);
        public readonly List<string> Heard = new();
        /// <summary>
        /// Kept apart from the texts, because a drag gives as many rotation steps as it has frames;
        /// Heard can then be compared exactly.
        /// </summary>
        public readonly List<Vector2> Turns = new();

        public Stage()
        {
            Host = new HeadlessHost();
            var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = GameConst.CameraPos }.AddComponent<Camera>();
            var canvas = new Node("Canvas");
            canvas.AddComponent<UIScaler>();
            canvas.AddComponent<UICanvas>().WorldCamera = camera;
            canvas.AddComponent<UIHitTester>();
            // The widgets are 160 wide and 250 apart, so they don't overlap and a touch at a
            // middle meets one widget. Each node is named after its tag, which is how At finds it.
            foreach (var (tag, x) in new[] { ("Untagged", -400f), (InputGesture.BoxTag, -150f), (InputGesture.HoleTag, 100f), (InputGesture.ProgressTag, 350f) })
            {
                var image = new Node(tag, canvas) { Tag = tag }.AddComponent<UIImage>();
                image.Rect.SizeDelta = new Vector2(160, 160);
                image.Rect.AnchoredPosition = new Vector2(x, -700);
            }
            Gesture = new Node("InputGesture").AddComponent<InputGesture>();
            // Sets the band of the screen in which fast taps count. A tap at y = 40 lies below it
            // and gives a click without "fast".
            Gesture.UpdateFastClickRect(true);
            Gesture.OnTouchDownEvent += p => Heard.Add("down");
            Gesture.OnTouchUpEvent += () => Heard.Add("up");
            Gesture.OnTouchClickEvent += () => Heard.Add("click");
            Gesture.OnFastClickEvent += n => Heard.Add($"fast {n}");
            Gesture.OnRotateEvent += v => Turns.Add(v);
            Gesture.OnMoveEvent += v => Heard.Add(FormattableString.Invariant($"move {v.X:0.##} {v.Y:0.##}"));
            Gesture.OnViewScaleEvent += v => Heard.Add(FormattableString.Invariant($"scale {v:0.###}"));
            // A first frame without input, so that the components have started before the first
            // touch.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public InputGesture Gesture { get; }

        /// <summary>Where a widget shows, in screen pixels.</summary>
        public Vector2 At(string name) => UIRect.Of(Host.Scene.Find("Canvas/" + name)!).ScreenPointAt(new Vector2(0.5f, 0.5f));

        public List<string> Take()
        {
            // Copied before the clearing, which would empty the returned list too. The rotation
            // steps are dropped, so a test that needs them must read Turns first.
            var taken = Heard.ToList();
            Heard.Clear();
            Turns.Clear();
            return taken;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(14.9f, "down click fast 1 up")]
    [InlineData(15f, "down up")]
    public void AFingerMovingLessThanFifteenUnitsTapsAndFifteenOrMoreDrags(float distance, string heard)
    {
        using var stage = new Stage();
        stage.Host.PointerDown(Stage.Middle);
        stage.Host.Step();
        stage.Host.PointerMove(Stage.Middle + new Vector2(distance, 0));
        stage.Host.Step();
        // Read before Take, which clears the list.
        bool turned = stage.Turns.Count > 0;
        stage.Host.PointerUp(Stage.Middle + new Vector2(distance, 0));
        stage.Host.Step();
        // At 14.9 units the release is a click and the first fast tap; at 15 it ends a drag and
        // reports "up" alone.
        Assert.Equal(heard, string.Join(" ", stage.Take()));
        Assert.Equal(distance >= 15f, turned);
    }

    [Fact]
    public void APinchReportsNothingInItsFirstFrameThenItsChangesAndGoesOnAsADragOnOneFinger()
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.TouchDown(0, new Vector2(400, 900));
        host.Step();
        host.TouchDown(1, new Vector2(600, 900));
        host.Step();
        // The second finger raises no "down" of its own, and no scale either, as there is no
        // earlier distance to compare with.
        Assert.Equal(new[] { "down" }, stage.Take());
        Assert.Equal(TouchState.TwoDrag, stage.Gesture.State);

        host.TouchMove(1, new Vector2(650, 900));
        host.Step();
        host.TouchMove(1, new Vector2(630, 900));
        host.Step();
        // The fingers are 200, then 250, then 230 units apart: +50 gives 3.5 and -20 gives -1.4,
        // which is 0.07 for each unit of change.
        Assert.Equal(new[] { "scale 3.5", "scale -1.4" }, stage.Take());

        // One finger lifted: a drag of the other, with no new touch.
        host.TouchUp(1);
        host.Step();
        Assert.Equal(TouchState.OneDrag, stage.Gesture.State);
        host.TouchMove(0, new Vector2(480, 900));
        host.Step();
        Assert.NotEmpty(stage.Turns);
        // The "up" comes with the last finger. Lifting the first one raised nothing, as the single
        // entry in the list shows.
        host.TouchUp(0);
        host.Step();
        Assert.Equal(new[] { "up" }, stage.Take());
    }

    [Fact]
    public void AFlingCoastsToRestCappedAt850UnitsASecondAndANewTouchStopsIt()
    {
        using var stage = new Stage();
        var host = stage.Host;
        float dt = host.DefaultDeltaTime;
        // 900 units in three moves, far above the speed limit, so the cap is really put to use.
        host.Drag(new Vector2(100, 960), new Vector2(1000, 960), moves: 3);
        // Every step of a fast drag is capped.
        Assert.All(stage.Turns, v => Assert.True(v.Length() <= GameConst.MaxDragSpeed * dt + 1e-3f, $"{v.Length() / dt} units a second"));
        Assert.Equal(TouchState.DragInertia, stage.Gesture.State);

        stage.Take();
        host.StepUntil(() => stage.Gesture.State == TouchState.None, maxFrames: 600);
        var coast = stage.Turns.Select(v => v.Length()).ToList();
        Assert.True(coast.Count > 10, $"{coast.Count} coasting steps");
        // No step may be longer than the one before it, with 1e-4 allowed for rounding. The last
        // step is left out here.
        for (int i = 1; i < coast.Count - 1; i++) Assert.True(coast[i] <= coast[i - 1] + 1e-4f);
        // It comes to rest on the first step slower than a unit a second.
        Assert.True(coast[^2] / dt >= 1f);

        host.Drag(new Vector2(100, 960), new Vector2(1000, 960), moves: 3);
        stage.Take();
        // The press comes while the fling is still coasting. Five frames without a rotation step
        // show that the motion was dropped, not just paused for a frame.
        host.PointerDown(Stage.Middle);
        host.Step();
        Assert.Equal(TouchState.OneDown, stage.Gesture.State);
        host.StepFrames(5);
        Assert.Empty(stage.Turns);
    }

    [Theory]
    [InlineData(2.95, false)]
    [InlineData(3.05, true)]
    public void ThreeSecondsWithoutATouchStartTheAutoTurnAtTenDegreesASecond(double seconds, bool turning)
    {
        using var stage = new Stage();
        // The tap restarts the wait, so the seconds are counted from its end; 2.95 and 3.05 lie
        // just on either side of the limit.
        stage.Host.Tap(Stage.Middle);
        stage.Take();
        stage.Host.StepSeconds(seconds);
        Assert.Equal(turning, stage.Turns.Count > 0);
        if (!turning) return;
        float dt = stage.Host.DefaultDeltaTime;
        // A step is the speed times the frame's time, along negative x, with no run-up: the first
        // step is as long as the others.
        Assert.All(stage.Turns, v => Assert.Equal(new Vector2(-GameConst.AutoTurnSpeed * dt, 0f), v));

        stage.Gesture.AutoTurnEnable = false;
        stage.Take();
        stage.Host.StepFrames(3);
        Assert.Empty(stage.Turns);
    }

    // Columns: how long the first press is held, the gap before the second press, how long that
    // one is held; what the two releases report.
    [Theory]
    [InlineData(0.25, 0.35, 0.25, "fast 1|fast 2")]
    [InlineData(0.25, 0.45, 0.10, "fast 1|fast 1")]
    [InlineData(0.35, 0.10, 0.10, "|fast 1")]
    [InlineData(0.10, 0.10, 0.35, "fast 1|")]
    public void FastTapsCountWithinTheirTimings(double hold1, double gap, double hold2, string expected)
    {
        using var stage = new Stage();
        var host = stage.Host;
        // Frames of 0.05 s, so that the holds and gaps of the table are whole numbers of frames.
        const float dt = 0.05f;
        host.PointerDown(Stage.Middle);
        host.StepSeconds(hold1, dt);
        host.PointerUp(Stage.Middle);
        host.Step(dt);
        var first = string.Join(",", stage.Take().Where(h => h.StartsWith("fast")));
        // The frame of the release already belongs to the gap, so it is taken off the wait.
        host.StepSeconds(gap - dt, dt);
        host.PointerDown(Stage.Middle);
        host.StepSeconds(hold2, dt);
        host.PointerUp(Stage.Middle);
        host.Step(dt);
        var second = string.Join(",", stage.Take().Where(h => h.StartsWith("fast")));
        // A press held 0.25 s counts and one held 0.35 s does not. A gap of 0.35 s continues the
        // count to 2, while 0.45 s starts it again at 1. A first press held too long leaves
        // nothing to continue, so the second reports 1.
        Assert.Equal(expected, first + "|" + second);
    }

    // What a touch that begins on a widget, or outside the fast-tap band, may do.
    [Theory]
    [InlineData("Untagged", "")]
    [InlineData(InputGesture.BoxTag, "down up")]
    [InlineData(InputGesture.HoleTag, "down up")]
    [InlineData(InputGesture.ProgressTag, "down click up")]
    [InlineData("below the band", "down click up")]
    public void AWidgetUnderATouchDecidesWhatReachesTheLevel(string where, string heard)
    {
        using var stage = new Stage();
        var at = where == "below the band" ? new Vector2(540, 40) : stage.At(where);
        stage.Host.Tap(at);
        stage.Host.Tap(at);
        // Both taps must report the same, so the first leaves nothing behind that changes the
        // second. A button reports nothing at all, and then no space is put between the two.
        Assert.Equal(heard + (heard == "" ? "" : " " + heard), string.Join(" ", stage.Take()));

        // A drag begun on a button never turns the level; one begun anywhere else does.
        stage.Host.Drag(at, at + new Vector2(0, 300), moves: 4);
        Assert.Equal(where != "Untagged", stage.Turns.Count > 0);
    }

    [Fact]
    public void AFrameOfNoTimeTakesNoRotationStepAndAPressOffTheScreenIsNoTouch()
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.PointerDown(Stage.Middle);
        host.Step();
        host.PointerMove(Stage.Middle + new Vector2(40, 0));
        host.Step();
        var shown = stage.Gesture.m_NowShowPos;
        stage.Take();
        host.PointerMove(Stage.Middle + new Vector2(80, 0));
        // A frame of zero length gives no speed to work with. The movement is kept: m_NowShowPos
        // stays as it was, and the next frame with time takes the step with a finite value.
        host.Step(0f);
        Assert.Empty(stage.Turns);
        Assert.Equal(shown, stage.Gesture.m_NowShowPos);
        host.Step();
        Assert.Single(stage.Turns);
        Assert.True(float.IsFinite(stage.Turns[0].X));
        host.PointerUp(Stage.Middle);
        host.StepFrames(2);

        stage.Take();
        // One press is left of the screen and the other above it, and neither may raise even a
        // "down".
        host.Tap(new Vector2(-5, 900));
        host.Tap(new Vector2(540, Screen.Height + 3));
        Assert.Empty(stage.Take());
    }

    [Fact]
    public void TheWheelZoomsEightDegreesANotchAndTheRightButtonMovesOrTaps()
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.Scroll(new Vector2(0, 1));
        host.Step();
        Assert.Equal(new[] { "scale 8" }, stage.Take());
        // The switch for two-finger drags also turns off zooming by the wheel.
        stage.Gesture.DualDragEnable = false;
        host.Scroll(new Vector2(0, 1));
        host.Step();
        Assert.Empty(stage.Take());

        host.PointerDown(Stage.Middle, 1);
        host.Step();
        host.PointerMove(Stage.Middle + new Vector2(10, 0));
        host.Step();
        // Neither the right press nor its movement is reported while moving is off; a right press
        // raises no "down".
        Assert.Empty(stage.Take());
        // Switched on while the button is held: the next movement is reported at once, and the
        // release then gives "up" without a click.
        stage.Gesture.m_DragMoveEnable = true;
        host.PointerMove(Stage.Middle + new Vector2(30, 0));
        host.Step();
        host.PointerUp(Stage.Middle + new Vector2(30, 0), 1);
        host.Step();
        Assert.Equal(new[] { "move 0.2 0", "up" }, stage.Take());

        // A right press without movement ends as a tap.
        host.PointerDown(Stage.Middle, 1);
        host.Step();
        host.PointerUp(Stage.Middle, 1);
        host.Step();
        Assert.Equal(new[] { "click", "fast 1", "up" }, stage.Take());
    }
}
