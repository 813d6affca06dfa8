namespace Boltwork.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its time. A new tween runs with <see cref="Easing.Default"/>
/// (out-quad: quick start, gentle stop); a new sequence runs its own timeline linearly, so the
/// times at which its steps start are the times they were placed at.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Pulls back a little before it starts (overshoots below 0).</summary>
    InBack,
    /// <summary>Goes a little past the end and settles (overshoots above 1).</summary>
    OutBack,
    InOutBack,
}

/// <summary>The easing curves: progress in [0, 1] mapped to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>The ease of every new tween that is not told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>The ease of a new sequence's own timeline.</summary>
    public const Ease SequenceDefault = Ease.Linear;

    // The usual overshoot of the back curves (about 10 % past the end).
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) * 0.5f;
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c = BackOvershootInOut;
                return t < 0.5f
                    ? Square(2f * t) * ((c + 1f) * 2f * t - c) * 0.5f
                    : (Square(2f * t - 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) * 0.5f;
            }
            default: return t;
        }
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
