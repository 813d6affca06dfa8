using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

// Curved flights: a curve parameter tweened from 0 to 1 by the library's float tween, the point of
// the curve written at every step. The paths are chains of cubic segments sharing the time by the
// lengths of their control polygons.
public static partial class ExtensionMethodKinetra
{
    /// <summary>The node's world position along the quadratic curve start → control → end.</summary>
    public static PropertyTween<float> DOMoveBezierPath(this Node node, Vector3 start, Vector3 control, Vector3 end, float duration)
        => Tweens.Between(0f, 1f, duration, t => node.Position = Quadratic(start, control, end, t));

    /// <summary>The node's world position along the cubic curve start → control 1 → control 2 → end.</summary>
    public static PropertyTween<float> DOMoveBezierPath(this Node node, Vector3 start, Vector3 control1, Vector3 control2, Vector3 end, float duration)
        => Tweens.Between(0f, 1f, duration, t => node.Position = Cubic(start, control1, control2, end, t));

    /// <summary>
    /// The node's world position along a chain of cubic segments from <paramref name="start"/>;
    /// <paramref name="points"/> holds control 1, control 2 and end of each segment in turn. Each
    /// segment gets the share of the duration that its control polygon is of the whole, and runs
    /// its curve evenly in that time. None (with a log line) when the points are missing or not a
    /// multiple of three. A path whose polygons all have length 0 stays at the start point as one
    /// segment lasting the whole duration.
    /// </summary>
    public static TweenSequence? DOMoveBezierPath(this Node node, Vector3 start, Vector3[]? points, float duration)
        => BezierPath(start, points, duration, Vector3.Distance,
            (p0, p1, p2, p3, d) => node.DOMoveBezierPath(p0, p1, p2, p3, d), "DOMoveBezierPath");

    /// <summary>The element's anchored position along the quadratic curve start → control → end.</summary>
    public static PropertyTween<float> DOAnchorBezierPath(this UIRect rect, Vector2 start, Vector2 control, Vector2 end, float duration)
        => Tweens.Between(0f, 1f, duration, t => rect.AnchoredPosition = Quadratic(start, control, end, t));

    /// <summary>The element's anchored position along the cubic curve start → control 1 → control 2 → end.</summary>
    public static PropertyTween<float> DOAnchorBezierPath(this UIRect rect, Vector2 start, Vector2 control1, Vector2 control2, Vector2 end, float duration)
        => Tweens.Between(0f, 1f, duration, t => rect.AnchoredPosition = Cubic(start, control1, control2, end, t));

    /// <summary>The element's anchored position along a chain of cubic segments (as <see cref="DOMoveBezierPath(Node, Vector3, Vector3[], float)"/>).</summary>
    public static TweenSequence? DOAnchorBezierPath(this UIRect rect, Vector2 start, Vector2[]? points, float duration)
        => BezierPath(start, points, duration, Vector2.Distance,
            (p0, p1, p2, p3, d) => rect.DOAnchorBezierPath(p0, p1, p2, p3, d), "DOAnchorBezierPath");

    public static Vector2 Quadratic(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    public static Vector3 Quadratic(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * t * u * u * p1 + 3 * t * t * u * p2 + t * t * t * p3;
    }

    public static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * t * u * u * p1 + 3 * t * t * u * p2 + t * t * t * p3;
    }

    /// <summary>The chain of cubic segments, for 2D and 3D points alike.</summary>
    private static TweenSequence? BezierPath<TPoint>(TPoint start, TPoint[]? points, float duration,
        Func<TPoint, TPoint, float> distance, Func<TPoint, TPoint, TPoint, TPoint, float, Tween> segment, string what)
    {
        if (points == null || points.Length == 0 || points.Length % 3 != 0)
        {
            Log.Warning($"{what}: a path needs three points per segment, got {points?.Length ?? 0}; no tween");
            return null;
        }
        int count = points.Length / 3;
        var lengths = new float[count];
        float total = 0;
        var from = start;
        for (int k = 0; k < count; k++)
        {
            var (c1, c2, end) = (points[3 * k], points[3 * k + 1], points[3 * k + 2]);
            lengths[k] = distance(from, c1) + distance(c1, c2) + distance(c2, end);
            total += lengths[k];
            from = end;
        }

        var seq = Tweens.Sequence();
        if (!(total > 0) || !float.IsFinite(total))
        {
            // Every point on the start: no time can be shared out, so one still segment takes it all.
            seq.Then(segment(start, points[0], points[1], points[2], duration).WithEase(Ease.Linear));
            return seq;
        }
        from = start;
        for (int k = 0; k < count; k++)
        {
            var end = points[3 * k + 2];
            seq.Then(segment(from, points[3 * k], points[3 * k + 1], end, duration / total * lengths[k]).WithEase(Ease.Linear));
            from = end;
        }
        return seq;
    }
}
