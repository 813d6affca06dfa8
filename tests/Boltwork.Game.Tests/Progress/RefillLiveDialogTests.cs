/*
 * Checks the dialog that refills hearts, first alone and then within the flow of scenes.
 * RefillLiveDialogTests opens it over a DailyRig and follows its labels, countdown, payments and
 * closing, while RefillLiveRoadTests runs a RoadRig from start-up and checks which scene each
 * choice leads to. In both, hearts and coins are saved before the stock starts, since it takes its
 * counts from there. The actions given to the dialog write to a list or a counter, which shows
 * whether the level was entered or the refill abandoned, and in what order.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Game.Tests.Startup;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

/// <summary>
/// The numbers used throughout: the hearts are full at 5, or at 8 with the battle pass, a refill by
/// coins costs 190 however many hearts are missing, and a video pays one heart.
/// </summary>
public class RefillLiveDialogTests
{
    private const string Hearts = ConsumableManager.Const.HeartData;
    private const string Coins = ConsumableManager.Const.CurrencyData;

    /// <summary>
    /// Both values are a type and a count, so "0_2" is two hearts. They are handed over as saved
    /// data, so the stock starts with them and no purchase or refill is logged for them.
    /// </summary>
    private static DailyRig Rig(int hearts, int coins = 100)
        => new(saved: [(Hearts, $"0_{hearts}"), (Coins, $"0_{coins}")]);

    /// <summary>Opens the dialog as a level entry does (with both actions, written down) or as the hearts counter does.</summary>
    private static RefillLiveDialog Open(DailyRig rig, List<string>? calls = null)
    {
        // Without a list no actions are passed, which the dialog takes as opened from home. With
        // one, the first action stands for entering the level and the second for closing, its flag
        // written down as "closed True" or "closed False".
        var dialog = calls == null
            ? (RefillLiveDialog)UIManager.Instance.ShowUI(Dialog.RefillLive)!
            : (RefillLiveDialog)UIManager.Instance.ShowUI(Dialog.RefillLive, new Action(() => calls.Add("enter")), new Action<bool>(b => calls.Add($"closed {b}")))!;
        rig.Seconds(0.5);
        return dialog;
    }

    private static int HeartNum => ConsumableManager.Instance.GetHeartNum(HeartType.Heart);

    private static bool IsOpen => UIManager.Instance.HasUIShow(Dialog.RefillLive);

    // Columns: hearts, battle pass bought, what the coin labels read.
    [Theory]
    [InlineData(2, false, "+3")]
    [InlineData(0, false, "+5")]
    [InlineData(2, true, "+6")]
    public void BelowTheMaximumTheCoinLabelsCountTheMissingHeartsBesideTheCountdown(int hearts, bool pass, string missing)
    {
        using var rig = Rig(hearts);
        // Set before the dialog opens, so that its labels count up to the higher maximum: 8 - 2
        // gives "+6", where the same two hearts give "+3" without the pass.
        BattlePassManager.Instance.SetBuyPass(pass);
        var dialog = Open(rig);
        Assert.Equal(hearts.ToString(), dialog.m_RemainLiveText!.Text);
        // The label is repeated in the layout without a video button, and both are filled although
        // only one is visible.
        Assert.Equal((missing, missing), (dialog.m_CoinAddLiveText!.Text, dialog.m_NoVideoAddLiveText!.Text));
        Assert.Equal(("190", "190", "+1"), (dialog.m_CoinPriceText!.Text, dialog.m_NoVideoCoinPriceText!.Text, dialog.m_VideoAddLiveText!.Text));
        Assert.Equal((true, false), (dialog.m_BuyBtnObj!.ActiveSelf, dialog.m_ContinueObj!.ActiveSelf));
        Assert.Equal((true, false), (dialog.m_VideoContentObj!.ActiveSelf, dialog.m_NoVideoContentObj!.ActiveSelf));
        Assert.Equal((true, false), (dialog.m_LiveCDText!.Node.ActiveSelf, dialog.m_FullTextObj!.ActiveSelf));
        // The stock's start began the timer: a heart in 20 minutes, counting down each second.
        Assert.Equal("20m 0s", dialog.m_LiveCDText.Text);
        // With the half second spent in Open this makes 1.5 s, and 1200 - 1.5 = 1198.5 s is shown
        // with the fraction dropped.
        rig.Seconds(1);
        Assert.Equal("19m 58s", dialog.m_LiveCDText.Text); // 1.5 s after the stock started the timer
        Assert.Equal("100", dialog.m_CoinNumText!.Text);
        // What the dialog would hand to the shop when opened from home; a level in play gives
        // other values, as the road tests show.
        Assert.Equal((4, 9), dialog.ShopValues);
    }

    [Fact]
    public void FullHeartsShowContinueAndTheFullTextAndRefuseEveryPurchaseWithTheToast()
    {
        using var rig = Rig(5, coins: 500);
        var calls = new List<string>();
        var dialog = Open(rig, calls);
        Assert.Equal((false, true), (dialog.m_BuyBtnObj!.ActiveSelf, dialog.m_ContinueObj!.ActiveSelf));
        Assert.Equal((false, true), (dialog.m_LiveCDText!.Node.ActiveSelf, dialog.m_FullTextObj!.ActiveSelf));
        // There is no next heart to wait for, so the dialog does not listen to the countdown at
        // all.
        Assert.False(dialog.HearsCountdown);

        // The handlers are called directly because the buy buttons are hidden. Each must refuse by
        // itself, with one toast, and leave coins, hearts and adverts untouched.
        dialog.OnClickCoinBtn();
        dialog.OnClickVideoBtn();
        Assert.Equal(["Your lives are already full!", "Your lives are already full!"], UIManager.Instance.Toasts.Select(t => t.m_Text!.Text));
        Assert.Equal((500, 5), (rig.Coins, HeartNum));
        Assert.Empty(StandinAdvert.Shown);

        // Continue enters the level without a purchase, and the closing action must stay silent
        // although the dialog closes.
        rig.Tap(dialog.m_ContinueBtn!);
        rig.Seconds(0.5);
        Assert.False(IsOpen);
        Assert.Equal(["enter"], calls);
    }

    /// <summary>
    /// Starts with exactly 190 coins, so the price itself must be enough and leave zero.
    /// </summary>
    [Fact]
    public void BuyingWithCoinsFromALevelEntryFillsTheHeartsAnnouncesThemAndEntersAtOnce()
    {
        using var rig = Rig(2, coins: 190);
        var calls = new List<string>();
        var dialog = Open(rig, calls);
        // Empties the events gathered so far, so that the later check sees those of the purchase
        // alone.
        rig.TakeEvents();
        EventManager.Instance.RegisterEvent(EventName.UpdateHeartNum, _ => calls.Add("hearts announced"));

        rig.Tap(dialog.m_CoinBuyBtn!);
        // Read before any time is stepped: payment, hearts and entry all happen within the tap,
        // and only the closing of the dialog takes time.
        Assert.Equal((0, 5), (rig.Coins, HeartNum));
        Assert.Equal(3, dialog.BuyNum);
        // The order counts: listeners hear of the new hearts before the level is entered.
        Assert.Equal(["hearts announced", "enter"], calls);
        Assert.Contains("UpdateHeartNum [Heart]", rig.TakeEvents());
        Assert.Equal(("0_0", "0_5"), (rig.Saved(Coins), rig.Saved(Hearts)));
        Assert.Equal(6, DailyRig.Analytics(AnalyticTools.EventName.Coin_Use).Single().GetProperty("from").GetInt32());
        rig.Seconds(0.5);
        Assert.False(IsOpen);
    }

    /// <summary>
    /// Opened without actions, the purchase has no level to enter and sends the hearts flying
    /// instead. The flight carries the number bought, 5 - 1 = 4, not the new total, and 300 - 190
    /// leaves 110 coins.
    /// </summary>
    [Fact]
    public void BuyingFromTheHomeCounterFliesTheHeartsBoughtFromTheHeartsText()
    {
        using var rig = Rig(1, coins: 300);
        var flights = new List<List<object?>>();
        EventManager.Instance.RegisterEvent(EventName.PlayAddHeartAni, e => flights.Add(e.ValueList!));
        var dialog = Open(rig);
        // Taken before the tap, while the dialog still stands in place, because the flight must
        // start from there.
        var from = dialog.m_RemainLiveText!.Node.Position;
        rig.Tap(dialog.m_CoinBuyBtn!);
        Assert.Equal((110, 5), (rig.Coins, HeartNum));
        var flight = Assert.Single(flights);
        Assert.Equal(new object?[] { HeartType.Heart, 4, from }, flight);
    }

    /// <summary>
    /// Three tries on one dialog: no video ready, a video skipped, a video watched. The first two
    /// must leave it open and usable for the next.
    /// </summary>
    [Fact]
    public void AVideoPaysOneHeartAndClosesAndWithoutOneTheToastSaysSoAndTheDialogStays()
    {
        using var rig = Rig(2);
        var calls = new List<string>();
        var network = AdNetworkStandin.Current;

        network.RewardedReady = false;
        var dialog = Open(rig, calls);
        rig.Tap(dialog.m_VideoBuyBtn!);
        rig.Seconds(0.3);
        Assert.Equal("No video is ready right now. Please try again later.", UIManager.Instance.Toasts.Last().m_Text!.Text);
        Assert.True(IsOpen);

        // Skipped halfway: nothing changes.
        network.RewardedReady = true;
        network.RewardEarned = false;
        dialog.OnClickVideoBtn();
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        Assert.Equal((2, true), (HeartNum, IsOpen));

        network.RewardEarned = true;
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        // Single holds although a skipped advert ran earlier, so Shown no longer lists an advert
        // that has ended.
        Assert.Equal("AddLive", StandinAdvert.Shown.Single().Placement);
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        // One heart is paid, 2 + 1 = 3. That is still below the maximum, yet the dialog closes and
        // enters the level.
        Assert.Equal((3, false), (HeartNum, IsOpen));
        Assert.Equal(1, dialog.BuyNum);
        Assert.Equal(["enter"], calls);
    }

    /// <summary>
    /// Closes through the UI manager and not the button, so the closing action gets False. The
    /// video ends afterwards and must not add a heart or enter the level.
    /// </summary>
    [Fact]
    public void AVideoThatEndsAfterTheCloseBeganPaysNothing()
    {
        using var rig = Rig(2);
        var calls = new List<string>();
        var dialog = Open(rig, calls);
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        UIManager.Instance.CloseUI(dialog);
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        Assert.Equal(2, HeartNum);
        Assert.Equal(["closed False"], calls);
    }

    [Fact]
    public void WithVideosWithheldTheCoinButtonStandsAloneAndTheVideoDoesNothing()
    {
        using var rig = Rig(3, coins: 200);
        // Must come before Open, because the dialog picks its layout as it opens.
        NoRewardAdManager.Instance.SetHideRewardAdBtn(true);
        var dialog = Open(rig);
        Assert.Equal((false, true), (dialog.m_VideoContentObj!.ActiveSelf, dialog.m_NoVideoContentObj!.ActiveSelf));
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        Assert.Empty(StandinAdvert.Shown);
        rig.Tap(dialog.m_NoVideoCoinBuyBtn!);
        Assert.Equal((10, 5), (rig.Coins, HeartNum));
    }

    /// <summary>
    /// Follows two hearts coming back by the timer, the second of which fills them. The label must
    /// change with each, and the countdown must end with the last.
    /// </summary>
    [Fact]
    public void HeartsRegainedWhileOpenRedrawTheLabelsAndFillingThemEndsTheCountdown()
    {
        using var rig = Rig(3);
        // Counts the handlers that are there without the dialog, so that the later check can
        // single out its own.
        int others = EventManager.Instance.GetHandlerCount(EventName.UpdateHeartNum);
        var dialog = Open(rig);
        Assert.True(dialog.HearsCountdown);

        // The jump stops just short of the 20 minutes, and the steps after it cross them: 0.5 +
        // 1199 + 1.2 = 1200.7 s. The second round reaches 2400.9 s, past the second heart.
        rig.Wait(TimeSpan.FromSeconds(1199));
        rig.Seconds(1.2);
        Assert.Equal(("4", "+1"), (dialog.m_RemainLiveText!.Text, dialog.m_CoinAddLiveText!.Text));
        Assert.True(dialog.m_BuyBtnObj!.ActiveSelf);

        rig.Wait(TimeSpan.FromSeconds(1199));
        rig.Seconds(1.2);
        Assert.Equal("5", dialog.m_RemainLiveText.Text);
        Assert.Equal((false, true), (dialog.m_BuyBtnObj.ActiveSelf, dialog.m_ContinueObj!.ActiveSelf));
        Assert.Equal((false, true), (dialog.m_LiveCDText!.Node.ActiveSelf, dialog.m_FullTextObj!.ActiveSelf));
        Assert.False(dialog.HearsCountdown);
        Assert.Equal(0, EventManager.Instance.GetHandlerCount(EventName.UpdateCDUI));
        // The dialog drops the countdown but still listens for hearts, as it remains open.
        Assert.Equal(others + 1, EventManager.Instance.GetHandlerCount(EventName.UpdateHeartNum));
    }

    /// <summary>
    /// Compare with a close through the UI manager, which passes False: the button and the back key
    /// pass True.
    /// </summary>
    [Fact]
    public void TheCloseButtonHandsTheFailureItsFlagAndANewShowStartsAfresh()
    {
        using var rig = Rig(2);
        int others = EventManager.Instance.GetHandlerCount(EventName.UpdateHeartNum);
        var calls = new List<string>();
        var dialog = Open(rig, calls);
        rig.Tap(dialog.m_CloseBtn!);
        rig.Seconds(0.5);
        Assert.Equal(["closed True"], calls);
        // Closing must take both handlers off again, or a closed dialog would go on redrawing.
        Assert.Equal((0, others), (EventManager.Instance.GetHandlerCount(EventName.UpdateCDUI), EventManager.Instance.GetHandlerCount(EventName.UpdateHeartNum)));

        // The back key closes it as its close button does.
        calls.Clear();
        // A second show after a full close: a single entry in the list proves that nothing of the
        // first show's actions is left.
        Open(rig, calls);
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.5);
        Assert.Equal(["closed True"], calls);
    }

    [Fact]
    public void ArgumentsOfAnotherShapeAreIgnoredWithOneLine()
    {
        using var rig = Rig(2);
        var wrong = new List<string>();
        // Both actions are of known kinds but in the wrong order, so it is the position that is
        // checked. The warning names each argument with its place.
        var dialog = (RefillLiveDialog)UIManager.Instance.ShowUI(Dialog.RefillLive, new Action<bool>(_ => wrong.Add("first")), new Action(() => wrong.Add("second")))!;
        rig.Seconds(0.5);
        var line = Assert.Single(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("RefillLiveDialog"));
        Assert.Contains("1: Action`1, 2: Action", line);
        rig.Tap(dialog.m_CloseBtn!);
        rig.Seconds(0.5);
        Assert.Empty(wrong);
    }
}

/// <summary>The refill of lives on the road: the level entry hands it over, the shop takes the player who lacks coins.</summary>
public class RefillLiveRoadTests
{
    /// <summary>
    /// The values are written between making the rig and starting it, so that the start-up reads
    /// them into the stock.
    /// </summary>
    private static RoadRig Road(int level, int hearts, int coins)
    {
        var rig = new RoadRig(level: level);
        PlayerPrefsUtil.SetString(ConsumableManager.Const.HeartData, $"0_{hearts}");
        PlayerPrefsUtil.SetString(ConsumableManager.Const.CurrencyData, $"0_{coins}");
        return rig.Start();
    }

    /// <summary>
    /// Looks the dialog up anew on each use, since it may be shown more than once in a test; it may
    /// be read only while the dialog is up.
    /// </summary>
    private static RefillLiveDialog Refill => UIManager.Instance.GetUI<RefillLiveDialog>(Dialog.RefillLive)!;

    /// <summary>
    /// Play without hearts leads to the refill instead of the level. Closing it must leave the home
    /// screen ready, so that the same button opens it again for the purchase.
    /// </summary>
    [Fact]
    public void WithoutHeartsPlayOpensTheRefillWhoseCloseStaysHomeAndWhoseCoinsEnterTheLevel()
    {
        using var rig = Road(12, hearts: 0, coins: 190);
        Assert.True(rig.StepUntilScene(GameScene.Home, 4));
        rig.Host.StepFrames(30);
        var play = ((HomeSceneUI)rig.Controller.GetSceneUI(GameScene.Home)!).PlayBtn.Node;
        rig.Press(play);
        rig.Host.StepFrames(30);
        rig.Press(Refill.m_CloseBtn!.Node);
        rig.Host.StepFrames(30);
        Assert.Equal((GameScene.Home, false), (rig.Current, UIManager.Instance.HasUIShow(Dialog.RefillLive)));

        rig.Press(play);
        rig.Host.StepFrames(30);
        Assert.Equal((4, 9), Refill.ShopValues);
        rig.Press(Refill.m_CoinBuyBtn!.Node);
        var stock = ConsumableManager.Instance;
        // Read straight after the press, before the scene changes: the full 5 hearts show that
        // this entry has not taken one yet.
        Assert.Equal((5, 0), (stock.GetHeartNum(HeartType.Heart), stock.GetCurrencyNum(CurrencyType.Coin)));
        Assert.True(rig.StepUntilScene(GameScene.Game, 4));
        Assert.Equal(5, PlayerModule.Instance.EnterGameType);
    }

    /// <summary>
    /// Level 3 starts in play with no home before it, so the failed restart has to lead home by
    /// itself. The shop values are those of a level, 2 and 10.
    /// </summary>
    [Fact]
    public void ARestartWithoutHeartsGoesHomeWhenItsRefillIsClosedByItsButtonOrTheBackKey()
    {
        using var rig = Road(3, hearts: 0, coins: 0);
        Assert.True(rig.StepUntilScene(GameScene.Game, 4));
        PlayerModule.Instance.RestartLevel();
        rig.Host.StepFrames(30);
        Assert.Equal((2, 10), Refill.ShopValues);
        rig.Host.PressKey(Key.Escape);
        Assert.True(rig.StepUntilScene(GameScene.Home, 2));
        Assert.Equal(HomeUIType.Main, PlayerModule.Instance.NowHomeType);
    }

    // Columns: the level (3 plays at once, 12 has a home), the shop values the dialog hands over.
    [Theory]
    [InlineData(3, 2, 10)]
    [InlineData(12, 4, 9)]
    public void TooFewCoinsCloseTheDialogForTheShopOfTheHomeScreen(int level, int openType, int scene)
    {
        // One coin short of the price, with one heart, so that the dialog offers the purchase and
        // the refusal comes from the coins alone.
        using var rig = Road(level, hearts: 1, coins: 189);
        Assert.True(rig.StepUntilScene(level > 10 ? GameScene.Home : GameScene.Game, 4));
        var entered = 0;
        UIManager.Instance.ShowUI(Dialog.RefillLive, new Action(() => entered++));
        rig.Host.StepFrames(30);
        rig.Press(Refill.m_CoinBuyBtn!.Node);
        Assert.True(rig.StepUntilScene(GameScene.Home, 2));
        var player = PlayerModule.Instance;
        // The dialog does not open the shop itself but leaves the page and its two values in
        // PlayerModule, where the home scene finds them.
        Assert.Equal((HomeUIType.Shop, openType, scene), (player.NowHomeType, player.HomeShop_OpenType, player.HomeShop_Scene));
        Assert.Equal(0, entered);
        Assert.Equal(189, ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin));
    }

    /// <summary>
    /// The player has the full price, so the dialog does try to spend, and the failure comes from
    /// within the purchase. The outcome must match a lack of coins: the shop page, the 190 coins
    /// kept, no heart given and the level not entered.
    /// </summary>
    [Fact]
    public void ASpendTheStockRefusesTakesTheShopsWayAndNoLevelStartsWithoutAHeart()
    {
        using var rig = Road(12, hearts: 0, coins: 190);
        Assert.True(rig.StepUntilScene(GameScene.Home, 4));
        var entered = 0;
        UIManager.Instance.ShowUI(Dialog.RefillLive, new Action(() => entered++));
        rig.Host.StepFrames(30);
        // A counter that fails while the coins are spent: the store rolls the purchase back.
        EventManager.Instance.RegisterEvent(EventName.UpdateCurrencyNum, _ => throw new InvalidOperationException("counter broke"));
        rig.Press(Refill.m_CoinBuyBtn!.Node);
        rig.Host.StepFrames(30);
        var stock = ConsumableManager.Instance;
        Assert.Equal((0, 190), (stock.GetHeartNum(HeartType.Heart), stock.GetCurrencyNum(CurrencyType.Coin)));
        Assert.Equal(0, entered);
        Assert.Equal(HomeUIType.Shop, PlayerModule.Instance.NowHomeType);
        Assert.Contains(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("the spend was refused"));
    }
}
