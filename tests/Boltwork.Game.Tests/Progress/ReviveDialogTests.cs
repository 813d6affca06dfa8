using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Net;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class ReviveDialogTests
{
    /// <summary>
    /// The save key for coins; the rig stores them as text behind a "0_" prefix, so 179 coins are
    /// saved as "0_179".
    /// </summary>
    private const string Coins = ConsumableManager.Const.CurrencyData;

    /// <summary>A revive offer over a level at noon; the day's free revive already taken unless <paramref name="free"/>.</summary>
    private sealed class Rig : IDisposable
    {
        public DailyRig Daily { get; }
        /// <summary>
        /// Filled by the done action handed to the dialog, in the order of arrival. It is not
        /// cleared between offers, so a test that opens two offers finds both results here.
        /// </summary>
        public List<ReviveType> Outcomes { get; } = new();

        public Rig(int coins = 100, bool free = false, DateTime? now = null)
        {
            Daily = new DailyRig(now: now, saved: [(Coins, $"0_{coins}")]);
            Audio.AudioBundles.Preload(Daily.Host);
            // Using up the free revive makes the dialog show its pay buttons, which is the state
            // that the coin and video tests need.
            if (!free) FreeManager.Instance.UseFreeRevive();
            IAPManager.Instance.InitPurchase();
            // Online by default, so that a purchase can reach the store; the offline test cuts the
            // network after the dialog has opened.
            Daily.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            // Cleared last, so that calls recorded during the setup above cannot be mistaken for
            // calls of the dialog.
            FeatureCalls.Clear();
        }

        /// <summary>
        /// Passes the two arguments the dialog accepts, a bool and an action taking a ReviveType,
        /// then steps half a second so that the test starts from a settled dialog.
        /// </summary>
        public ReviveDialog Open(bool isAddBox = true)
        {
            var dialog = (ReviveDialog)UIManager.Instance.ShowUI(Dialog.Revive, isAddBox, new Action<ReviveType>(Outcomes.Add))!;
            Seconds(0.5);
            return dialog;
        }

        public void Seconds(double s) => Daily.Seconds(s);

        public void Tap(Component c) => Daily.Tap(c);

        public static bool IsOpen => UIManager.Instance.HasUIShow(Dialog.Revive);

        /// <summary>
        /// The shop is a placeholder popup here that keeps the arguments it was opened with. The
        /// result is null when no such popup is found.
        /// </summary>
        public static object?[]? ShopArgs => (UIManager.Instance.GetUI(UIPath.GetPath(Panel.Shop)) as PlaceholderPopup)?.Args;

        /// <summary>
        /// The filter runs anew at each read, so calls made later are seen. Matching by prefix
        /// keeps the argument in the text, which lets a test tell TriggerRevive(true) from
        /// TriggerRevive(false).
        /// </summary>
        public IEnumerable<string> LeagueCalls => FeatureCalls.List.Where(c => c.StartsWith("RankManager.TriggerRevive", StringComparison.Ordinal));

        public void Dispose() => Daily.Dispose();
    }

    /// <summary>
    /// Each call makes a new object with the same product id. By default it holds two kinds of
    /// prop, drills and a hammer; the price, the discount and the 3 of heart are fixed, and the
    /// content test expects them as "$2.99", "50%" and "3h".
    /// </summary>
    private static ProductData Pack(int coin = 1000, int drill = 2, int broom = 0, int hammer = 1, int magnet = 0, int styleIndex = 1) => new()
    {
        productId = "revive_pack_test", title = "Revive Pack", styleIndex = styleIndex, price = 2.99, discount = 50,
        coin = coin, drill = drill, broom = broom, hammer = hammer, magnet = magnet, heart = 3,
    };

    // Columns: the free revive of the day, videos withheld, an advert counter (remaining, maximum), a pack.
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, true)]
    public void TheChoicesFollowTheFreeReviveTheAdvertLimitAndThePack(bool free, bool hideAds, bool adCount, bool pack)
    {
        using var rig = new Rig(free: free);
        NoRewardAdManager.Instance.SetHideRewardAdBtn(hideAds);
        // The pair is remaining and maximum, so (2, 5) must come out as "Free 2/5".
        if (adCount) NoRewardAdManager.Instance.SetAdCountText((2, 5));
        if (pack) SaleManager.Instance.SetRevivePack(Pack());
        var dialog = rig.Open();

        // The free and pay blocks exclude each other. With a free revive the pay block is hidden,
        // so its videos, prices and labels are checked only in the other case.
        Assert.Equal((!free, free), (dialog.m_PayBtnObj!.ActiveSelf, dialog.m_FreeBtnObj!.ActiveSelf));
        if (!free)
        {
            Assert.Equal((!hideAds, hideAds), (dialog.m_VideoContentObj!.ActiveSelf, dialog.m_NoVideoContentObj!.ActiveSelf));
            // The price stands on two buttons, one in the layout with a video and one in the
            // layout without, and both must say 180 whichever is visible.
            Assert.Equal(("180", "180"), (dialog.m_CoinNumText!.Text, dialog.m_NoVideoCoinNumText!.Text));
            if (!hideAds) Assert.Equal((!adCount, adCount), (dialog.m_FreeTextObj!.ActiveSelf, dialog.m_AdTextObj!.ActiveSelf));
            if (adCount) Assert.Equal("Free 2/5", dialog.m_AdVideoText!.Text);
        }
        Assert.Equal(pack, dialog.m_RevivePackItem!.m_Obj!.ActiveSelf);
        // A pack moves both blocks by the same 180: the dialog from 0 to 180 and the coin counter
        // from -230 to -50.
        Assert.Equal(pack ? new Vector2(0, 180) : Vector2.Zero, dialog.m_Rect!.AnchoredPosition);
        Assert.Equal(pack ? new Vector2(0, -50) : new Vector2(0, -230), dialog.m_CurrencyRect!.AnchoredPosition);
        Assert.Equal((true, false), (dialog.m_AddBoxObj!.ActiveSelf, dialog.m_UseBroomObj!.ActiveSelf));
        // The pack is asked for in each case, also when none has been set.
        Assert.Contains("SaleManager.GetRevivePack(0)", FeatureCalls.List);
        Assert.True(CounterRig.Sounding(ReviveDialog.AskSound));
    }

    // Columns: coins owned, what the coin button does.
    [Theory]
    [InlineData(179, false)]
    [InlineData(180, true)]
    public void TheCoinButtonSpendsThePriceOrOpensTheShopOverTheDialog(int coins, bool revives)
    {
        // The two rows sit on either side of the price: 179 is one coin short, and 180 is just
        // enough and leaves 0.
        using var rig = new Rig(coins);
        // With videos withheld the dialog shows its other layout, whose coin button is the one
        // tapped below.
        NoRewardAdManager.Instance.SetHideRewardAdBtn(true);
        var dialog = rig.Open(isAddBox: false);
        Assert.Equal((false, true), (dialog.m_AddBoxObj!.ActiveSelf, dialog.m_UseBroomObj!.ActiveSelf));

        rig.Tap(dialog.m_NoVideoCoinBtn!);
        if (revives)
        {
            // The outcome waits for the end of the close animation.
            Assert.Empty(rig.Outcomes);
            rig.Seconds(0.5);
            Assert.Equal([ReviveType.Coin], rig.Outcomes);
            Assert.Equal(0, rig.Daily.Coins);
            Assert.Equal(5, DailyRig.Analytics(AnalyticTools.EventName.Coin_Use).Single().GetProperty("from").GetInt32());
            Assert.False(Rig.IsOpen);
        }
        else
        {
            rig.Seconds(0.5);
            // The shop opens on top and the offer stays beneath it, with no outcome reported and
            // the 179 coins untouched, so the player can still choose after the shop.
            Assert.Equal(new object?[] { 2, 7 }, Rig.ShopArgs);
            Assert.True(Rig.IsOpen);
            Assert.Empty(rig.Outcomes);
            Assert.Equal(179, rig.Daily.Coins);
        }
    }

    [Fact]
    public void TheCoinCounterOpensTheShopAndFliesNothingIn()
    {
        using var rig = new Rig();
        var dialog = rig.Open();
        Assert.False(dialog.m_CurrencyUIBtn!.m_FlyAniEnable);
        rig.Tap(dialog.m_CurrencyUIBtn);
        rig.Seconds(0.5);
        // These arguments differ from the 2 and 7 that the coin button passes, so the two ways
        // into the shop must not be merged.
        Assert.Equal(new object?[] { 1, 1 }, Rig.ShopArgs);
        Assert.True(Rig.IsOpen);
    }

    /// <summary>
    /// Runs four attempts on one rig: no video ready, closed early, declined while running, and
    /// watched to the end. The outcomes add up across them, which is why the last check expects
    /// None followed by Video.
    /// </summary>
    [Fact]
    public void AVideoRevivesOnlyWhenWatchedAndAResultAfterTheCloseDoesNothing()
    {
        using var rig = new Rig();
        var network = AdNetworkStandin.Current;
        var dialog = rig.Open();

        network.RewardedReady = false;
        rig.Tap(dialog.m_VideoBtn!);
        rig.Seconds(0.3);
        Assert.Equal("No video is ready right now. Please try again later.", UIManager.Instance.Toasts.Last().m_Text!.Text);
        Assert.True(Rig.IsOpen);

        // Closed early: nothing changes.
        network.RewardedReady = true;
        network.RewardEarned = false;
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        // Single also proves that the attempt without a ready video left no advert on the screen.
        Assert.Equal("Revive", StandinAdvert.Shown.Single().Placement);
        // With the 0.2 seconds already stepped this passes the end of the video by half a second,
        // enough for a wrongly paid reward to close the dialog.
        rig.Seconds(DailyRig.VideoSeconds + 0.3);
        Assert.True(Rig.IsOpen);
        Assert.Empty(rig.Outcomes);

        // A video running while the player declines: its reward comes after the close and pays nothing.
        network.RewardEarned = true;
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        dialog.OnClickCloseBtn();
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        // One None and nothing after it: the reward that arrives later finds the offer already
        // settled and adds no Video.
        Assert.Equal([ReviveType.None], rig.Outcomes);
        Assert.Equal(["RankManager.TriggerRevive(false)"], rig.LeagueCalls);
        Assert.DoesNotContain(FeatureCalls.List, c => c.StartsWith("NoRewardAdManager.AddAdShowCount", StringComparison.Ordinal));

        // Watched to its end in a new offer: the level goes on and the advert is counted.
        FeatureCalls.Clear();
        // A new offer needs the new dialog reference, as the former one is closed. The calls were
        // cleared just before, so the earlier TriggerRevive(false) does not count here.
        dialog = rig.Open();
        dialog.OnClickVideoBtn();
        // The extra 0.8 seconds cover the close that follows the video, because the outcome is
        // reported only after it.
        rig.Seconds(DailyRig.VideoSeconds + 0.8);
        Assert.Equal([ReviveType.None, ReviveType.Video], rig.Outcomes);
        Assert.Equal(["RankManager.TriggerRevive(true)"], rig.LeagueCalls);
        Assert.Contains("NoRewardAdManager.AddAdShowCount(ReviveDialog, false)", FeatureCalls.List);
    }

    /// <summary>
    /// The handler is called directly because the button is hidden in this state; the refusal must
    /// therefore sit in the handler as well. The wait outlasts a video, so a reward from one would
    /// have closed the dialog.
    /// </summary>
    [Fact]
    public void WithVideosWithheldTheVideoButtonDoesNothing()
    {
        using var rig = new Rig();
        NoRewardAdManager.Instance.SetHideRewardAdBtn(true);
        var dialog = rig.Open();
        dialog.OnClickVideoBtn();
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        Assert.Empty(StandinAdvert.Shown);
        Assert.True(Rig.IsOpen);
    }

    [Fact]
    public void TheFreeReviveIsOnePerDayFromEightToEightAndIsNotReportedToTheLeague()
    {
        // 07:30: the game day began yesterday at 08:00.
        using var rig = new Rig(free: true, now: new DateTime(2024, 3, 2, 7, 30, 0));
        var dialog = rig.Open();
        rig.Tap(dialog.m_FreeBtn!);
        rig.Seconds(0.5);
        Assert.Equal([ReviveType.Free], rig.Outcomes);
        // Neither form of TriggerRevive is called, whereas a decline and a purchase report false
        // and a watched video reports true.
        Assert.Empty(rig.LeagueCalls);
        // The stored date is that of the game day, not of the calendar: 07:30 less eight hours is
        // 23:30 on the day before.
        Assert.Equal(new DateTime(2024, 3, 1), PlayerPrefsUtil.GetDateTime(FreeManager.Const.LastFreeReviveDate));

        // A second offer in the same game day has no free button. It is then closed through the
        // manager to make room for the third.
        Assert.False(rig.Open().m_FreeBtnObj!.ActiveSelf);
        UIManager.Instance.CloseUI(Dialog.Revive);
        rig.Seconds(0.5);
        // Thirty-one minutes after 07:30 the clock is past 08:00, so a new game day has begun and
        // the free revive is offered again.
        rig.Daily.Wait(TimeSpan.FromMinutes(31));
        Assert.True(rig.Open().m_FreeBtnObj!.ActiveSelf);
    }

    // Columns: keys found in the level (none: the level has no keys), whether the first close tap warns.
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void TheFirstCloseTapWarnsWhenKeysWouldBeLostAndTheSecondDeclines(int? keys, bool warns)
    {
        using var rig = new Rig();
        // Zero and null both leave nothing to lose, so neither may warn; only a count above zero
        // does.
        CollectKeyManager.Instance.SetFoundKeys(keys);
        var dialog = rig.Open();
        Assert.Equal(warns, dialog.HasLoseData);
        Assert.Equal(warns, dialog.m_CollectKeyObj!.ActiveSelf);
        // Only keys are put at stake here, so the other two blocks that could list a loss stay
        // hidden.
        Assert.Equal((false, false), (dialog.m_RaceObj!.ActiveSelf, dialog.m_ClimbObj!.ActiveSelf));

        rig.Tap(dialog.m_CloseBtn!);
        rig.Seconds(0.5);
        if (warns)
        {
            Assert.True(Rig.IsOpen);
            // The warning replaces the content inside the same dialog: both offer blocks go off
            // and the loss block comes on, while the offer stays open.
            Assert.Equal((false, false, true), (dialog.m_AddBoxObj!.ActiveSelf, dialog.m_UseBroomObj!.ActiveSelf, dialog.m_LoseObj!.ActiveSelf));
            Assert.Equal("2", dialog.m_KeyNumText!.Text);
            Assert.NotNull(dialog.m_CollectKeyImage!.Sprite);
            Assert.Empty(rig.Outcomes);
            // The back key is the close button.
            Assert.True(dialog.OnBackKey());
            rig.Seconds(0.5);
        }
        // Both paths end alike, with one None and one league call, so the warning tap itself must
        // report nothing.
        Assert.False(Rig.IsOpen);
        Assert.Equal([ReviveType.None], rig.Outcomes);
        Assert.Equal(["RankManager.TriggerRevive(false)"], rig.LeagueCalls);
    }

    [Fact]
    public void ThePackIsBoughtInTheStoreAndOnlyItsOwnPurchaseRevives()
    {
        using var rig = new Rig();
        var pack = Pack();
        SaleManager.Instance.SetRevivePack(pack);
        var dialog = rig.Open();
        var item = dialog.m_RevivePackItem!;
        Assert.Same(pack, dialog.Product);

        // The tap only places a request with the store. Nothing is granted or closed until the
        // store confirms it further down.
        rig.Tap(item.m_BuyBtn!);
        Assert.Equal([pack.productId], StoreStandin.Current.Pending);
        Assert.Equal(RevivePackItem.Placement, IAPManager.Instance.GetPurchasePlacement(pack.productId));
        var request = StandinJournal.Current.Lines(StoreStandin.Stream).Single();
        Assert.Contains("\"placement\":15", request);
        Assert.Contains("\"price\":\"$2.99\"", request);

        // A purchase of another product, even a copy of this one, is not this pack's.
        var events = EventManager.Instance;
        events.TriggerEvent(EventName.IAP_EVENT_PURCHASE_SUCCESS, pack.Copy());
        events.TriggerEvent(EventName.PurchaseSuccessPanelClose, pack.Copy());
        rig.Seconds(0.5);
        Assert.True(Rig.IsOpen);
        Assert.True(item.m_Obj!.ActiveSelf);

        // Starts as true so that the check fails if the event never arrives. The handler notes
        // whether the dialog still takes input while the purchase is being announced.
        bool interactableWhenShown = true;
        events.RegisterEvent(EventName.IAP_EVENT_PURCHASE_SUCCESS, _ => interactableWhenShown = dialog.m_CanvasGroup!.Interactable);
        Assert.True(StoreStandin.Current.Confirm(pack.productId));
        Assert.False(interactableWhenShown);
        // No time has been stepped since the confirmation: the pack is removed and the layout
        // returns to its positions without a pack at once, and only the outcome waits for the
        // close.
        Assert.False(item.m_Obj.ActiveSelf);
        Assert.Null(item.Product);
        Assert.Equal((Vector2.Zero, new Vector2(0, -230)), (dialog.m_Rect!.AnchoredPosition, dialog.m_CurrencyRect!.AnchoredPosition));
        rig.Seconds(0.5);
        Assert.Equal([ReviveType.Purchase], rig.Outcomes);
        Assert.Equal(["RankManager.TriggerRevive(false)"], rig.LeagueCalls);
        Assert.Empty(StoreStandin.Current.Pending);
    }

    [Fact]
    public void APurchaseWithoutANetworkOrBeforeTheStoreIsReadyOnlySaysSo()
    {
        using var rig = new Rig();
        var pack = Pack();
        SaleManager.Instance.SetRevivePack(pack);
        var dialog = rig.Open();
        // Cut after the dialog has opened, so the pack is on show and only the buy step meets the
        // missing network.
        rig.Daily.Host.Reachability = NetworkReachability.NotReachable;
        dialog.m_RevivePackItem!.OnClickBuyBtn();
        rig.Seconds(0.1);
        Assert.Equal("Purchase failed. Please check your connection and try again.", UIManager.Instance.Toasts.Last().m_Text!.Text);
        // No request may stay behind, or the store could confirm later a purchase the player was
        // told had failed.
        Assert.Empty(StoreStandin.Current.Pending);
        Assert.True(Rig.IsOpen);
    }

    // Columns: coins, drills, brooms, hammers, magnets; the look; the prop rows shown; the big coin pile shown.
    [Theory]
    [InlineData(501, 1, 1, 1, 0, 0, 3, true)]
    [InlineData(500, 2, 0, 0, 0, 1, 1, false)]
    [InlineData(150, 1, 1, 0, 0, 1, 2, false)]
    [InlineData(149, 1, 1, 1, 1, 2, 4, false)]
    public void ThePackShowsItsContentsInTheLookOfItsCoins(int coin, int drill, int broom, int hammer, int magnet, int style, int rows, bool pile)
    {
        using var rig = new Rig();
        // The styleIndex is 2 in every row while the expected look varies, which shows that the
        // look follows the coins: above 500 gives 0, 150 to 500 gives 1, and below 150 gives 2.
        SaleManager.Instance.SetRevivePack(Pack(coin, drill, broom, hammer, magnet, styleIndex: 2));
        var item = rig.Open().m_RevivePackItem!;

        // A prop row is shown for each count above zero, so 1, 1, 1, 0 gives three rows and 2, 0,
        // 0, 0 gives one.
        Assert.Equal((style, rows), (item.Style, item.ShownPropNum));
        Assert.Same(item.m_BGSprites[style], item.m_BGImage!.Sprite);
        Assert.All(item.m_ContentImages, image => Assert.Same(item.m_ContentSprites[style], image!.Sprite));
        Assert.Equal(item.m_CoinNumMaterials[style]!.OutlineColor, item.m_CoinNumText!.OutlineColor);
        Assert.Equal((drill > 0, broom > 0, hammer > 0, magnet > 0),
            (item.m_DrillObj!.ActiveSelf, item.m_BroomObj!.ActiveSelf, item.m_HammerObj!.ActiveSelf, item.m_MagnetObj!.ActiveSelf));
        Assert.Equal($"x{drill}", item.m_DrillNumText!.Text);
        // Up to two rows are drawn at 1.2 times the size without spacing; three or four go back to
        // normal size with a spacing of 20.
        Assert.Equal(rows > 2 ? (1f, new Vector2(20, 0)) : (1.2f, Vector2.Zero), (item.m_PropParent!.Node.LocalScale.X, item.m_PropGrid!.Spacing));
        // Exactly one of the two coin pictures is on. The big pile appears for 501 coins but not
        // for 500.
        Assert.Equal((pile, !pile), (item.m_CoinObj[0]!.ActiveSelf, item.m_CoinObj[1]!.ActiveSelf));
        Assert.Equal(("50% <size=40>Off</size>", "3h", coin.ToString(), "$2.99", "Revive Pack"),
            (item.m_RateText!.Text, item.m_UnlimitedHeartText!.Text, item.m_CoinNumText.Text, item.m_PriceText!.Text, item.m_TitleText!.Text));
        var shown = DailyRig.Analytics(AnalyticTools.EventName.revive_pack).Single();
        // Here the pack's own styleIndex counts, not the look: index 2 is reported as level 3.
        Assert.Equal((1, 3), (shown.GetProperty("open_type").GetInt32(), shown.GetProperty("pack_level").GetInt32()));
    }

    /// <summary>
    /// Digits are grouped in threes from the right, so 12500 reads "12 500", while a number such as
    /// 501 in the test above stays whole.
    /// </summary>
    [Fact]
    public void CoinsOfThePackAreGroupedWithSpaces()
    {
        using var rig = new Rig();
        SaleManager.Instance.SetRevivePack(Pack(coin: 12500));
        Assert.Equal("12 500", rig.Open().m_RevivePackItem!.m_CoinNumText!.Text);
    }

    /// <summary>
    /// A string is not taken for a bool, nor a plain Action for one that takes a ReviveType. Both
    /// fall back, to false and to no action, and one warning names the types received. The action
    /// throws if it is run, so closing the dialog also shows that it was dropped.
    /// </summary>
    [Fact]
    public void ArgumentsOfAnotherShapeOpenTheBroomOfferWithALineAndNoDoneAction()
    {
        using var rig = new Rig();
        var dialog = (ReviveDialog)UIManager.Instance.ShowUI(Dialog.Revive, "yes", new Action(() => throw new InvalidOperationException()))!;
        rig.Seconds(0.5);
        Assert.False(dialog.IsAddBox);
        Assert.True(dialog.m_UseBroomObj!.ActiveSelf);
        Assert.Contains(rig.Daily.Host.Log.Of(LogLevel.Warning), l => l.Contains("ReviveDialog: takes [a bool, an action taking a ReviveType], got [String, Action]"));
        dialog.OnClickCloseBtn();
        rig.Seconds(0.5);
        Assert.False(Rig.IsOpen);
        Assert.DoesNotContain(rig.Daily.Host.Log.Of(LogLevel.Error), l => l.Contains("revive done"));
    }
}
