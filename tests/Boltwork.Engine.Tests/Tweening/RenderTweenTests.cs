/*
 * Checks colour tweens on a material, a sprite and a text by stepping a headless host in 0.1 s
 * frames. Each test makes its own host first, sets a starting colour, starts a tween, and compares
 * the colour after a known number of frames.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;

namespace Boltwork.Engine.Tests.Tweening;

public class RenderTweenTests
{
    [Fact]
    public void AMaterialColourTweenDrivesBothNamesOfTheBaseColourAndAnAlphaTweenKeepsTheHue()
    {
        using var host = new HeadlessHost();
        var material = new Material(Shader.Unlit, "m") { Color = new Color(1, 0, 0, 1) };
        material.TweenColor(new Color(0, 0, 1, 0.5f), 1f).WithEase(Ease.Linear);
        host.StepFrames(5, 0.1f);
        var half = material.GetColor(Material.ColorName);
        Assert.Equal(0.5f, half.R, 4);
        Assert.Equal(0.5f, half.B, 4);
        Assert.Equal(0.75f, half.A, 4);
        host.StepFrames(5, 0.1f);
        Assert.Equal(new Color(0, 0, 1, 0.5f), material.Color);

        // Alpha runs from 0.5 to 1 over five frames. Green is put in after the second, so the last
        // three frames must write alpha alone; writing a whole stored colour would bring blue
        // back.
        material.TweenAlpha(1f, 0.5f);
        host.StepFrames(2, 0.1f);
        material.Color = new Color(0, 1, 0, material.Color.A); // a tint changed meanwhile stays
        host.StepFrames(3, 0.1f);
        Assert.Equal(new Color(0, 1, 0, 1), material.Color);
        Assert.True(Tweens.StopAll(material) == 0);
    }

    [Fact]
    public void ColourTweensOvershootUnderABackEaseAndEndWithTheirRenderer()
    {
        using var host = new HeadlessHost();
        var sprite = new Node("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0, 0, 0, 1);
        // OutBack passes its end before settling, so red must go above 1 unclamped on the way and
        // still finish at exactly 1.
        var seen = new List<float>();
        sprite.TweenColor(new Color(1, 1, 1, 1), 1f).WithEase(Ease.OutBack).WhenUpdated(() => seen.Add(sprite.Color.R));
        host.StepFrames(10, 0.1f);
        Assert.True(seen.Max() > 1f);
        Assert.Equal(1f, sprite.Color.R);

        var text = new Node("t").AddComponent<TextRenderer>();
        var fade = text.TweenAlpha(0f, 1f);
        host.Step(0.1f);
        text.DestroyComponent();
        host.Step(0.1f);
        Assert.False(fade.IsAlive);
    }
}
