/*
 * Checks the UI helpers: label formats, number counters, tweens of layout values and anchored
 * paths, and keyframe tracks. The tests build bare nodes with the components they need, start a
 * helper, step the headless host by fixed frames and read the component back. Linear easing is set
 * wherever a value is checked midway, so that it can be worked out from the share of time passed.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Tweening;
using Boltwork.Engine.UI;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class LabelAndCounterTests
{
    [Fact]
    public void LabelsShowTheFormats()
    {
        using var host = new HeadlessHost();
        // Fixes the culture so that separators in the expected texts do not depend on the machine
        // running the test.
        using var _ = new CultureScope("en-US");
        var text = new Node("t").AddComponent<UIText>();
        // One label is reused for the whole table, so each Show must replace the text left by the
        // row before it.
        var cases = new (Action Show, string Expected)[]
        {
            (() => text.ShowCurrency(12345, true), "+12,345"),
            (() => text.ShowCurrency(12345, true, false), "12.3K"),
            (() => text.ShowCurrency(12345), "12 345"),
            (() => text.ShowNum(5, true), "+5"),
            (() => text.ShowProgress(3, 10), "3/10"),
            (() => text.ShowProgress(3, 10, true), "(3/10)"),
            (() => text.ShowCommonNum(42), "42"),
            (() => text.ShowMultipleNum(3), "x3"),
            (() => text.ShowHourNum(5), "5h"),
            (() => text.ShowMinuteNum(30), "30m"),
            (() => text.ShowPercentageNum(25), "25%"),
            (() => text.ShowTimeSpan(TimeSpan.FromSeconds(59)), "59s"),
        };
        foreach (var (show, expected) in cases)
        {
            show();
            Assert.Equal(expected, text.Text);
        }
        ((UIText)null!).ShowNum(1, false);
        // An extension method may be called on null; the helper writes a log line in place of
        // throwing.
        Assert.Contains(host.Log.Lines, l => l.Contains("No label was given"));
    }

    [Fact]
    public void ACounterShowsItsStartEveryWholeNumberOnTheWayAndItsEndThenRunsItsAction()
    {
        using var host = new HeadlessHost();
        var text = new Node("coins").AddComponent<UIText>();
        var seen = new List<string>();
        var log = new List<string>();
        // Over 0.5 seconds the value grows by 100 in each 0.1 second frame, giving 1.1K to 1.5K.
        // The end action reads the label itself, which proves that the final text is set before
        // the action runs.
        text.DOTextCurrency(1000, 1500, 0.5f, hasK: true, hasSymbol: false, () => log.Add($"done at {text.Text}"))
            .WithEase(Ease.Linear).WhenUpdated(() => seen.Add(text.Text));
        host.StepFrames(5, 0.1f);
        Assert.Equal(new[] { "1.1K", "1.2K", "1.3K", "1.4K", "1.5K" }, seen);
        Assert.Equal(new[] { "done at 1.5K" }, log);

        var progress = new Node("p").AddComponent<UIText>();
        // Only the first number moves, from 0 to 7, while 10 stays as the total. After 0.3 of 0.7
        // seconds it has reached 3.
        var t = progress.DOTextProgress(0, 7, 10, 0.7f).WithEase(Ease.Linear);
        host.StepFrames(3, 0.1f);
        Assert.Equal("3/10", progress.Text);
        Assert.Equal(3, t.Value);
    }

    /// <summary>
    /// With no distance to cover, the counter must still replace the old text on its first frame,
    /// last its full 0.3 seconds and run its action once. The shared list shows that the start
    /// callback comes before the end action.
    /// </summary>
    [Fact]
    public void ACounterBetweenEqualValuesStillShowsThemAndRunsItsAction()
    {
        using var host = new HeadlessHost();
        var text = new Node("hearts").AddComponent<UIText>();
        text.Text = "old";
        int done = 0;
        var shown = new List<string>();
        text.DOTextNum(5, 5, 0.3f, hasSymbol: true, () => { done++; shown.Add(text.Text); })
            .WhenStarted(() => shown.Add("start"));
        host.Step(0.1f);
        Assert.Equal("+5", text.Text);
        host.StepFrames(3, 0.1f);
        Assert.Equal(1, done);
        Assert.Equal(new[] { "start", "+5" }, shown);
    }

    [Fact]
    public void FontSizesSpacingAndOffsetsMoveFromTheirCurrentValues()
    {
        using var host = new HeadlessHost();
        var text = new Node("t").AddComponent<UIText>();
        text.FontSize = 40;
        var layout = new Node("l").AddComponent<UIHorizontalLayout>();
        var rect = UIRect.Of(new Node("r"));
        rect.OffsetMin = new Vector2(-50, -20);
        text.DOFontSize(60, 0.2f).WithEase(Ease.Linear);
        text.DOFontSizeMax(90, 0.2f);
        layout.DOSpacing(8, 0.2f);
        // The overload taking a single number moves X alone. Halfway from -50 to -10 is -30, and Y
        // keeps its -20.
        rect.DORectOffsetMin(-10, 0.2f).WithEase(Ease.Linear);
        host.Step(0.1f);
        Assert.Equal(50f, text.FontSize, 3);
        Assert.Equal(new Vector2(-30, -20), rect.OffsetMin);
        host.Step(0.1f);
        // The maximum font size and the spacing were started without a set easing, so only their
        // end values are checked.
        Assert.Equal(90f, text.FontSizeMax);
        Assert.Equal(8f, layout.Spacing);
        Assert.Equal(new Vector2(-10, -20), rect.OffsetMin);
        // This overload takes a vector and moves both axes.
        rect.DORectOffsetMax(new Vector2(70, 30), 0.1f);
        host.Step(0.1f);
        Assert.Equal(new Vector2(70, 30), rect.OffsetMax);
    }

    [Fact]
    public void AnchoredCurvesFollowTheirPointsAndAWrongPathGivesNone()
    {
        using var host = new HeadlessHost();
        var rect = UIRect.Of(new Node("star"));
        rect.DOAnchorBezierPath(Vector2.Zero, new Vector2(0, 200), new Vector2(200, 0), 1f).WithEase(Ease.Linear);
        host.StepFrames(5, 0.1f);
        // Halfway along a curve with one control point the weights are a quarter, a half and a
        // quarter: half of (0, 200) plus a quarter of (200, 0) is (50, 100). A small distance is
        // allowed for rounding.
        Assert.True(Vector2.Distance(new Vector2(50, 100), rect.AnchoredPosition) < 0.01f);
        host.StepFrames(5, 0.1f);
        Assert.Equal(new Vector2(200, 0), rect.AnchoredPosition);

        // The array holds the points after the start, and its last one is where the path ends.
        // Three points are accepted; the array of two below gives null, which is why the result is
        // nullable.
        var path = rect.DOAnchorBezierPath(new Vector2(200, 0), new[] { new Vector2(200, 30), new Vector2(200, 60), new Vector2(200, 90) }, 0.3f)!;
        host.StepFrames(3, 0.1f);
        Assert.False(path.IsAlive);
        Assert.Equal(new Vector2(200, 90), rect.AnchoredPosition);
        Assert.Null(rect.DOAnchorBezierPath(Vector2.Zero, new Vector2[2], 1f));
    }
}

public class UIKeyframeTests
{
    /// <summary>
    /// Keyframe times are whole frames at 60 per second, so stepping by this length makes one step
    /// equal one key unit.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void AnchoredGroupAndGraphicTracksAnimateTheirComponents()
    {
        using var host = new HeadlessHost();
        var node = new Node("box row");
        var rect = UIRect.Of(node);
        var group = node.AddComponent<CanvasGroup>();
        var image = node.AddComponent<UIImage>();
        var tracks = new FrameGroupData();
        // The position and colour tracks are given a node and a type and find their component on
        // it, as the Assert.Same checks show, so the components are added to the node first. The
        // alpha track is given its CanvasGroup directly.
        tracks.Add(new FramePathData(node, FramePathType.AnchorPos3D, new List<FrameData>
        {
            new(0, new Vector3(1060, -340, 0)), new(18, new Vector3(-10, -340, 0), Ease.Linear), new(30, new Vector3(0, -340, 0), Ease.Linear),
        }, Ease.Linear, false));
        tracks.Add(new FramePathData(group, new List<FrameData> { new(0, new Color(1, 1, 1, 0)), new(30, new Color(1, 1, 1, 1), Ease.Linear) }, Ease.Linear, false));
        tracks.Add(new FramePathData(node, FramePathType.GraphicColor, new List<FrameData> { new(0, Color.White), new(30, Color.Black, Ease.Linear) }, Ease.Linear, false));
        Assert.Same(rect, tracks.pathList[0].rect);
        Assert.Same(image, tracks.pathList[2].graphic);

        var seq = ExtensionMethodKinetra.Play(tracks);
        host.Step(Frame);
        // With the step before it this makes 18 frames, the time of the middle position key. Alpha
        // has no key there and is interpolated: 18 / 30 = 0.6. Twelve more frames reach the last
        // keys at 30.
        host.StepFrames(17, Frame);
        Assert.Equal(-10f, rect.AnchoredPosition3D.X, 2);
        Assert.Equal(0.6f, group.Alpha, 3);
        host.StepFrames(12, Frame);
        Assert.Equal(new Vector3(0, -340, 0), rect.AnchoredPosition3D);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Color.Black, image.Color);
        Assert.False(seq.IsAlive);
    }

    /// <summary>
    /// The node has no CanvasGroup to fade. The track still takes up its 12 frames, 12 / 60 = 0.2
    /// seconds, so whatever is timed by the sequence keeps its timing, and a log line names the
    /// track and node.
    /// </summary>
    [Fact]
    public void ATrackWithoutItsComponentKeepsItsTimeAndSaysSo()
    {
        using var host = new HeadlessHost();
        var node = new Node("bare");
        var seq = ExtensionMethodKinetra.Play(new FramePathData(node, FramePathType.CGAlpha,
            new List<FrameData> { new(0, Color.White), new(12, Color.Clear) }, Ease.Linear, false));
        Assert.Equal(0.2, seq.TotalDuration, 5);
        host.StepFrames(13, Frame);
        Assert.False(seq.IsAlive);
        Assert.Contains(host.Log.Lines, l => l.Contains("CGAlpha on \"bare\" has nothing to animate"));
    }
}
