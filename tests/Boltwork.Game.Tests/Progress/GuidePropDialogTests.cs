/*
 * Opens the prop lesson dialog with different arguments and checks the gift, the lesson mark and
 * the fly-in that follows the close. Open builds the rig, starts listening before the dialog is
 * shown and returns both the rig and the list the listeners fill. The caller owns that rig and has
 * to dispose it.
 */
namespace Boltwork.Game.Tests.Progress;

public class GuidePropDialogTests
{
    private static (DailyRig Rig, List<string> Flown) Open(params object?[] args)
    {
        // The last entry stores two hammers, so a gift of one shows as 3 and a refused one as 2.
        var rig = new DailyRig(level: 6, saved: [(ConsumableManager.Const.PropData, "1_0,2_0,3_0,4_2")]);
        var flown = new List<string>();
        // Only the first two values are kept, the prop and its count, which gives "Hammer 1".
        // Guide steps go into the same list, so an empty list rules out both.
        EventManager.Instance.RegisterEvent(EventName.PlayAddPropAni, info => flown.Add(string.Join(" ", info.ValueList!.Take(2))));
        EventManager.Instance.RegisterEvent(EventName.TriggerGuideStep, info => flown.Add($"step {info.Value}"));
        UIManager.Instance.ShowUI(Dialog.GuideProp, args);
        rig.Seconds(0.5);
        return (rig, flown);
    }

    private static GuidePropDialog Dialog_ => UIManager.Instance.GetUI<GuidePropDialog>(Dialog.GuideProp)!;

    // Columns: close with the claim button, else the close button.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGiftComesByClaimOrByCloseWithTheLessonMarkedDoneThenFliesToItsButton(bool claim)
    {
        var (rig, flown) = Open(GuideType.Hammer);
        using var _ = rig;
        // Held in a local because the lookup goes through the UI manager, and the dialog is closed
        // during the test.
        var dialog = Dialog_;
        Assert.Equal(("Hammer", "Smashes one piece of your choice."), (dialog.m_TitleText!.Text, dialog.m_DescText!.Text));
        Assert.Same(AssetManager.Instance.GetPropSprite(PropType.Hammer), dialog.m_PropImage!.Sprite);
        Assert.False(PlayerModule.Instance.HasGuided(GuideType.Hammer));

        if (claim) rig.Tap(dialog.m_ClaimBtn!);
        else rig.Tap(dialog.m_CloseBtn!);
        // Given and marked as the close starts; the fly-in waits for its end.
        Assert.Equal(3, ConsumableManager.Instance.GetPropNum(PropType.Hammer));
        Assert.True(PlayerModule.Instance.HasGuided(GuideType.Hammer));
        Assert.Empty(flown);
        rig.Seconds(0.5);
        Assert.Equal(["Hammer 1"], flown);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.GuideProp));
        Assert.Equal(0, DailyRig.Analytics(AnalyticTools.EventName.Item_Get).Single().GetProperty("from").GetInt32());
        // With the hammer lesson marked, level 6 has no lesson left to offer.
        Assert.Null(PlayerModule.Instance.UpdateGuideData(6));
    }

    /// <summary>
    /// Three kinds of wrong argument: a lesson without a prop, a number outside the enum and a
    /// value of another type.
    /// </summary>
    [Theory]
    [InlineData(GuideType.First)]
    [InlineData((GuideType)9)]
    [InlineData("Hammer")]
    public void AnythingButAPropLessonClosesTheDialogAndGivesAndMarksNothing(object arg)
    {
        var (rig, flown) = Open(arg);
        using var _ = rig;
        Assert.False(UIManager.Instance.HasUIShow(Dialog.GuideProp));
        Assert.Equal(2, ConsumableManager.Instance.GetPropNum(PropType.Hammer));
        Assert.All(Enum.GetValues<GuideType>(), t => Assert.False(PlayerModule.Instance.HasGuided(t)));
        Assert.Empty(flown);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("GuidePropDialog:", StringComparison.Ordinal) && l.Contains("nothing is given or marked", StringComparison.Ordinal));
    }
}
