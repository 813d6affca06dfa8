/*
 * Checks how mouse, wheel and touch input turns into pointer events on UI elements. Tests drive
 * the host with taps, drags and single pointer steps, and a PointerProbe on the target node
 * records what arrives. Tests usually hand the probe a list of their own, and two probes can share
 * one, which shows the order of events across elements. The drag threshold separates a click from
 * a drag, and the tests on scrolling and on failing handlers build on that same sequence.
 */
using System.Numerics;
using Boltwork.Engine.Input;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a list as "Name.Event".</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several probes can write to one list and their events stay in a common
    /// order.
    /// </summary>
    public List<string> Seen { get; set; } = new();
    /// <summary>
    /// Name of the event, without the node name, on which the probe throws. Null matches no event,
    /// so by default it just records.
    /// </summary>
    public string? ThrowOn { get; set; }

    private void Note(string what)
    {
        // Recorded before the throw, so an event whose handler fails still shows up in the list.
        Seen.Add($"{Node.Name}.{what}");
        if (what == ThrowOn) throw new InvalidOperationException($"{what} failed on purpose");
    }

    public void OnPointerDown(PointerData d) => Note("Down");
    public void OnPointerUp(PointerData d) => Note("Up");
    public void OnPointerClick(PointerData d) => Note("Click");
    public void OnPointerEnter(PointerData d) => Note("Enter");
    public void OnPointerExit(PointerData d) => Note("Exit");
    public void OnBeginDrag(PointerData d) => Note("BeginDrag");
    public void OnDrag(PointerData d) => Note("Drag");
    public void OnEndDrag(PointerData d) => Note("EndDrag");
}

public class PointerEventTests
{
    [Fact]
    public void APressAndReleaseClicksOnceAndAMoveBeyondTheThresholdDrags()
    {
        using var ui = new UIScene();
        var seen = new List<string>();
        var probe = UIScene.Image("Pad", ui.Canvas.Node, new Vector2(400, 400)).Node.AddComponent<PointerProbe>();
        probe.Seen = seen;
        var at = ui.PointOf(probe);

        // A tap on a pointer that was elsewhere gives Enter first, and Click comes after Up, not
        // before it.
        ui.Host.Tap(at);
        Assert.Equal(new[] { "Pad.Enter", "Pad.Down", "Pad.Up", "Pad.Click" }, seen);

        // Nine pixels is still a press; ten begins a drag, after which no click comes.
        seen.Clear();
        ui.Host.Drag(at, at + new Vector2(9, 0), moves: 3);
        // No second Enter: the pointer was left over the pad by the tap, and the list was cleared
        // while it stayed there.
        Assert.Equal(new[] { "Pad.Down", "Pad.Up", "Pad.Click" }, seen);
        seen.Clear();
        ui.Host.Drag(at, at + new Vector2(60, 0), moves: 3);
        // Three moves give three Drag events, so the move that crosses the threshold raises
        // BeginDrag and its own Drag together. At the end Up comes before EndDrag.
        Assert.Equal(new[] { "Pad.Down", "Pad.BeginDrag", "Pad.Drag", "Pad.Drag", "Pad.Drag", "Pad.Up", "Pad.EndDrag" }, seen);
    }

    [Fact]
    public void TheDragThresholdCanBeChangedAtRunTime()
    {
        using var ui = new UIScene();
        var seen = new List<string>();
        var probe = UIScene.Image("Pad", ui.Canvas.Node, new Vector2(600, 600)).Node.AddComponent<PointerProbe>();
        probe.Seen = seen;
        var at = ui.PointOf(probe);
        // Integer division gives 38, so a move of 30 stays a click. The later 1920 / 200 gives 9,
        // and the same move becomes a drag.
        ui.Events.DragThreshold = 1920 / 50;
        ui.Host.Drag(at, at + new Vector2(0, 30));
        Assert.Contains("Pad.Click", seen);
        Assert.DoesNotContain("Pad.BeginDrag", seen);
        seen.Clear();
        ui.Events.DragThreshold = 1920 / 200;
        ui.Host.Drag(at, at + new Vector2(0, 30));
        Assert.Contains("Pad.BeginDrag", seen);
        Assert.DoesNotContain("Pad.Click", seen);
        // A negative threshold is not taken over: the property still reads 9.
        ui.Events.DragThreshold = -1;
        Assert.Equal(9, ui.Events.DragThreshold);
    }

