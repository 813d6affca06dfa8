/*
 * Pins the tutorial table and its lookups, then checks through a ProgressRig how a player's stored
 * flags decide whether a level still offers its tutorial.
 */
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play.Guide;

public class GuideDataTests
{
    [Fact]
    public void TheTableHoldsTheFiveTutorialsInOrderWithTheirStepsAndBothLookups()
    {
        // Each line reads type, level, then the steps joined by bars. The steps are printed by
        // their own text form, so changing that form breaks this check too.
        Assert.Equal(
        [
            "First 0: 0 ScrewToBox 4 k_guide_1|1 RotateModel 0 k_guide_4|2 DoubleTap 0 k_guide_scale|3 Play 0 k_guide_5",
            "Drill 1: 0 Dialog 0 None|1 PropBtn 0 k_guide_drill",
            "Broom 3: 0 Dialog 0 None|1 PropBtn 0 k_guide_broom",
            "Hammer 6: 0 Dialog 0 None|1 PropBtn 0 k_guide_hammer_1",
            "Magnet 8: 0 Dialog 0 None|1 PropBtn 0 k_guide_magnet",
        ], GuideData.GuideList.Select(g => $"{g.Type} {g.Level}: {string.Join("|", g.StepList)}"));

        foreach (var guide in GuideData.GuideList)
        {
            Assert.Same(guide, GuideData.GetConfig(guide.Type));
            Assert.Same(guide, GuideData.GetConfig(guide.Level));
            // The prop is matched by name, so a tutorial type other than First must share its name
            // with a prop type.
            Assert.Equal(guide.Type == GuideType.First ? null : Enum.Parse<PropType>(guide.Type.ToString()), GuideData.PropOf(guide.Type));
        }
        // A level without a tutorial, a negative level and an undefined type all give null and do
        // not throw.
        Assert.Null(GuideData.GetConfig(2));
        Assert.Null(GuideData.GetConfig(-1));
        Assert.Null(GuideData.GetConfig((GuideType)9));
    }

    [Fact]
    public void ALevelOffersItsTutorialUntilItIsDoneAndAnUnreadableFlagCountsAsNotDone()
    {
        using var rig = new ProgressRig();
        Assert.Equal(GuideType.First, rig.Player.UpdateGuideData(0)?.Type);
        Assert.Equal(GuideType.Hammer, rig.Player.UpdateGuideData(6)?.Type);
        Assert.Null(rig.Player.UpdateGuideData(7));

        rig.Player.SetGuided(GuideType.Hammer);
        Assert.Null(rig.Player.UpdateGuideData(6));
        Assert.True(rig.Host.Preferences.HasKey("HasGuided_Hammer_1"));

        // The flag is present but unreadable, so having the key is not enough to count as done.
        rig.Host.Preferences.SetString("HasGuided_First_1", "yes");
        Assert.Equal(GuideType.First, rig.Player.UpdateGuideData(0)?.Type);
    }
}
