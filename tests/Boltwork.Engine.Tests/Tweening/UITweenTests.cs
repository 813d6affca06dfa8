/*
 * Checks tweens of UI properties: rectangle positions and offsets, colours, slider values, font
 * size and spacing. Each test builds nodes under a headless host, starts several tweens at once,
 * and steps 0.1 s frames until the values can be compared. Several tweens may drive one object, so
 * the tests also look at whether they disturb one another and whether stopping through the node
 * finds them.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tests.Tweening;

public class UITweenTests
{
    [Fact]
    public void AnchoredPositionsAndOffsetsMoveTheRectangle()
    {
        using var host = new HeadlessHost();
        var parent = UIRect.Of(new Node("panel"));
        parent.SizeDelta = new Vector2(400, 400);
        var rect = UIRect.Of(new Node("item", parent.Node));
        rect.TweenAnchorPos(new Vector2(100, 50), 0.5f);
        host.StepFrames(5, 0.1f);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);

        // Two tweens share one position with different lengths. After 0.2 s y has arrived at -30
        // while x is halfway from 100 to 0, so each must write its own axis and keep the other's
        // current value.
        rect.TweenAnchorPosY(-30, 0.2f).WithEase(Ease.Linear);
        rect.TweenAnchorPosX(0, 0.4f).WithEase(Ease.Linear);
        host.StepFrames(2, 0.1f);
        Assert.Equal(new Vector2(50, -30), rect.AnchoredPosition); // each axis on its own
        host.StepFrames(2, 0.1f);

        rect.TweenAnchorPos3D(new Vector3(10, 20, -5), 0.1f);
        host.Step(0.1f);
        Assert.Equal(new Vector3(10, 20, -5), rect.AnchoredPosition3D);
        // Pushing the upper right offset out by 40 widens the rectangle from 100 to 140. The
        // anchored position moves by half of that, from 10 to 30, because the left edge stays
        // where it is.
        rect.TweenOffsetMax(rect.OffsetMax + new Vector2(40, 0), 0.1f);
        host.Step(0.1f);
        Assert.Equal(140f, rect.Width, 3);          // the right edge moved out, the left one stayed
        Assert.Equal(30f, rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void GraphicsGroupsSlidersTextsAndLayoutsTakeTheirValues()
    {
        using var host = new HeadlessHost();
        var image = new Node("img").AddComponent<UIImage>();
        image.Color = new Color(1, 0, 0, 1);
        var text = new Node("txt").AddComponent<UIText>();
        var group = new Node("grp").AddComponent<CanvasGroup>();
        var slider = new Node("sld").AddComponent<UISlider>();
        var layout = new Node("lay").AddComponent<UIVerticalLayout>();
        var heard = new List<float>();
        // The listener should hear three values, one for each frame, which shows that the tween
        // sets the slider in the way that notifies listeners.
        slider.OnValueChanged.AddListener(heard.Add);

        image.TweenAlpha(0.2f, 0.3f);
        text.TweenColor(new Color(0, 1, 0, 1), 0.3f);
        group.TweenAlpha(0f, 0.3f);
        slider.TweenValue(0.75f, 0.3f);
        text.TweenFontSize(80, 0.3f);
        layout.TweenSpacing(12, 0.3f);
        host.StepFrames(3, 0.1f);

        Assert.Equal(new Color(1, 0, 0, 0.2f), image.Color);
        Assert.Equal(new Color(0, 1, 0, 1), text.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.75f, slider.Value);
        Assert.Equal(3, heard.Count);
        Assert.Equal(80f, text.FontSize);
        Assert.Equal(12f, layout.Spacing);
    }

    /// <summary>
    /// The three tweens have different targets: the rectangle, the image and the node itself.
    /// Stopping by node must gather all three and count them, while an image on another node keeps
    /// its tween.
    /// </summary>
    [Fact]
    public void StoppingANodesTweensStopsThoseOfItsComponentsToo()
    {
        using var host = new HeadlessHost();
        var node = new Node("hole");
        var rect = UIRect.Of(node);
        var image = node.AddComponent<UIImage>();
        rect.TweenAnchorPosX(300, 1f);
        image.TweenAlpha(0, 1f);
        node.TweenScale(2f, 1f);
        var other = new Node("other").AddComponent<UIImage>();
        other.TweenAlpha(0, 1f);
        host.Step(0.1f);
        Assert.True(Tweens.IsTweening(node));
        Assert.Equal(3, node.StopTweens(complete: true));
        Assert.Equal(300f, rect.AnchoredPosition.X);
        Assert.Equal(0f, image.Color.A);
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(1, Tweens.StopAll(other));
    }
}
