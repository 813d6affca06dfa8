using System.Numerics;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Engine.Tweening;

/// <summary>
/// Tweens of the UI toolkit's elements: anchored positions and corner offsets of rectangles,
/// colours and alpha of graphics (images and texts), canvas-group alpha, slider values, font sizes
/// and layout spacing. Each has its component as its target, reads its start when it starts, and
/// ends when the component is destroyed.
/// </summary>
public static class UITweens
{
    public static PropertyTween<Vector2> TweenAnchorPos(this UIRect rect, Vector2 to, float duration)
        => Make(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration, TweenLerps.Vector2, "anchored position tween");

    public static PropertyTween<Vector3> TweenAnchorPos3D(this UIRect rect, Vector3 to, float duration)
        => Make(rect, () => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, to, duration, TweenLerps.Vector3, "anchored position tween");

    /// <summary>The anchored x alone; y is read at every step, so a move of y meanwhile stays.</summary>
    public static PropertyTween<float> TweenAnchorPosX(this UIRect rect, float to, float duration)
        => Make(rect, () => rect.AnchoredPosition.X, x => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y), to, duration,
            TweenLerps.Float, "anchored x tween");

    /// <summary>The anchored y alone; x is read at every step.</summary>
    public static PropertyTween<float> TweenAnchorPosY(this UIRect rect, float to, float duration)
        => Make(rect, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), to, duration,
            TweenLerps.Float, "anchored y tween");

    /// <summary>The upper-right corner's offset from its anchors.</summary>
    public static PropertyTween<Vector2> TweenOffsetMax(this UIRect rect, Vector2 to, float duration)
        => Make(rect, () => rect.OffsetMax, v => rect.OffsetMax = v, to, duration, TweenLerps.Vector2, "offset tween");

    /// <summary>The lower-left corner's offset from its anchors.</summary>
    public static PropertyTween<Vector2> TweenOffsetMin(this UIRect rect, Vector2 to, float duration)
        => Make(rect, () => rect.OffsetMin, v => rect.OffsetMin = v, to, duration, TweenLerps.Vector2, "offset tween");

    /// <summary>The colour of an image or a text.</summary>
    public static PropertyTween<Color> TweenColor(this UIGraphic graphic, Color to, float duration)
        => Make(graphic, () => graphic.Color, c => graphic.Color = c, to, duration, TweenLerps.Color, "colour tween");

    /// <summary>The alpha of an image or a text alone; its colour is read at every step.</summary>
    public static PropertyTween<float> TweenAlpha(this UIGraphic graphic, float to, float duration)
        => Make(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), to, duration, TweenLerps.Float, "alpha tween");

    public static PropertyTween<float> TweenAlpha(this CanvasGroup group, float to, float duration)
        => Make(group, () => group.Alpha, a => group.Alpha = a, to, duration, TweenLerps.Float, "alpha tween");

    /// <summary>The slider's value; every step notifies its listeners, as a drag would.</summary>
    public static PropertyTween<float> TweenValue(this UISlider slider, float to, float duration)
        => Make(slider, () => slider.Value, v => slider.Value = v, to, duration, TweenLerps.Float, "slider tween");

    public static PropertyTween<float> TweenFontSize(this UIText text, float to, float duration)
        => Make(text, () => text.FontSize, v => text.FontSize = v, to, duration, TweenLerps.Float, "font size tween");

    /// <summary>The ceiling of an auto-sized text.</summary>
    public static PropertyTween<float> TweenFontSizeMax(this UIText text, float to, float duration)
        => Make(text, () => text.FontSizeMax, v => text.FontSizeMax = v, to, duration, TweenLerps.Float, "font size tween");

    /// <summary>The spacing of a horizontal or vertical layout (its layout is marked for rebuilding at every step).</summary>
    public static PropertyTween<float> TweenSpacing(this UILinearLayout layout, float to, float duration)
        => Make(layout, () => layout.Spacing, v => layout.Spacing = v, to, duration, TweenLerps.Float, "spacing tween");

    private static PropertyTween<T> Make<T>(Component target, Func<T> getter, Action<T> setter, T to, float duration, TweenLerp<T> lerp, string kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new PropertyTween<T>(target.Node.Runtime.Tweens, getter, default!, setter, to, duration, lerp, kind);
        tween.SetTarget(target);
        return tween;
    }
}
