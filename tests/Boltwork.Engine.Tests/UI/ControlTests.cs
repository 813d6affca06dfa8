/*
 * Checks the interactive UI controls and the animation controller through simulated input. For the
 * controls, a helper scene lays out images and the host sends clicks, drags, typed text and keys;
 * tests then compare the control's state with what its listeners heard. Changes made by a user
 * notify, while the quiet setters must not. The animation controller has its own host and is
 * driven by triggers, booleans and stepped time.
 */
using System.Numerics;
using Boltwork.Engine.Animation;
using Boltwork.Engine.Input;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The knob image is shown while the toggle is on. Two clicks give two notifications, but the
    /// quiet setter changes the state and the knob without a third.
    /// </summary>
    [Fact]
    public void AToggleFlipsOnClickAndSetsQuietlyFromCode()
    {
        using var ui = new UIScene();
        var toggle = UIScene.Image("Switch", ui.Canvas.Node, new Vector2(200, 100)).Node.AddComponent<UIToggle>();
        var knob = UIScene.Image("Knob", toggle.Node, new Vector2(80, 80));
        toggle.Graphic = knob;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        Assert.False(knob.Enabled);
        ui.Click(toggle);
        ui.Click(toggle);
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, heard);
        Assert.True(knob.Enabled);
        // The toggle is on at this point, so a click that still got through would turn it off.
        toggle.Interactable = false;
        ui.Click(toggle);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// The range is 46.32 to 70.32, 24 wide. A press at a quarter gives 46.32 + 6 = 52.32, and a
    /// drag past the end of the track holds at the maximum.
    /// </summary>
    [Fact]
    public void ASliderFollowsThePointerAndClampsWhatCodeSets()
    {
        using var ui = new UIScene();
        var track = UIScene.Image("Track", ui.Canvas.Node, new Vector2(600, 60));
        var slider = track.Node.AddComponent<UISlider>();
        var fill = UIScene.Rect("Fill", track.Node, Vector2.Zero);
        slider.FillRect = fill;
        var handle = UIScene.Image("Handle", track.Node, new Vector2(60, 60));
        slider.HandleRect = handle.Rect;
        slider.MinValue = 46.32f;
        slider.MaxValue = 70.32f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        ui.Host.Step();

        // A press at a quarter of the track jumps there; a drag to the end takes the maximum.
        ui.Host.Drag(ui.PointOf(track, 0.25f, 0.5f), ui.PointOf(track, 1.2f, 0.5f), moves: 4);
        Assert.Equal(46.32f + 24 * 0.25f, heard[0], 2);
        Assert.Equal(70.32f, slider.Value, 3);
        Assert.Equal(new Vector2(600, 60), fill.Size);
        slider.Value = 100;
        Assert.Equal(70.32f, slider.Value, 3);
        // 12 above the minimum is half of 24, so the fill covers 300 of 600 and the handle's
        // anchor moves to 0.5.
        slider.Value = 58.32f;
        Assert.Equal(0.5f, slider.NormalizedValue, 3);
        Assert.Equal(new Vector2(300, 60), fill.Size);
        Assert.Equal(new Vector2(0.5f, 0), handle.Rect.AnchorMin);
        int before = heard.Count;
        // The quiet setter stores 50 unheard, and setting the same value again is no change, so
        // neither call may notify.
        slider.SetValueWithoutNotify(50);
        slider.Value = 50;
        Assert.Equal(before, heard.Count);
    }

    [Fact]
    public void ATextFieldTakesFilteredCharactersUpToItsLimit()
    {
        using var ui = new UIScene();
        var box = UIScene.Image("NameField", ui.Canvas.Node, new Vector2(600, 120));
        var field = box.Node.AddComponent<UIInputField>();
        var text = UIScene.Rect("Text", box.Node, new Vector2(560, 100)).Node.AddComponent<UIText>();
        var hint = UIScene.Rect("Hint", box.Node, new Vector2(560, 100)).Node.AddComponent<UIText>();
        hint.Text = "Your name";
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = 8;
        // Returning the null character drops the input; everything else is stored in upper case.
        field.OnValidateInput = (_, _, c) => c == '#' ? '\0' : char.ToUpperInvariant(c);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Typed before the field has focus, so it must not be taken in.
        ui.Host.Type("ignored");
        ui.Host.Step();
        Assert.Equal("", field.Text);
        ui.Click(field);
        Assert.True(field.IsFocused);
        // The # is dropped, and A, B, <, C, > and the space make six. The emoji is a surrogate
        // pair and takes the last two of the eight places, so nothing after it fits.
        ui.Host.Type("a#b<c> 😀defghij");
        ui.Host.Step();
        Assert.Equal("AB<C> 😀", field.Text);
        Assert.Equal(field.Text, text.ParsedText); // shown as typed, tags and all
        Assert.False(hint.Enabled);
        // Backspace has to remove both halves of the emoji at once, since half a pair would be
        // broken text. Enter then ends the edit and reports the final text.
        ui.Host.PressKey(Key.Backspace);
        ui.Host.PressKey(Key.Enter);
        Assert.Equal("AB<C> ", field.Text);
        Assert.Equal(new[] { "AB<C> " }, ended);
        Assert.False(field.IsFocused);

        // Escape puts back what the edit began with; pressing elsewhere ends the edit.
        ui.Click(field);
        ui.Host.Type("zz");
        ui.Host.PressKey(Key.Escape);
        Assert.Equal("AB<C> ", field.Text);
        ui.Click(field);
        ui.Host.Tap(new Vector2(10, 10));
        Assert.False(field.IsFocused);

        // The integer type accepts a minus sign at the start and digits after it. The letter and
        // the second minus are dropped, which leaves -123.
        field.ContentType = InputContentType.IntegerNumber;
        field.Text = "";
        ui.Click(field);
        ui.Host.Type("-1a2-3");
        ui.Host.Step();
        Assert.Equal("-123", field.Text);
        Assert.True(hint.Enabled == false);
    }

    [Fact]
    public void TheAnimationControllerTakesTriggersAndBooleans()
    {
        using var host = new Hosting.HeadlessHost();
        var node = new Node("Entrance");
        var ani = node.AddComponent<AnimationController>();
        // A controller with no states still accepts a trigger (and keeps it until used).
        ani.SetTrigger("Play");
        Assert.True(ani.IsTriggerSet("Play"));

        // The sample action receives progress through the state, reaching 1 at its end, and not
        // seconds, which would stop at 0.5.
        var samples = new List<float>();
        ani.AddState("Idle");
        ani.AddState("Enter", length: 0.5f, sample: samples.Add);
        ani.AddState("Down", length: 0.1f);
        ani.AddTriggerTransition("Idle", "Enter", "Play");
        ani.AddExitTransition("Enter", "Idle");
        // With null as the source the change can come from the current state, so Idle reaches Down
        // although no transition names that pair.
        ani.AddBoolTransition(null, "Down", "IsDown", true);
        ani.AddBoolTransition("Down", "Idle", "IsDown", false);
        ani.SetTrigger("Play");
        // The state is read without stepping a frame. Taking the transition uses up the trigger;
        // left set, it would send Idle back to Enter after the exit.
        Assert.Equal("Enter", ani.CurrentStateName);
        Assert.False(ani.IsTriggerSet("Play"));
        // 0.6 s is longer than the 0.5 s state, so its exit transition has returned to Idle.
        host.StepSeconds(0.6, 0.1f);
        Assert.Equal("Idle", ani.CurrentStateName);
        Assert.Equal(1f, samples.Max(), 3);
        Assert.Equal(0.5f, ani.GetClipLength("Enter"));

        ani.SetBool("IsDown", true);
        Assert.Equal("Down", ani.CurrentStateName);
        Assert.True(ani.GetBool("IsDown"));
        ani.SetBool("IsDown", false);
        Assert.Equal("Idle", ani.CurrentStateName);
        // A boolean that was not set reads as false instead of throwing.
        Assert.False(ani.GetBool("Missing"));
    }
}
