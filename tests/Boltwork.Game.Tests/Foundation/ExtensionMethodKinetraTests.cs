/*
 * Runs the rotation and movement tweens on nodes and checks where a node is after a set number of
 * frames. Each test creates a HeadlessHost first, starts a tween through an extension method on a
 * node, and moves time on only by stepping the host, so results do not depend on real time.
 * Several tests choose a linear ease, so that a value halfway through can be worked out by hand.
 * Angles are read back from the node, where -20 may appear as 340, and the two small helpers at
 * the top allow for that.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Tweening;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class ExtensionMethodKinetraTests
{
    /// <summary>
    /// Turns a reading above 180 into its negative form, so that 340 becomes -20 and the side of a
    /// swing can be read from its sign.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    private static float Gap(float a, float b)
    {
        // The shortest way round between two angles. C#'s % keeps the sign, so 540 is added to
        // make the value positive before the second %. For 350 and 10: 340 + 540 = 880, which
        // leaves 160, minus 180 is -20, so the gap is 20.
        float d = ((a - b) % 360 + 540) % 360 - 180;
        return MathF.Abs(d);
    }

    /// <summary>
    /// Each swing is smaller by strength / (vibrato + 1): 30 with vibrato 2 gives 30, -20, 10, 0. A
    /// vibrato of 0 acts as 1, and a strength beyond 180 either way is limited to 180 with its sign
    /// kept.
    /// </summary>
    [Theory]
    // duration, strength, vibrato, the angles it turns to in order (from 0)
    [InlineData(1f, 30f, 2, new[] { 30f, -20f, 10f, 0f })]
    [InlineData(1f, 30f, 0, new[] { 30f, -15f, 0f })]
    [InlineData(1f, 30f, 1, new[] { 30f, -15f, 0f })]
    [InlineData(1f, 400f, 1, new[] { 180f, -90f, 0f })]
    [InlineData(1f, -400f, 1, new[] { -180f, 90f, 0f })]
    public void TheSwingTurnsOutThenToAlternateSidesSmallerEachTimeAndBack(float duration, float strength, int vibrato, float[] angles)
    {
        using var host = new HeadlessHost();
        var node = new Node("hint");
        var seq = node.DOShakeAnchorRotation(duration, strength, vibrato);
        Assert.Equal(duration, seq.TotalDuration, 5);
        // Repeats the tween's own limits on vibrato, so that the expected times fit the row with
        // 0.
        int v = Math.Clamp(vibrato, 1, 100);
        // The first and last parts take half a step and each middle swing a whole one, which adds
        // up to vibrato + 1 steps. For 1 s and vibrato 2 a step is 1/3 s, and the parts end at
        // 1/6, 1/2, 5/6 and 1 s.
        float step = duration / (v + 1);
        // At the end of each part the node holds that part's angle.
        var ends = new List<float> { step / 2 };
        for (int k = 1; k <= v; k++) ends.Add(ends[^1] + step);
        ends.Add(duration);
        const float dt = 1f / 600f;
        int frame = (int)MathF.Round(ends[0] / 2 / dt);
        host.StepFrames(frame, dt);
        // Checked halfway through the first part, because at its end 180 and -180 would be the
        // same reading.
        Assert.Equal(MathF.Sign(strength), MathF.Sign(Signed(node.LocalEulerAngles.Z))); // the first swing's side
        for (int i = 0; i < ends.Count; i++)
        {
            // Counted from the start each time, so rounding to whole frames does not add up from
            // part to part.
            int until = (int)MathF.Round(ends[i] / dt);
            host.StepFrames(until - frame, dt);
            frame = until;
            Assert.Equal(0f, Gap(angles[i], node.LocalEulerAngles.Z), 1);
        }
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void ASwingOfVibrato250MakesOneHundredMiddleSwings()
    {
        using var host = new HeadlessHost();
        var seq = new Node("n").DOShakeAnchorRotation(2f, 10f, 250);
        // Vibrato is limited to 100; the first turn out and the last turn back make 102 steps.
        Assert.Equal(102, seq.StepCount);
        Assert.Equal(2.0, seq.TotalDuration, 5);
    }

    /// <summary>
    /// From 350 to 10 the turn runs down through 180 at half time, not the short way across 0. From
    /// 0 to 720 it makes both full turns, so a quarter of the time gives 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 180f)]
    [InlineData(0f, 720f, 0.25f, 180f)]
    [InlineData(0f, 270f, 0.5f, 135f)]
    public void DOLocalRotateTurnsEachAngleWithoutWrapping(float from, float to, float at, float expected)
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var t = node.DOLocalRotate(new Vector3(0, 0, from), new Vector3(0, 0, to), 1f).WithEase(Ease.Linear);
        host.StepFrames((int)MathF.Round(at * 100), 0.01f);
        Assert.Equal(expected, node.LocalEulerAngles.Z, 2);
        // The tween's own value is not wrapped, so it is compared with the plain interpolation
        // between the two angles.
        Assert.Equal(from + (to - from) * at, t.Value.Z, 2);
        host.StepFrames(100, 0.01f);
        Assert.Equal(new Vector3(0, 0, to), t.Value);
    }

    [Fact]
    public void DOLocalRotationZKeepsTheOtherAnglesReadAtTheCall()
    {
        using var host = new HeadlessHost();
        var node = new Node("n") { LocalEulerAngles = new Vector3(10, 20, 0) };
        node.DOLocalRotationZ(-360f, 1.5f, RotationPath.FullTurns).WithEase(Ease.Linear);
        // 75 frames of 0.01 s are 0.75 s, half of the 1.5 s.
        host.StepFrames(75, 0.01f);
        var e = node.LocalEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Y, 2);
        Assert.Equal(180f, e.Z, 2); // half of a turn backwards
    }

    [Fact]
    public void DOMoveTargetFollowsAMovingTargetAndEndsOnIt()
    {
        using var host = new HeadlessHost();
        var flyer = new Node("coin");
        var target = new Node("counter") { Position = new Vector3(10, 0, 0) };
        var seq = flyer.DOMoveTarget(target, 1f);
        var route = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            // The target moves before each step. At the first it stands at (10, 1, 0), and a tenth
            // of the way there is (1, 0.1, 0).
            target.Position += new Vector3(0, 1, 0);
            host.Step(0.1f);
            route.Add(flyer.Position);
        }
        Assert.False(seq.IsAlive);
        Assert.Equal(target.Position, flyer.Position);
        Assert.Equal(new Vector3(1, 0.1f, 0), route[0]); // a tenth of the way to where the target was then
        Assert.True(route[5].Y > 0);
    }

    [Fact]
    public void DOMoveTargetWithNoTimeJumpsToTheTarget()
    {
        using var host = new HeadlessHost();
        var flyer = new Node("f");
        var target = new Node("t") { Position = new Vector3(3, 4, 5) };
        // A negative duration counts as no time, so a single step is enough to arrive.
        flyer.DOMoveTarget(target, -1f);
        host.Step(0.1f);
        Assert.Equal(target.Position, flyer.Position);
    }

    [Fact]
    public void SingleCurvesRunTheirParameterFromZeroToOne()
    {
        using var host = new HeadlessHost();
        var a = new Node("a");
        var b = new Node("b");
        a.DOMoveBezierPath(Vector3.Zero, new Vector3(0, 2, 0), new Vector3(2, 0, 0), 1f).WithEase(Ease.Linear);
        var cubic = b.DOMoveBezierPath(Vector3.Zero, new Vector3(0, 3, 0), new Vector3(3, 3, 0), new Vector3(3, 0, 0), -1f);
        Assert.Equal(0f, cubic.Duration); // a negative duration counts as 0
        host.StepFrames(5, 0.1f);
        // The quadratic curve at 0.5 weighs its points 1/4, 1/2 and 1/4: half of (0, 2, 0) plus a
        // quarter of (2, 0, 0) is (0.5, 1, 0).
        AssertNear(new Vector3(0.5f, 1f, 0), a.Position);
        Assert.Equal(new Vector3(3, 0, 0), b.Position);
        host.StepFrames(5, 0.1f);
        Assert.Equal(new Vector3(2, 0, 0), a.Position);
    }

    [Fact]
    public void APathSharesItsTimeByTheLengthsOfItsControlPolygons()
    {
        using var host = new HeadlessHost();
        var node = new Node("star");
        // First segment: polygon 3 + 3 + 3 = 9 long; second: 1 + 1 + 1 = 3 long: 3/4 and 1/4 of the time.
        var points = new[]
        {
            new Vector3(3, 0, 0), new Vector3(6, 0, 0), new Vector3(9, 0, 0),
            new Vector3(10, 0, 0), new Vector3(11, 0, 0), new Vector3(12, 0, 0),
        };
        // The start is passed separately. Each segment takes three points, two controls and its
        // end, and that end is where the next segment starts.
        var seq = node.DOMoveBezierPath(Vector3.Zero, points, 2f)!;
        Assert.Equal(2, seq.StepCount);
        Assert.Equal(2.0, seq.TotalDuration, 5);
        host.StepFrames(15, 0.1f);
        AssertNear(new Vector3(9, 0, 0), node.Position); // 1.5 s: the first segment's end
        host.StepFrames(5, 0.1f);
        Assert.Equal(new Vector3(12, 0, 0), node.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void APathOfTheWrongLengthGivesNoTween(int length)
    {
        using var host = new HeadlessHost();
        // A length of -1 stands for a null array; 0 and 4 are an empty path and one that is not a
        // multiple of three. Each gives null and a log line, not an exception.
        var points = length < 0 ? null : new Vector3[length];
        Assert.Null(new Node("n").DOMoveBezierPath(Vector3.Zero, points, 1f));
        Assert.Contains(host.Log.Lines, l => l.Contains("three points per segment"));
    }

    [Fact]
    public void APathWithAllPointsOnTheStartStaysThereForTheWholeDuration()
    {
        using var host = new HeadlessHost();
        var start = new Vector3(1, 2, 3);
        var node = new Node("n");
        // Six points would be two segments, but their lengths are all zero and give no shares to
        // divide the time by. The path becomes one step that lasts the whole duration.
        var seq = node.DOMoveBezierPath(start, Enumerable.Repeat(start, 6).ToArray(), 1f)!;
        Assert.Equal(1, seq.StepCount);
        Assert.Equal(1.0, seq.TotalDuration, 5);
        host.StepFrames(5, 0.1f);
        Assert.Equal(start, node.Position);
        // Still running at half time: the tween keeps its full length even though the node does
        // not move, so whatever follows it is not brought forward.
        Assert.True(seq.IsAlive);
        host.StepFrames(5, 0.1f);
        Assert.False(seq.IsAlive);
    }

    /// <summary>
    /// Allows a distance of a thousandth, since points computed along a curve carry float rounding;
    /// end points are compared exactly instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
