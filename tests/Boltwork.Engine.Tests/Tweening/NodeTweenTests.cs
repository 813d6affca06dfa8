/*
 * Checks tweens that move, turn, scale and shake nodes, and the easing curves behind tweens, by
 * stepping a HeadlessHost in fixed frames instead of waiting for real time. Rotation tests sample
 * the angle partway and at the end, which tells apart two paths with the same target. Shake tests
 * go through the Shake helper, which plays one shake to its end in a host of its own and returns
 * both the planned offsets and the positions seen on each frame.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Tweening;

namespace Boltwork.Engine.Tests.Tweening;

public class NodeTweenTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// From 350 to 10 the shortest way is +20, which is at 360, read as 0, by half time; as written
    /// it is -340, passing 180. From 0 to 270 the shortest way is -90, so half time reads 315.
    /// </summary>
    [Theory]
    // start Z, target Z, path, Z read at half time (0 to 360)
    [InlineData(350f, 10f, RotationPath.Shortest, 0f)]
    [InlineData(350f, 10f, RotationPath.FullTurns, 180f)]
    [InlineData(0f, 270f, RotationPath.FullTurns, 135f)]
    [InlineData(0f, 270f, RotationPath.Shortest, 315f)]
    [InlineData(0f, 180f, RotationPath.Shortest, 90f)]   // a half turn goes the way it is written
    [InlineData(0f, -180f, RotationPath.Shortest, 270f)]
    [InlineData(30f, 210f, RotationPath.Shortest, 120f)]
    [InlineData(0f, 720f, RotationPath.FullTurns, 0f)]
    [InlineData(90f, -270f, RotationPath.FullTurns, 270f)]
    public void LocalRotationGoesTheShortestWayOrTheAnglesAsWritten(float from, float to, RotationPath path, float atHalf)
    {
        using var host = new HeadlessHost();
        var node = new Node("n") { LocalEulerAngles = new(0, 0, from) };
        node.TweenLocalRotation(new Vector3(0, 0, to), 1f, path).WithEase(Ease.Linear);
        host.StepFrames(5, Frame);
        // Compared as a gap, because a reading just under 360 is as good as 0.
        Assert.Equal(0f, AngleGap(node.LocalEulerAngles.Z, atHalf), 2);
        host.StepFrames(5, Frame);
        Assert.Equal(0f, AngleGap(node.LocalEulerAngles.Z, to), 2);
    }

    [Fact]
    public void FullTurnsPassEveryQuarterOfTwoTurns()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        node.TweenLocalRotation(new Vector3(0, 0, 720), 0.8f, RotationPath.FullTurns).WithEase(Ease.Linear);
        var seen = new List<float>();
        // 720 degrees in 0.8 s is 90 per frame. Rounding comes before the remainder so that
        // 359.9999 becomes 0 and not 360.
        for (int i = 0; i < 8; i++) { host.Step(Frame); seen.Add(MathF.Round(node.LocalEulerAngles.Z) % 360f); }
        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f }, seen);
    }

    /// <summary>
    /// The remainder keeps its sign and stays within 360 either way, so one correction is enough:
    /// 350 and 10 give 340, then -20, then 20.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return MathF.Abs(d);
    }

    [Fact]
    public void WorldPositionAndScaleTweensReachTheirEndsUnderAParent()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p") { LocalPosition = new(10, 0, 0), LocalScale = new(2f) };
        var child = new Node("c", parent);
        child.TweenPosition(new(0, 4, 0), 0.5f);
        child.TweenScale(new Vector3(3, 1, 1), 0.5f);
        host.StepFrames(5, Frame);
        Assert.Equal(new Vector3(0, 4, 0), child.Position);
        // The parent sits at x 10 with scale 2, so the local position is (0 - 10) / 2 and 4 / 2.
        Assert.Equal(new Vector3(-5, 2, 0), child.LocalPosition);
        Assert.Equal(new Vector3(3, 1, 1), child.LocalScale);
    }

    private static (Vector3[] Offsets, List<Vector3> Path) Shake(int seed, float duration, float strength, int vibrato, bool fadeOut, bool snapping = false)
    {
        using var host = new HeadlessHost(seed);
        var node = new Node("n") { LocalPosition = new(1, 2, 3) };
        var shake = node.TweenShakePosition(duration, strength, vibrato, 90f, snapping, fadeOut);
        var path = new List<Vector3>();
        // The cap of 200 frames, about 3.3 s, ends the loop if a shake never finishes; the check
        // after it then fails.
        for (int i = 0; i < 200 && shake.IsAlive; i++) { host.Step(1f / 60f); path.Add(node.LocalPosition); }
        Assert.False(shake.IsAlive);
        // Compared without tolerance: the shake must restore the start position exactly, leaving
        // no drift.
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
        return (shake.Offsets.ToArray(), path);
    }

    [Fact]
    public void AShakeIsTheSameUnderTheSameSeedAndComesBackToWhereItStarted()
    {
        var a = Shake(7, 1f, 0.5f, 10, fadeOut: true);
        var b = Shake(7, 1f, 0.5f, 10, fadeOut: true);
        var c = Shake(8, 1f, 0.5f, 10, fadeOut: true);
        Assert.Equal(a.Path, b.Path);
        Assert.NotEqual(a.Path, c.Path);

        Assert.Equal(11, a.Offsets.Length);  // ten moves a second for a second, back to zero
        Assert.Equal(Vector3.Zero, a.Offsets[0]);
        Assert.Equal(Vector3.Zero, a.Offsets[^1]);
        // Leaves out the zero offsets at both ends, since the strength applies only to the nine
        // between them.
        var sizes = a.Offsets[1..^1].Select(o => o.Length()).ToArray();
        Assert.Equal(0.5f, sizes[0], 4);
        Assert.Equal(sizes.OrderByDescending(s => s), sizes); // fading out
        // Covers the frames between offsets as well: moving between two points inside the
        // strength's radius must not leave it.
        Assert.All(a.Path, p => Assert.True(Vector3.Distance(p, new(1, 2, 3)) <= 0.5f + 1e-4f));
    }

    [Fact]
    public void AShortShakeStillMovesOutAndBackAndWithoutFadeKeepsItsStrength()
    {
        // The screw counter's bump: 0.1 s, strength 0.06, vibrato 10, randomness 90, fading out.
        var bump = Shake(3, 0.1f, 0.06f, 10, fadeOut: true);
        // Ten moves a second for 0.1 s would be a single move, yet there are three offsets: the
        // start, one outward and the return.
        Assert.Equal(3, bump.Offsets.Length);
        Assert.Equal(0.06f, bump.Offsets[1].Length(), 4);
        Assert.Equal(6, bump.Path.Count);

        var steady = Shake(3, 1f, 0.2f, 5, fadeOut: false);
        Assert.All(steady.Offsets[1..^1], o => Assert.Equal(0.2f, o.Length(), 4));

        var snapped = Shake(3, 1f, 2f, 5, fadeOut: false, snapping: true);
        // The start position is whole, so whole-number steps keep each frame's position whole.
        Assert.All(snapped.Path, p => Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))));
    }

    [Fact]
    public void AShakeWithoutDepthStaysInItsPlane()
    {
        using var host = new HeadlessHost(5);
        var node = new Node("n");
        var shake = node.TweenShakePosition(0.5f, new Vector3(1, 1, 0));
        // 40 frames are about 0.67 s, past the shake's 0.5 s end.
        host.StepFrames(40, 1f / 60f);
        Assert.All(shake.Offsets, o => Assert.Equal(0f, o.Z));
        // The first offset has length 1, not the 1.414 of the vector (1, 1, 0).
        Assert.Equal(1f, shake.Offsets[1].Length(), 4);
    }
}

public class EasingTests
{
    /// <summary>
    /// Most in-out curves are sampled away from the middle, where their halves meet at 0.5 and
    /// would look alike. For InOutCubic at 0.75 the value is 1 - 4·0.25³ = 0.9375. The Back curves
    /// leave the range 0 to 1 on purpose, below it near the start and above it near the end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.2f, -0.04645f)]
    [InlineData(Ease.OutBack, 0.8f, 1.04645f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void EachCurveHasItsShapeAndRunsFromZeroToOne(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A NaN time counts as the start, so it cannot spread into the tweened value.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void NewTweensUseTheDefaultEaseAndSequencesRunLinearly()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Ease.OutQuad, Easing.Default);
        // The callback is empty because the tween is never stepped; only the ease it was created
        // with is read.
        Assert.Equal(Easing.Default, Tweens.Between(0f, 1f, 1f, _ => { }).Ease);
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);
        Assert.Equal(Ease.Linear, new Node("n").TweenShakePosition(1f).Ease);
    }
}
