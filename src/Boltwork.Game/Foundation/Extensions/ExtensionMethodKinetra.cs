using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Tween helpers for the screens: swings and rotations, homing moves, curved flights, counters,
/// and the playback of keyframe animations. Each builds one tween or sequence and returns it; it
/// sets no ease, delay, loop or target beyond what is stated, so the caller chains those, and it
/// stops no other tween.
/// </summary>
public static partial class ExtensionMethodKinetra
{
    /// <summary>
    /// A damped swing of the element's local Z angle about its angle at the call: out by
    /// <paramref name="strength"/> degrees (clamped to ±180) in half a step, then
    /// <paramref name="vibrato"/> swings (clamped to 1..100) to alternate sides, each smaller by an
    /// equal share, and back in half a step; the parts add up to <paramref name="duration"/>.
    /// Each part turns the shortest way.
    /// </summary>
    public static TweenSequence DOShakeAnchorRotation(this Node element, float duration, float strength, int vibrato)
    {
        float z0 = element.LocalEulerAngles.Z;
        float a = Math.Clamp(strength, -180f, 180f);
        int v = Math.Clamp(vibrato, 1, 100);
        float step = duration / (v + 1);
        float shrink = a / (v + 1);
        var seq = Tweens.Sequence();
        seq.Then(element.DOLocalRotationZ(z0 + a, step / 2, RotationPath.Shortest).WithEase(Ease.OutCubic));
        for (int k = 1; k <= v; k++)
        {
            float ak = a - k * shrink;
            float to = k % 2 == 1 ? z0 - ak : z0 + ak;
            seq.Then(element.DOLocalRotationZ(to, step, RotationPath.Shortest).WithEase(Ease.InOutCubic));
        }
        seq.Then(element.DOLocalRotationZ(z0, step / 2, RotationPath.Shortest).WithEase(Ease.OutCubic));
        return seq;
    }

    /// <summary>The swing of a UI element (its node).</summary>
    public static TweenSequence DOShakeAnchorRotation(this UIRect element, float duration, float strength, int vibrato)
        => element.Node.DOShakeAnchorRotation(duration, strength, vibrato);

    /// <summary>The node's local rotation to (its local X and Y at the call, <paramref name="z"/>), the way <paramref name="mode"/> says.</summary>
    public static Tween DOLocalRotationZ(this Node node, float z, float duration, RotationPath mode)
    {
        var e = node.LocalEulerAngles;
        return node.TweenLocalRotation(new Vector3(e.X, e.Y, z), duration, mode);
    }

    /// <summary>
    /// The node's local Euler angles from <paramref name="oldAngles"/> to <paramref name="newAngles"/>,
    /// each angle on its own and without wrapping: 350 to 10 runs back through 180, 0 to 720 makes
    /// two turns. It writes the old angles when it starts and exactly the new ones when it completes.
    /// </summary>
    public static PropertyTween<Vector3> DOLocalRotate(this Node node, Vector3 oldAngles, Vector3 newAngles, float time)
        => Tweens.Between(oldAngles, newAngles, time, v => node.LocalEulerAngles = v)
            .WhenStarted(() => node.LocalEulerAngles = oldAngles);

    /// <summary>
    /// The node's world position homing in on <paramref name="target"/>'s current position for
    /// <paramref name="duration"/> seconds: at every update it covers the share of the way that the
    /// frame's scaled time is of the time left, so it lands on the target, wherever that has moved,
    /// at the last update.
    /// </summary>
    public static TweenSequence DOMoveTarget(this Node node, Node target, float duration)
    {
        float remaining = duration;
        var seq = Tweens.Sequence().Wait(duration);
        seq.WhenUpdated(() =>
        {
            if (!node.IsAlive() || !target.IsAlive()) return;
            if (remaining <= 0 || seq.Elapsed >= seq.TotalDuration)
            {
                node.Position = target.Position;
                remaining = 0;
                return;
            }
            float dt = Time.DeltaTime;
            float f = Math.Clamp(dt / remaining, 0f, 1f);
            var p = node.Position;
            node.Position = p + (target.Position - p) * f;
            remaining -= dt;
        });
        return seq;
    }
}
