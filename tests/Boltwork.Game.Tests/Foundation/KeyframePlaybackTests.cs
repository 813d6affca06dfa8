/*
 * Checks how keyframe tracks become timed sequences that move, scale, rotate, tint and show nodes.
 * A test builds tracks from FrameData, which holds a frame number, a value and perhaps an ease,
 * and passes one track or a whole FrameGroupData to ExtensionMethodKinetra.Play. It then steps the
 * HeadlessHost and compares the node or material with the value worked out for that frame. Two
 * eases can apply: a keyframe's shapes the segment that ends at it, and the track's reshapes the
 * whole timeline.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

/// <summary>Keyframe tracks stepped at 60 frames a second, so frame n of a track is step n.</summary>
public class KeyframePlaybackTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Sets the track's own ease to linear, so a test sees just the eases of its keyframes. Called
    /// without frames it makes a track with an empty list.
    /// </summary>
    private static FramePathData Track(Node node, FramePathType kind, bool controlActive, params FrameData[] frames)
        => new(node, kind, frames.ToList(), Ease.Linear, controlActive);

    [Fact]
    public void AGroupWithoutTracksIsAnEmptySequenceThatCompletesAtOnce()
    {
        using var host = new HeadlessHost();
        bool done = false;
        var seq = ExtensionMethodKinetra.Play(new FrameGroupData()).WhenCompleted(() => done = true);
        Assert.Equal(0, seq.TotalDuration);
        host.Step(Frame);
        Assert.True(done);
        // The cast tells the compiler which Play overload is meant. A null group and a track
        // without keyframes both give a sequence of length 0 instead of failing.
        Assert.Equal(0, ExtensionMethodKinetra.Play((FrameGroupData?)null).TotalDuration);
        Assert.Equal(0, ExtensionMethodKinetra.Play(Track(new Node("n"), FramePathType.LocalPos, false)).TotalDuration);
    }

    [Fact]
    public void OneKeyframeAtFrameZeroIsAppliedWhenTheSequenceStartsAndShowsTheNode()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        node.SetActive(false);
        var seq = ExtensionMethodKinetra.Play(Track(node, FramePathType.LocalScale, true, new FrameData(0, new Vector3(2))));
        // Even a sequence of length 0 needs a host step to run; after that one step it has shown
        // the node, set the scale and ended.
        Assert.Equal(0, seq.TotalDuration);
        host.Step(Frame);
        Assert.True(node.ActiveSelf);
        Assert.Equal(new Vector3(2), node.LocalScale);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void ALateFirstKeyframeIsAppliedAtTheStartWithTheNodeHiddenUntilItsTime()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var seq = ExtensionMethodKinetra.Play(Track(node, FramePathType.LocalPos, true,
            new FrameData(30, new Vector3(1, 0, 0)), new FrameData(36, new Vector3(7, 0, 0), Ease.Linear)));
        // The length counts from frame 0 and not from the first keyframe at 30, so the wait
        // belongs to the track: 36 / 60 = 0.6 s.
        Assert.Equal(36 / 60.0, seq.TotalDuration, 5);

        host.Step(Frame);
        Assert.False(node.ActiveSelf);
        // The first value is set while the node is still hidden, so the node is already in place
        // when it appears at frame 30.
        Assert.Equal(new Vector3(1, 0, 0), node.LocalPosition);
        host.StepFrames(28, Frame);              // frame 29
        Assert.False(node.ActiveSelf);
        host.Step(Frame);                        // frame 30: 0.5 s
        Assert.True(node.ActiveSelf);
        Assert.Equal(1f, node.LocalPosition.X, 4);
        host.StepFrames(3, Frame);               // frame 33: halfway from 30 to 36
        // Linear from 1 to 7, with 3 of 6 frames gone: 1 + 6 × 0.5 = 4.
        Assert.Equal(4f, node.LocalPosition.X, 3);
        host.StepFrames(3, Frame);
        Assert.Equal(new Vector3(7, 0, 0), node.LocalPosition);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void SegmentsRunFromKeyframeToKeyframeAndAShareOfZeroJumps()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        // Keyframes play in list order and are not sorted. From frame 13 to 13 takes no time, and
        // from 13 back to 10 would be -3 frames but counts as 0, so the last entry wins although
        // its frame number is lower.
        var track = Track(node, FramePathType.LocalPos, false,
            new FrameData(6, Vector3.Zero), new FrameData(13, new Vector3(7, 0, 0), Ease.Linear),
            new FrameData(13, new Vector3(0, 5, 0)), new FrameData(10, new Vector3(0, 9, 0)));
        var seq = ExtensionMethodKinetra.Play(track);
        Assert.Equal(13 / 60.0, seq.TotalDuration, 5); // 6/60 late, 7/60 moving, two segments of 0 (one out of order)
        host.StepFrames(9, Frame);
        // The first 6 of the 9 frames are waiting time, so the move is 3 frames into its 7: 7 ×
        // 3/7 = 3.
        Assert.Equal(3f, node.LocalPosition.X, 3);
        host.StepFrames(4, Frame);
        Assert.Equal(new Vector3(0, 9, 0), node.LocalPosition);
    }

    [Fact]
    public void ARotationTrackTurnsThroughTheWholeAngleAndEachSegmentFromThePreviousKeyframe()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        ExtensionMethodKinetra.Play(Track(node, FramePathType.LocalRotate, false,
            new FrameData(0, Vector3.Zero), new FrameData(60, new Vector3(0, 0, 270))));
        host.StepFrames(30, Frame);
        // Forwards, not back by 90; the keyframe has no ease, so the library's default (out-quad) shapes it.
        Assert.Equal(270f * 0.75f, node.LocalEulerAngles.Z, 2);
        host.StepFrames(30, Frame);
        Assert.Equal(270f, node.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void TracksOfAGroupStartTogetherAndTheTrackEaseReshapesItsTimeline()
    {
        using var host = new HeadlessHost();
        var a = new Node("a");
        var b = new Node("b");
        var group = new FrameGroupData();
        group.Add(Track(a, FramePathType.LocalPos, false, new FrameData(0, Vector3.Zero), new FrameData(60, new Vector3(10, 0, 0), Ease.Linear)));
        group.Add(new[]
        {
            new FramePathData(b, FramePathType.LocalScale, new List<FrameData> { new(0, Vector3.One), new(60, new Vector3(3), Ease.Linear) }, Ease.InQuad, false),
        });
        var seq = ExtensionMethodKinetra.Play(group);
        // The two tracks of one second run side by side, so the group lasts 1 s and not 2.
        Assert.Equal(1.0, seq.TotalDuration, 5);
        host.StepFrames(15, Frame);
        Assert.Equal(2.5f, a.LocalPosition.X, 3);
        Assert.Equal(1.125f, b.LocalScale.X, 3); // the track's InQuad at a quarter time: 1/16 of the way from 1 to 3
        host.StepFrames(45, Frame);
        Assert.Equal(new Vector3(10, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(3), b.LocalScale);
    }

    [Fact]
    public void AKeyframeEaseShapesItsSegmentAndAMaterialTrackTintsTheRenderersOwnMaterial()
    {
        using var host = new HeadlessHost();
        var node = new Node("box");
        var renderer = node.AddComponent<MeshRenderer>();
        var shared = new Material(Shader.Lit, "shared");
        renderer.SharedMaterial = shared;
        // This constructor takes a renderer and colour keyframes, with no path kind to choose what
        // is animated.
        var track = new FramePathData(renderer, new List<FrameData>
        {
            new(0, new Color(0, 0, 0, 1)),
            new(60, new Color(1, 1, 1, 1), Ease.InQuad),
        }, Ease.Linear, false);
        ExtensionMethodKinetra.Play(track);
        host.StepFrames(30, Frame);
        // InQuad at half time is 0.5² = 0.25 of the way from black's 0 to white's 1.
        Assert.Equal(0.25f, renderer.Material!.GetColor("_Color").R, 3);
        host.StepFrames(30, Frame);
        Assert.Equal(Color.White, renderer.Material.Color);
        Assert.Equal(Color.White, shared.Color); // untouched: the white it was made with
        // The tint goes to a material that belongs to this renderer, so other renderers that use
        // the shared one would keep their colour.
        Assert.NotSame(shared, renderer.Material);
    }

    [Fact]
    public void SetEndValueShiftsEveryKeyframeAndAGroupPlaysAgainFromItsRecords()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var track = Track(node, FramePathType.LocalPos, false, new FrameData(0, new Vector3(5, 0, 0)), new FrameData(6, new Vector3(8, 0, 0), Ease.Linear));
        // The given value is subtracted from the keyframes in place: 5 becomes 0 and 8 becomes 3,
        // so the distance between them stays 3.
        track.SetEndValue(new Vector3(5, 0, 0));
        Assert.Equal(new[] { 0f, 3f }, track.dataList!.Select(f => f.value.X));
        var group = new FrameGroupData(new List<FramePathData> { track });
        ExtensionMethodKinetra.Play(group);
        host.StepFrames(6, Frame);
        Assert.Equal(3f, node.LocalPosition.X);
        // The replay starts from the stored keyframes and not from the node's present 3: after one
        // of six frames it stands at 3 × 1/6 = 0.5.
        ExtensionMethodKinetra.Play(group);
        host.Step(Frame);
        Assert.Equal(0.5f, node.LocalPosition.X, 3); // again from 0
        // Changes the stored keyframe itself, so reading the list again gives 3 + 1 = 4.
        track.dataList![1].AddValue(new Vector3(1, 0, 0));
        Assert.Equal(4f, track.dataList[1].value.X);
    }

    [Fact]
    public void AnimationTimesAreWholeFramesOfOneSixtieth()
    {
        Assert.Equal(0.016666668f, FrameData.OneFrameTime);
        // The time is the frame number divided by 60: 175 / 60 = 2.9166667 s.
        Assert.Equal(2.9166667f, new FrameData(175, Vector3.Zero).time, 6);
    }
}