    [Fact]
    public void ADragThatStartsOnAButtonBecomesAScrollAndTheButtonNeverClicks()
    {
        using var ui = new UIScene();
        var viewRect = UIScene.Image("View", ui.Canvas.Node, new Vector2(600, 800));
        var scroll = viewRect.Node.AddComponent<UIScrollView>();
        scroll.Horizontal = false;
        var content = UIScene.Rect("Content", viewRect.Node, new Vector2(600, 3000));
        // Anchored and pivoted at the top edge, the content has Y 0 when its top meets the view's
        // top, and Y grows as the list scrolls up.
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        int clicks = 0;
        var button = UIScene.Button("Cell", content.Node, new Vector2(500, 150), new Vector2(0, -200), () => clicks++);
        ui.Host.Step();
        var at = ui.PointOf(button);

        // The button gets the press, but the drag goes to the scroll view on its ancestor. Once
        // the drag has begun the release no longer counts as a click, and the button's pressed
        // state is cleared as well.
        ui.Host.Drag(at, at + new Vector2(0, 300), moves: 6);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > 200, $"content at {content.AnchoredPosition}");
        Assert.False(button.IsPointerDown);

        // A plain tap on it still clicks once the list is still.
        ui.Host.StepSeconds(3);
        ui.Host.Tap(ui.PointOf(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedWithItsOwnerAndDispatchGoesOn()
    {
        using var ui = new UIScene();
        var seen = new List<string>();
        var probe = UIScene.Image("Pad", ui.Canvas.Node, new Vector2(400, 400)).Node.AddComponent<PointerProbe>();
        probe.Seen = seen;
        probe.ThrowOn = "Down";
        // The variable seconds counts calls of the slider's second listener, not time.
        int clicks = 0, seconds = 0;
        var button = probe.Node.AddComponent<UIButton>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("click failed on purpose"));
        // Added after the throwing listener, so its count shows that one listener's failure does
        // not keep the next from running.
        button.OnClick.AddListener(() => clicks++);
        var at = ui.PointOf(probe);

        ui.Host.Tap(at);
        Assert.Contains("Pad.Click", seen);
        Assert.Equal(1, clicks);
        // The log entry names the handler, the component type and the node's path, and carries the
        // exception's message, which is enough to find the culprit in a scene.
        Assert.Contains(ui.Log.Lines, l => l.Contains("Exception in OnPointerDown of PointerProbe on \"Canvas/Pad\"") && l.Contains("Down failed on purpose"));
        Assert.Contains(ui.Log.Lines, l => l.Contains("Exception in OnClick of UIButton on \"Canvas/Pad\"") && l.Contains("click failed on purpose"));

        // Later events are dispatched as before, and a value change that throws is contained too.
        var slider = probe.Node.AddComponent<UISlider>();
        slider.OnValueChanged.AddListener(_ => throw new InvalidOperationException("value failed on purpose"));
        slider.OnValueChanged.AddListener(_ => seconds++);
        slider.Value = 0.5f;
        ui.Host.Tap(at);
        Assert.Equal(2, clicks);
        // The assignment and the tap together announce the value just once.
        Assert.Equal(1, seconds);
        Assert.Contains(ui.Log.Lines, l => l.Contains("Exception in OnValueChanged of UISlider") && l.Contains("value failed on purpose"));
    }

    [Fact]
    public void EnterAndExitFollowThePointerAndAStillPointerOverMovingUI()
    {
        using var ui = new UIScene();
        var seen = new List<string>();
        var outer = UIScene.Image("Outer", ui.Canvas.Node, new Vector2(600, 600));
        outer.Node.AddComponent<PointerProbe>().Seen = seen;
        var inner = UIScene.Image("Inner", outer.Node, new Vector2(200, 200));
        inner.Node.AddComponent<PointerProbe>().Seen = seen;
        // A tenth into the outer image is 240 from its centre on both axes, well outside the inner
        // one, whose half side is 100.
        ui.Host.PointerMove(ui.PointOf(outer, 0.1f, 0.1f));
        ui.Host.Step();
        ui.Host.PointerMove(ui.PointOf(inner));
        ui.Host.Step();
        // Moving onto the child does not raise Exit on the parent: the pointer counts as being
        // over both.
        Assert.Equal(new[] { "Outer.Enter", "Inner.Enter" }, seen);
        Assert.True(ui.Events.IsPointerOverUIObject());

        // The element slides away under a pointer that stays put.
        seen.Clear();
        outer.Rect.AnchoredPosition = new Vector2(2000, 0);
        // No pointer input comes before this step, so the exits arise from testing the resting
        // pointer against the new layout. They run from the innermost element outwards.
        ui.Host.Step();
        Assert.Equal(new[] { "Inner.Exit", "Outer.Exit" }, seen);
        Assert.False(ui.Events.IsPointerOverUIObject());
    }

    [Fact]
    public void TheRightButtonDoesNotReachTheUIAndTheWheelIsTenthsOfANotch()
    {
        using var ui = new UIScene();
        var seen = new List<string>();
        var probe = UIScene.Image("Pad", ui.Canvas.Node, new Vector2(400, 400)).Node.AddComponent<PointerProbe>();
        probe.Seen = seen;
        // Button 1 moves the pointer onto the pad, hence the Enter, but raises neither Down nor
        // Up.
        ui.Host.PointerDown(ui.PointOf(probe), button: 1);
        ui.Host.Step();
        ui.Host.PointerUp(ui.PointOf(probe), button: 1);
        ui.Host.Scroll(new Vector2(0, 2));
        ui.Host.Step();
        Assert.Equal(new[] { "Pad.Enter" }, seen);

        ui.Host.Scroll(new Vector2(0, -1));
        ui.Host.Step();
        // One notch towards the player reads -0.1. The two notches of the earlier step are not
        // carried over, or the sum would be positive.
        Assert.Equal(-0.1f, ui.Host.Runtime.Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(0f, ui.Host.Runtime.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void FingersAreKeptInTheOrderTheyWentDownAndNeverReachTheUI()
    {
        using var ui = new UIScene();
        var seen = new List<string>();
        var probe = UIScene.Image("Pad", ui.Canvas.Node, new Vector2(400, 400)).Node.AddComponent<PointerProbe>();
        probe.Seen = seen;
        var input = ui.Host.Runtime.Input;
        var at = ui.PointOf(probe);

        // The ids go down as 7 and then 3, so an order by id would be told apart from the order of
        // arrival.
        ui.Host.TouchDown(7, at);
        ui.Host.TouchDown(3, at + new Vector2(100, 0));
        ui.Host.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new TouchPoint(7, at), input.GetTouch(0));
        ui.Host.TouchMove(3, at + new Vector2(150, 0));
        ui.Host.TouchMove(9, at);   // a finger that is not down does not appear
        ui.Host.Step();
        Assert.Equal(new TouchPoint(3, at + new Vector2(150, 0)), input.GetTouch(1));
        Assert.Equal(2, input.TouchCount);

        // The oldest finger lifted: the other becomes the first.
        ui.Host.TouchUp(7);
        ui.Host.Step();
        // Index 0 now belongs to finger 3, so an index is no lasting name for a finger; FingerId
        // is.
        Assert.Equal(3, Assert.Single(Enumerable.Range(0, input.TouchCount).Select(input.GetTouch)).FingerId);
        ui.Host.TouchUp(3);
        ui.Host.Step();
        Assert.Equal(0, input.TouchCount);
        // Touches do not act as the left mouse button either, and the probe did not even get an
        // Enter.
        Assert.False(input.GetButton(0));
        Assert.Empty(seen);
    }
}
