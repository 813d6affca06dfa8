using System.Numerics;

namespace Boltwork.Engine.Tweening;

/// <summary>How a rotation given in Euler angles is reached.</summary>
public enum RotationPath
{
    /// <summary>The shortest way round, never more than half a turn.</summary>
    Shortest,

    /// <summary>
    /// Each angle from where it starts (as the node reads it, 0 to 360) to the angle as written,
    /// so a difference of 720 makes two full turns and one of -360 one turn backwards.
    /// </summary>
    FullTurns,
}

/// <summary>
/// Tweens of a node's pose. Each has the node as its target, reads its start when it starts, and
/// ends if the node is destroyed. Positions, rotations and Euler angles are local or world as named.
/// </summary>
public static class NodeTweens
{
    public static PropertyTween<Vector3> TweenPosition(this Node node, Vector3 to, float duration)
        => Make(node, () => node.Position, v => node.Position = v, to, duration, TweenLerps.Vector3, "position tween");

    public static PropertyTween<Vector3> TweenLocalPosition(this Node node, Vector3 to, float duration)
        => Make(node, () => node.LocalPosition, v => node.LocalPosition = v, to, duration, TweenLerps.Vector3, "local position tween");

    public static PropertyTween<Vector3> TweenScale(this Node node, Vector3 to, float duration)
        => Make(node, () => node.LocalScale, v => node.LocalScale = v, to, duration, TweenLerps.Vector3, "scale tween");

    /// <summary>A uniform local scale.</summary>
    public static PropertyTween<Vector3> TweenScale(this Node node, float to, float duration) => node.TweenScale(new Vector3(to), duration);

    /// <summary>The world rotation, the shortest way.</summary>
    public static PropertyTween<Quaternion> TweenRotation(this Node node, Quaternion to, float duration)
        => Make(node, () => node.Rotation, q => node.Rotation = q, to, duration, TweenLerps.Quaternion, "rotation tween");

    public static PropertyTween<Quaternion> TweenLocalRotation(this Node node, Quaternion to, float duration)
        => Make(node, () => node.LocalRotation, q => node.LocalRotation = q, to, duration, TweenLerps.Quaternion, "local rotation tween");

    /// <summary>The world rotation to Euler angles (degrees), the way <paramref name="path"/> says.</summary>
    public static Tween TweenRotation(this Node node, Vector3 eulerTo, float duration, RotationPath path = RotationPath.Shortest)
        => path == RotationPath.FullTurns
            ? Make(node, () => node.EulerAngles, v => node.Rotation = Engine.Rotation.Euler(v), eulerTo, duration, TweenLerps.Vector3, "rotation tween")
            : Shortest(node, () => node.Rotation, q => node.Rotation = q, () => node.EulerAngles, eulerTo, duration, "rotation tween");

    /// <summary>The local rotation to Euler angles (degrees), the way <paramref name="path"/> says.</summary>
    public static Tween TweenLocalRotation(this Node node, Vector3 eulerTo, float duration, RotationPath path = RotationPath.Shortest)
        => path == RotationPath.FullTurns
            ? Make(node, () => node.LocalEulerAngles, v => node.LocalEulerAngles = v, eulerTo, duration, TweenLerps.Vector3, "local rotation tween")
            : Shortest(node, () => node.LocalRotation, q => node.LocalRotation = q, () => node.LocalEulerAngles, eulerTo, duration, "local rotation tween");

    /// <summary>
    /// Shakes the local position about where it is when the shake starts, and puts it back there
    /// at the end. <paramref name="strength"/> is the largest offset; <paramref name="vibrato"/>
    /// the shakes per second (at least 1; at least two moves in all); <paramref name="randomness"/>
    /// how far (0 to 180 degrees) each move may turn away from going straight back;
    /// <paramref name="snapping"/> keeps whole-unit positions; with <paramref name="fadeOut"/> the
    /// moves shrink to nothing toward the end. Its randomness comes from the run's random source,
    /// so a seeded run shakes the same way every time. Linear unless given an ease.
    /// </summary>
    public static ShakeTween TweenShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => node.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>A shake with a strength per axis; an axis of strength 0 does not move.</summary>
    public static ShakeTween TweenShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var shake = new ShakeTween(node.Runtime.Tweens, node, duration, strength, vibrato, randomness, snapping, fadeOut,
            EngineContext.Current.Random);
        shake.SetTarget(node);
        return shake;
    }

    /// <summary>Stops every tween of this node (see <see cref="TweenRunner.StopAll"/>); returns how many.</summary>
    public static int StopTweens(this Node node, bool complete = false) => node.Runtime.Tweens.StopAll(node, complete);

    /// <summary>
    /// The shortest way to Euler angles. A half turn is as short one way as the other: it then goes
    /// the way the angles are written (0 to 180 turns forwards, 0 to -180 backwards).
    /// </summary>
    private static PropertyTween<Quaternion> Shortest(Node node, Func<Quaternion> get, Action<Quaternion> set, Func<Vector3> getEuler,
        Vector3 eulerTo, float duration, string kind)
    {
        var end = Engine.Rotation.Euler(eulerTo);
        var to = end;
        return Make(node, () =>
        {
            var from = get();
            to = Hemisphere(from, end, getEuler(), eulerTo);
            return from;
        }, set, end, duration, (a, _, t) => SlerpAsGiven(a, to, t), kind);
    }

    /// <summary>The sign of <paramref name="end"/> that makes a slerp from <paramref name="from"/> turn the intended way.</summary>
    private static Quaternion Hemisphere(Quaternion from, Quaternion end, Vector3 fromEuler, Vector3 toEuler)
    {
        float dot = Quaternion.Dot(from, end);
        if (MathF.Abs(dot) > 1e-3f) return dot < 0 ? -end : end;
        var probe = Engine.Rotation.Euler(fromEuler + (toEuler - fromEuler) * 0.01f);
        if (Quaternion.Dot(probe, from) < 0) probe = -probe;
        return Quaternion.Dot(probe, end) >= 0 ? end : -end;
    }

    /// <summary>A slerp that keeps the hemisphere it is given (the library's own picks the nearer one).</summary>
    private static Quaternion SlerpAsGiven(Quaternion a, Quaternion b, float t)
    {
        float cos = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        if (cos > 0.9995f) return Quaternion.Normalize(a + (b - a) * t);
        float omega = MathF.Acos(cos);
        float sin = MathF.Sin(omega);
        return Quaternion.Normalize(a * (MathF.Sin((1 - t) * omega) / sin) + b * (MathF.Sin(t * omega) / sin));
    }

    private static PropertyTween<T> Make<T>(Node node, Func<T> getter, Action<T> setter, T to, float duration, TweenLerp<T> lerp, string kind)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tween = new PropertyTween<T>(node.Runtime.Tweens, getter, default!, setter, to, duration, lerp, kind);
        tween.SetTarget(node);
        return tween;
    }
}
