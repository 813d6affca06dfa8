using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tweening;

/// <summary>
/// Making tweens. <c>Animate</c> carries a value from what its getter reads when the tween starts
/// to an end; <c>Between</c> from a given start to an end; <see cref="Sequence"/> makes an empty
/// timeline. Node shortcuts are in <see cref="NodeTweens"/>; settings in <see cref="TweenSettings"/>.
/// <code>
/// Tweens.Sequence()
///     .Then(node.TweenLocalPosition(up, 0.4f).WithEase(Ease.OutCubic))
///     .With(node.TweenScale(1.2f, 0.4f))
///     .Wait(0.1f)
///     .Then(() => Log.Info("landed"))
///     .WhenCompleted(onDone);
/// </code>
/// </summary>
public static class Tweens
{
    /// <summary>The tweens of the current run.</summary>
    public static TweenRunner Runner => EngineRuntime.Current.Tweens;

    public static PropertyTween<float> Animate(Func<float> getter, Action<float> setter, float to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Float);

    public static PropertyTween<int> Animate(Func<int> getter, Action<int> setter, int to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Int);

    public static PropertyTween<Vector2> Animate(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Vector2);

    public static PropertyTween<Vector3> Animate(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Vector3);

    public static PropertyTween<Vector4> Animate(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Vector4);

    public static PropertyTween<Color> Animate(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Color);

    /// <summary>A rotation the shortest way round.</summary>
    public static PropertyTween<Quaternion> Animate(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
        => Animate(getter, setter, to, duration, TweenLerps.Quaternion);

    /// <summary>Any value type, with its interpolation.</summary>
    public static PropertyTween<T> Animate<T>(Func<T> getter, Action<T> setter, T to, float duration, TweenLerp<T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return new PropertyTween<T>(Runner, getter, default!, setter, to, duration, lerp);
    }

    public static PropertyTween<float> Between(float from, float to, float duration, Action<float> setter)
        => Between(from, to, duration, setter, TweenLerps.Float);

    public static PropertyTween<int> Between(int from, int to, float duration, Action<int> setter)
        => Between(from, to, duration, setter, TweenLerps.Int);

    public static PropertyTween<Vector2> Between(Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
        => Between(from, to, duration, setter, TweenLerps.Vector2);

    public static PropertyTween<Vector3> Between(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
        => Between(from, to, duration, setter, TweenLerps.Vector3);

    public static PropertyTween<Vector4> Between(Vector4 from, Vector4 to, float duration, Action<Vector4> setter)
        => Between(from, to, duration, setter, TweenLerps.Vector4);

    public static PropertyTween<Color> Between(Color from, Color to, float duration, Action<Color> setter)
        => Between(from, to, duration, setter, TweenLerps.Color);

    public static PropertyTween<Quaternion> Between(Quaternion from, Quaternion to, float duration, Action<Quaternion> setter)
        => Between(from, to, duration, setter, TweenLerps.Quaternion);

    public static PropertyTween<T> Between<T>(T from, T to, float duration, Action<T> setter, TweenLerp<T> lerp)
        => new(Runner, null, from, setter, to, duration, lerp);

    /// <summary>An empty timeline; see <see cref="TweenSequence"/>.</summary>
    public static TweenSequence Sequence() => new(Runner);

    /// <summary>Stops every tween of <paramref name="target"/>; see <see cref="TweenRunner.StopAll"/>.</summary>
    public static int StopAll(object target, bool complete = false) => Runner.StopAll(target, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);
}

/// <summary>The chained settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEase(ease);
        return tween;
    }

    /// <summary>Seconds to wait before starting (negative counts as 0); set before the tween starts or joins a sequence.</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times, each from the start; -1 without end.</summary>
    public static T WithLoops<T>(this T tween, int count) where T : Tween
    {
        tween.SetLoops(count);
        return tween;
    }

    /// <summary>What the tween animates: it ends with a destroyed node or component, and <see cref="Tweens.StopAll"/> finds it.</summary>
    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Plays in real time, whatever the time scale (a tween that plays on its own).</summary>
    public static T WithUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.SetUnscaled(unscaled);
        return tween;
    }

    /// <summary>Runs when the delay is over, before the start value is read. Actions add up; none adds nothing.</summary>
    public static T WhenStarted<T>(this T tween, Action? action) where T : Tween
    {
        if (action != null) tween.AddOnStart(action);
        return tween;
    }

    /// <summary>Runs every time the tween moves, after the new value is shown.</summary>
    public static T WhenUpdated<T>(this T tween, Action? action) where T : Tween
    {
        if (action != null) tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Runs once, when the end is reached (also through <see cref="Tween.Stop"/> with completion).</summary>
    public static T WhenCompleted<T>(this T tween, Action? action) where T : Tween
    {
        if (action != null) tween.AddOnComplete(action);
        return tween;
    }
}
