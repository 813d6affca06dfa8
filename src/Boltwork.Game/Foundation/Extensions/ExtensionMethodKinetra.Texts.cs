using System.Numerics;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

// Counters that run up (or down) to a new value through the on-screen formats, and the tweens of
// font sizes, layout spacing and corner offsets.
public static partial class ExtensionMethodKinetra
{
    /// <summary>
    /// An integer counter shown through <see cref="ExtensionMethod.ShowNum"/>: the start value when
    /// it starts, every whole number on the way, the end value when it completes, then
    /// <paramref name="complete"/> (also when start and end are equal).
    /// </summary>
    public static PropertyTween<int> DOTextNum(this UIText text, int start, int end, float duration, bool hasSymbol, Action? complete = null)
        => Counter(start, end, duration, v => text.ShowNum(v, hasSymbol), complete);

    /// <summary>A counter shown as "value/total" without brackets.</summary>
    public static PropertyTween<int> DOTextProgress(this UIText text, int start, int end, int total, float duration, Action? complete = null)
        => Counter(start, end, duration, v => text.ShowProgress(v, total, hasBrackets: false), complete);

    /// <summary>A counter shown as an amount grouped by the current culture.</summary>
    public static PropertyTween<int> DOTextCurrency(this UIText text, int start, int end, float duration, bool hasSymbol, Action? complete = null)
        => Counter(start, end, duration, v => text.ShowCurrency(v, hasSymbol), complete);

    /// <summary>A counter shown as an amount, in thousands ("12.3K") with <paramref name="hasK"/>.</summary>
    public static PropertyTween<int> DOTextCurrency(this UIText text, int start, int end, float duration, bool hasK, bool hasSymbol, Action? complete = null)
        => Counter(start, end, duration, v => text.ShowCurrency(v, hasK, hasSymbol), complete);

    private static PropertyTween<int> Counter(int start, int end, float duration, Action<int> show, Action? complete)
        => Tweens.Between(start, end, duration, show)
            .WhenStarted(() => show(start))
            .WhenCompleted(() => show(end))
            .WhenCompleted(complete);

    /// <summary>The text's font size from its current value.</summary>
    public static PropertyTween<float> DOFontSize(this UIText text, float fontSize, float time) => text.TweenFontSize(fontSize, time);

    /// <summary>The auto-size ceiling of the text from its current value.</summary>
    public static PropertyTween<float> DOFontSizeMax(this UIText text, float fontSizeMax, float time) => text.TweenFontSizeMax(fontSizeMax, time);

    /// <summary>The spacing of a horizontal or vertical layout from its current value.</summary>
    public static PropertyTween<float> DOSpacing(this UILinearLayout layout, float spacing, float time) => layout.TweenSpacing(spacing, time);

    /// <summary>The element's upper-right corner offset from its current value.</summary>
    public static PropertyTween<Vector2> DORectOffsetMax(this UIRect rect, Vector2 offset, float time) => rect.TweenOffsetMax(offset, time);

    /// <summary>The x of the element's lower-left corner offset; every step keeps its y.</summary>
    public static PropertyTween<float> DORectOffsetMin(this UIRect rect, float x, float time)
        => Tweens.Animate(() => rect.OffsetMin.X, v => rect.OffsetMin = new Vector2(v, rect.OffsetMin.Y), x, time).WithTarget(rect);
}
