using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tweening;

/// <summary>The interpolations of the value types the library tweens; none clamps t.</summary>
public static class TweenLerps
{
    public static readonly TweenLerp<float> Float = (a, b, t) => a + (b - a) * t;

    /// <summary>Rounded to the nearest whole number (halves away from zero).</summary>
    public static readonly TweenLerp<int> Int = (a, b, t) =>
    {
        double v = Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    };

    public static readonly TweenLerp<Vector2> Vector2 = (a, b, t) => a + (b - a) * t;

    public static readonly TweenLerp<Vector3> Vector3 = (a, b, t) => a + (b - a) * t;

    public static readonly TweenLerp<Vector4> Vector4 = (a, b, t) => a + (b - a) * t;

    /// <summary>Each channel on its own (the renderer's own lerp clamps t; a back ease needs it not to).</summary>
    public static readonly TweenLerp<Color> Color = (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The shortest arc from a to b.</summary>
    public static readonly TweenLerp<Quaternion> Quaternion = (a, b, t) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Slerp(a, b, t));
}
