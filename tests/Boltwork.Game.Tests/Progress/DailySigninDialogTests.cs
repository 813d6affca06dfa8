using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.UI;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class DailySigninDialogTests
{
    private const string Key = DailySigninManager.Const.DailySigninData;
    private static readonly DateTime Noon = new(2025, 3, 2, 12, 0, 0);

    /// <summary>A record whose next claim is day <paramref name="next"/> (0 to 6), the last claim yesterday.</summary>
    private static (string, string) NextDay(int next)
    {
        var yesterday = Noon.AddDays(-1);
        return (Key, JsonUtil.ObjectToJson(new DailySigninData { m_DialogShowTime = yesterday, m_ClaimTime = yesterday, m_DailySigninCount = next, m_TotalClaim = next }));
    }

    private static DailySigninDialog Open(DailyRig rig, object? argument)
    {
        var dialog = (DailySigninDialog)UIManager.Instance.ShowUI(Dialog.DailySignin, argument)!;
        rig.Seconds(0.5);
        return dialog;
    }

    private static string States(DailySigninDialog dialog) => string.Concat(dialog.m_ItemList.Select(i => (int)i.m_State));

    private static string Shown(DailySigninItem item)
        => string.Join(" ", item.m_PropItems.Where(p => p.Node.ActiveSelf).OrderBy(p => UIRect.Of(p.Node).AnchoredPosition.X).Select(p => $"{p.GetRewardType()}:{p.m_CountText!.Text}@{UIRect.Of(p.Node).AnchoredPosition.X}"));

    [Fact]
    public void TheCellsSitAtTheirPlacesWithTheSeventhLastAndEachDayShowsItsState()
    {
        using var rig = new DailyRig(Noon, saved: NextDay(2));
        var dialog = Open(rig, new DailySigninDialog.Data());
        Assert.Equal(7, dialog.m_ItemList.Count);
        var rects = dialog.m_ItemList.Select(i => UIRect.Of(i.Node)).ToList();
        Assert.All(rects, r => Assert.Equal((new Vector2(0, 1), new Vector2(0, 1)), (r.AnchorMin, r.AnchorMax)));
        Assert.Equal(DailySigninDialog.ItemPositions.Append(new Vector2(462, -734)), rects.Select(r => r.AnchoredPosition));
        Assert.Same(dialog.m_LastItem, dialog.m_ItemList[6]);
        Assert.Equal(dialog.m_ItemParent!.Node.Children.Count - 1, dialog.m_LastItem!.Node.SiblingIndex);
        Assert.False(dialog.m_ItemObj!.ActiveSelf);

        Assert.Equal("0012222", States(dialog));
        Assert.Equal(["Day 1", "Day 2", "Day 3", "Day 7"], new[] { 0, 1, 2, 6 }.Select(i => dialog.m_ItemList[i].m_DayText!.Text));
        Assert.Equal("", Shown(dialog.m_ItemList[0]));
        Assert.True(dialog.m_ItemList[0].m_ClaimedObj!.ActiveSelf);
        Assert.Equal("Coin:30@0", Shown(dialog.m_ItemList[2]));
        Assert.True(dialog.m_ItemList[2].m_HintClaimObj!.ActiveSelf);
        Assert.Equal("Drill:x1@0", Shown(dialog.m_ItemList[3]));
        Assert.Equal("Magnet:x1@-132 Coin:50@132", Shown(dialog.m_ItemList[6]));
        Assert.Equal([false, false, true, false, false, false, false], dialog.m_ItemList.Select(i => i.m_Btn!.m_IsCanTouch));
        Assert.Equal("Ready to claim!", dialog.m_TitleText!.Text);

        // Every opening counts as the calendar shown today, and is reported.
        Assert.Equal(Noon, DailySigninManager.GetDailySigninData().m_DialogShowTime);
        Assert.Single(DailyRig.Analytics(AnalyticTools.EventName.Daily_Reward_Show));
    }

    // Columns: whether videos are withheld, the claim button's place, its face, whether the video button shows.
    [Theory]
    [InlineData(false, -227f, 0, true)]
    [InlineData(true, 0f, 1, false)]
    public void TheClaimButtonSitsBesideTheVideoButtonOrAloneInTheMiddleInItsSecondLook(bool withheld, float x, int face, bool video)
    {
        using var rig = new DailyRig(Noon);
        NoRewardAdManager.Instance.SetHideRewardAdBtn(withheld);
        var dialog = Open(rig, null);
        Assert.Equal(new Vector2(x, 0), dialog.m_ClaimBtnRect!.AnchoredPosition);
        Assert.Same(dialog.m_ClaimBtnSprites[face], dialog.m_ClaimBtnImage!.Sprite);
        var look = (withheld ? dialog.m_ClaimBtnFontMaterials1 : dialog.m_ClaimBtnFontMaterials)[0]!;
        Assert.Equal(look.OutlineColor, dialog.m_ClaimBtnText!.OutlineColor);
        Assert.Equal("Claim", dialog.m_ClaimBtnText.Text);
        Assert.Equal(video, dialog.m_VideoBtnObj!.ActiveSelf);
        dialog.OnClickVideoBtn();
        rig.Seconds(2);
        Assert.Equal(video ? 140 : 100, rig.Coins);
    }

    [Fact]
    public void AClaimPaysTheDayOpensTheRewardsAndClosesAndTheOpenersActionWaitsForTheRewards()
    {
        using var rig = new DailyRig(Noon, saved: NextDay(6));
        int closed = 0;
        var dialog = Open(rig, new DailySigninDialog.Data { m_CloseAction = () => closed++ });
        rig.TakeEvents();
        rig.Tap(dialog.m_ClaimBuyBtn!);
        Assert.Equal((150, 100, 1), (rig.Coins, rig.ShownCoins, rig.Stock.Stock.GetPropNum(PropType.Magnet)));
        Assert.Equal("0000000", States(dialog));
        Assert.False(dialog.m_ClaimBuyBtn!.Node.ActiveSelf);
        Assert.False(dialog.m_VideoBtnObj!.ActiveSelf);
        Assert.Equal("Come back tomorrow", dialog.m_TitleText!.Text);
        Assert.Equal(7, DailyRig.Analytics(AnalyticTools.EventName.Daily_Reward).Single().GetProperty("days").GetInt32());
        Assert.False(UIManager.Instance.HasUIShow(Dialog.DailySignin));
        var rewards = UIManager.Instance.GetUI(UIPath.GetPath(Panel.RewardSuccess)) as RewardSuccessPanel;
        Assert.NotNull(rewards);
        Assert.Equal("Magnet 1 (from 8)|Coin 50 (from 7)", string.Join("|", rewards.m_Data!.m_RewardDatas!));
        Assert.True(rewards.m_Data.m_FlyCoins);
        Assert.Equal(2, rewards.m_RewardList.Count);

        // The popup takes no tap while it shows; then a tap closes it, the coins fly, and the action runs.
        rig.Seconds(0.5);
        rig.Tap(rewards.m_DialogBackground!);
        Assert.True(UIManager.Instance.HasUIShow(Panel.RewardSuccess));
        rig.Seconds(0.5);
        rig.Tap(rewards.m_DialogBackground!);
        Assert.False(UIManager.Instance.HasUIShow(Panel.RewardSuccess));
        rig.Seconds(0.9);
        var events = rig.TakeEvents();
        Assert.Contains(events, e => e.StartsWith("PlayAddCurrencyAni [Coin, 50, "));
        Assert.Contains("UpdatePropNum Magnet", events);
        Assert.Equal(0, closed);
        rig.Seconds(2);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TappingTodaysCellClaimsAsTheButtonDoes()
    {
        using var rig = new DailyRig(Noon, saved: NextDay(3));
        var dialog = Open(rig, new DailySigninDialog.Data());
        rig.Tap(dialog.m_ItemList[4]);
        Assert.Equal(3, DailySigninManager.GetDailySigninData().m_DailySigninCount);
        rig.Tap(dialog.m_ItemList[3]);
        Assert.Equal((4, 1), (DailySigninManager.GetDailySigninData().m_DailySigninCount, rig.Stock.Stock.GetPropNum(PropType.Drill)));
    }

    // Columns: the video watched to its end, the coins after, the next day, whether the calendar is still open.
    [Theory]
    [InlineData(true, 140, 1, false)]
    [InlineData(false, 100, 0, true)]
    public void AVideoDoublesTheClaimAndAVideoNotWatchedChangesNothing(bool earned, int coins, int next, bool open)
    {
        using var rig = new DailyRig(Noon);
        AdNetworkStandin.Current.RewardEarned = earned;
        var dialog = Open(rig, new DailySigninDialog.Data());
        rig.Tap(dialog.m_VideoBuyBtn!);
        dialog.OnClickVideoBtn(); // a second press while the video plays asks for nothing more
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        Assert.Equal((coins, next, open), (rig.Coins, DailySigninManager.GetDailySigninData().m_DailySigninCount, UIManager.Instance.HasUIShow(Dialog.DailySignin)));
        Assert.Single(StandinJournal.Current.Lines(AdManager.JournalStream), l => l.Contains("\"op\":\"ShowRewardedAd\"") && l.Contains("\"placement\":\"DailySignin\""));
        if (earned)
        {
            var rewards = (RewardSuccessPanel)UIManager.Instance.GetUI(UIPath.GetPath(Panel.RewardSuccess))!;
            Assert.Equal("Coin 40 (from 7)", rewards.m_Data!.m_RewardDatas!.Single().ToString());
        }
        else
        {
            Assert.True(dialog.m_ClaimBuyBtn!.Node.ActiveSelf);
            dialog.OnClickClaimBtn();
            Assert.Equal(120, rig.Coins);
        }
    }

    [Fact]
    public void ClosingRunsTheOpenersActionOnceClosedAndDropsAPendingVideo()
    {
        using var rig = new DailyRig(Noon);
        int closed = 0;
        var dialog = Open(rig, new DailySigninDialog.Data { m_CloseAction = () => closed++ });
        dialog.OnClickVideoBtn();
        // The video has the screen: the back key is its, not the calendar's.
        rig.Host.PressKey(Boltwork.Engine.Input.Key.Escape);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.DailySignin));
        dialog.OnClickCloseBtn();
        Assert.Equal(0, closed);
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        Assert.Equal(1, closed);
        Assert.Equal((100, 0), (rig.Coins, DailySigninManager.GetDailySigninData().m_TotalClaim));
        Assert.Contains(StandinJournal.Current.Lines(AdManager.JournalStream), l => l.Contains("\"op\":\"ClearRewardHandler\"") && l.Contains("\"pending\":1"));
    }

    [Fact]
    public void TheBackKeyClosesAsTheCloseButtonDoesOnceTheCalendarHasShown()
    {
        using var rig = new DailyRig(Noon);
        int closed = 0;
        UIManager.Instance.ShowUI(Dialog.DailySignin, new DailySigninDialog.Data { m_CloseAction = () => closed++ });
        rig.Host.PressKey(Boltwork.Engine.Input.Key.Escape);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.DailySignin));
        rig.Seconds(0.5);
        rig.Host.PressKey(Boltwork.Engine.Input.Key.Escape);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.DailySignin));
        rig.Seconds(0.5);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void AnArgumentOfAnotherShapeIsLoggedAndTheCalendarWorksWithoutAnAction()
    {
        using var rig = new DailyRig(Noon);
        var dialog = Open(rig, "auto");
        Assert.Contains(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("DailySigninDialog: the argument is a String"));
        dialog.OnClickClaimBtn();
        rig.Seconds(0.5);
        Assert.Equal(120, rig.Coins);
        Assert.Null(((RewardSuccessPanel)UIManager.Instance.GetUI(UIPath.GetPath(Panel.RewardSuccess))!).m_Data!.m_CloseAction);
    }
}
