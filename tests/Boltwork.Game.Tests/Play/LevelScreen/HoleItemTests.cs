/*
 * Checks a single hole view on a ScreenStage, without the level screen around it: its place in the
 * row, its slide and fade, when it counts as filled, and its tip particles. Each test builds holes
 * through the stage, gives an order and steps the frames itself, so durations are simulated time.
 * StepUntil returns the time it took, and AssertAt compares that with the constants.
 */
namespace Boltwork.Game.Tests.Play.LevelScreen;

public class HoleItemTests
{
    /// <summary>
    /// A hole sits at (index - (count - 1) / 2) * 82. Index 0 is at -2 * 82 = -164 in a row of five
    /// and at -3.5 * 82 = -287 in a row of eight, so an even row has no hole at 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { -164f, -82f, 0f, 82f, 164f })]
    [InlineData(8, new[] { -287f, -205f, -123f, -41f, 41f, 123f, 205f, 287f })]
    public void HolesMakeACentredRowWithAPitchOf82(int count, float[] xs)
    {
        using var stage = new ScreenStage();
        var holes = Enumerable.Range(0, count).Select(i => stage.Hole(new HoleData(i), count)).ToArray();
        Assert.Equal(xs, holes.Select(h => h.m_Rect.AnchoredPosition.X));
    }

    [Fact]
    public void AHoleSlidesToItsPlaceInALongerRowIn03Seconds()
    {
        using var stage = new ScreenStage();
        var hole = stage.Hole(new HoleData(0), 5);
        hole.UpdateUI(6, true);
        // The slide starts from the old place: hole 0 stays at -164 until a frame is stepped, then
        // goes to -2.5 * 82 = -205.
        Assert.Equal(-164f, hole.m_Rect.AnchoredPosition.X);
        float at = stage.StepUntil(() => Math.Abs(hole.m_Rect.AnchoredPosition.X - HoleItem.PosX(0, 6)) < 1e-3f);
        ScreenStage.AssertAt(HoleItem.SlideTime, at);
    }

    [Fact]
    public void TheDrillsNewHoleIsClearUntilTheDrillArrivesThenFadesIn()
    {
        using var stage = new ScreenStage();
        var hole = stage.Hole(new HoleData(2), 5);
        hole.Hide();
        var target = hole.PlayNewAni(new HoleData(5), 6);
        Assert.Equal(hole.GetHolePos(), target);
        Assert.True(hole.m_Obj.ActiveSelf);
        Assert.Equal(HoleItem.PosX(5, 6), hole.m_Rect.AnchoredPosition.X);
        var image = hole.m_HoleImage!;
        Assert.Equal(GameConst.HideColor, image.Color);
        stage.Host.StepFrames(22);
        Assert.Equal(0f, image.Color.A);
        float shown = stage.StepUntil(() => image.Color.A >= 1f);
        // StepUntil counts from its own call, so the 22 frames stepped before it are added back.
        ScreenStage.AssertAt(GameConst.DrillMoveTime + GameConst.NewHoleShowTime, 22 * ScreenStage.Frame + shown);
    }

    [Fact]
    public void AScrewOnItsWayCountsOnlyWhenFlightsCount()
    {
        using var stage = new ScreenStage();
        var hole = stage.Hole(new HoleData(0), 5);
        Assert.False(hole.HasScrew(true));
        var screw = stage.Screw(1);
        // The hole holds the screw from this call on, but HasScrew(false) turns true only at the
        // landing.
        hole.SetScrewItem(screw, ScrewState.None, 0f, GameConst.ScrewMoveTime_LayoutToHole, true, null);
        Assert.False(hole.HasScrew(false));
        Assert.True(hole.HasScrew(true));
        stage.StepUntil(() => hole.HasScrew(false));
        Assert.Equal(1, SoundRequests.Current.Count(ScrewAni.InHoleSound));
        hole.RemoveScrewItem();
        Assert.False(hole.HasScrew(true));
    }

    [Fact]
    public void TheTipShowsItsParticleForTwoSecondsAndAStopPutsItOut()
    {
        using var stage = new ScreenStage();
        var hole = stage.Hole(new HoleData(0), 5);
        hole.PlayTipParticle(true);
        stage.Host.Step();
        Assert.True(hole.m_TwoTipParticleObj!.ActiveSelf);
        Assert.False(hole.m_ThreeTipParticleObj!.ActiveSelf);
        // The frame added is the Step taken before the wait began.
        ScreenStage.AssertAt(HoleItem.TipTime, stage.StepUntil(() => !hole.m_TwoTipParticleObj.ActiveSelf) + ScreenStage.Frame);

        hole.PlayTipParticle(false);
        stage.Host.Step();
        Assert.True(hole.m_ThreeTipParticleObj.ActiveSelf);
        hole.StopTipParticle();
        Assert.False(hole.m_ThreeTipParticleObj.ActiveSelf);
        Assert.Null(hole.m_TipAni);
    }
}
