using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tweening;

/// <summary>
/// Tweens of colours: a material's colours (its base colour is "_BaseColor", also "_Color"), and the
/// tint of sprite and text renderers. A material tween has the material as its target; a renderer
/// tween the renderer, so it ends when the renderer is destroyed. Starts are read when the tween starts.
/// </summary>
public static class RenderTweens
{
    public static PropertyTween<Color> TweenColor(this Material material, Color to, float duration)
        => Make(material, () => material.Color, c => material.Color = c, to, duration, "colour tween");

    /// <summary>A named colour of the material ("_Color", "_EmissionColor" …).</summary>
    public static PropertyTween<Color> TweenColor(this Material material, string property, Color to, float duration)
        => Make(material, () => material.GetColor(property), c => material.SetColor(property, c), to, duration, "colour tween");

    /// <summary>The alpha of the base colour alone.</summary>
    public static PropertyTween<float> TweenAlpha(this Material material, float to, float duration)
        => MakeAlpha(material, () => material.Color, c => material.Color = c, to, duration);

    public static PropertyTween<Color> TweenColor(this SpriteRenderer sprite, Color to, float duration)
        => Make(sprite, () => sprite.Color, c => sprite.Color = c, to, duration, "colour tween");

    public static PropertyTween<float> TweenAlpha(this SpriteRenderer sprite, float to, float duration)
        => MakeAlpha(sprite, () => sprite.Color, c => sprite.Color = c, to, duration);

    public static PropertyTween<Color> TweenColor(this TextRenderer text, Color to, float duration)
        => Make(text, () => text.Style.Color, c => text.Style.Color = c, to, duration, "colour tween");

    public static PropertyTween<float> TweenAlpha(this TextRenderer text, float to, float duration)
        => MakeAlpha(text, () => text.Style.Color, c => text.Style.Color = c, to, duration);

    private static PropertyTween<Color> Make(object target, Func<Color> getter, Action<Color> setter, Color to, float duration, string kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new PropertyTween<Color>(Tweens.Runner, getter, default, setter, to, duration, TweenLerps.Color, kind);
        tween.SetTarget(target);
        return tween;
    }

    // Only the alpha moves: red, green and blue are read at every step, so a colour set meanwhile stays.
    private static PropertyTween<float> MakeAlpha(object target, Func<Color> getter, Action<Color> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new PropertyTween<float>(Tweens.Runner, () => getter().A, 0f, a => setter(getter().WithAlpha(a)), to, duration,
            TweenLerps.Float, "alpha tween");
        tween.SetTarget(target);
        return tween;
    }
}
