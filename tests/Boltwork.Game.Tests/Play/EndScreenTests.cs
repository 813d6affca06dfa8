/*
 * Drives the win and failure screens and the key counter through a game screen rig and checks what
 * the player sees, what is paid and when the player moves on. Each test builds its own rig,
 * usually ends a level through it, steps the clock past the screen's animation and then clicks.
 * Results are read from shared singletons such as PlayerModule, ConsumableManager and UIManager,
 * and from the events and sounds the rig collects. Flags on those singletons must be set before
 * the win, because the screen's layout and payout are already settled when Win returns.
 */
using System.Numerics;
using Boltwork.Engine;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Play;

public class EndScreenTests
{
    /// <summary>
    /// Keeps the events that start a coin flight and cuts the amount out of their text: the second
    /// part between ", " separators, up to its first space, so a part "30 x" gives "30". Tests call
    /// TakeFired just before the click so that events from the win itself are not counted.
    /// </summary>
    private static List<string> FlownCoins(GameScreenRig rig)
        => rig.TakeFired().Where(f => f.StartsWith(EventName.PlayAddCurrencyAni, StringComparison.Ordinal)).Select(f => f.Split(", ")[1].Split(' ')[0]).ToList();

    // Columns: the level played (from 0), whether the two-button layout shows, the reward block's anchor y.
    [Theory]
    [InlineData(5, false, 0.46875f)]
    [InlineData(6, true, 0.51666665f)]
    public void FromTheSeventhLevelOnTheWinOffersTheVideoClaimBesideTheContinueButton(int level, bool multiple, float anchorY)
    {
        using var rig = new GameScreenRig(level: level);
        // Set to true first, so the check for false after the win shows that winning clears it.
        GameManager.CanShowNoAdsDialog = true;
        rig.Win();
        var success = rig.Success;
        Assert.True(success.m_Obj.ActiveSelf);
        Assert.False(GameManager.CanShowNoAdsDialog);
        // One tuple checks both layouts, so a screen showing both or neither fails as well.
        Assert.Equal((multiple, !multiple), (success.m_NewBtnObj!.ActiveSelf, success.m_BtnObj!.ActiveSelf));
        Assert.Equal(anchorY, success.m_CoinRect!.AnchorMin.Y);
        Assert.Equal(multiple ? 1f : 1.2f, success.m_CoinRect.Node.LocalScale.X);
        // The video claim is three times the plain reward: 3 x 10 = 30. The single button shows
        // the plain 10.
        if (multiple) Assert.Equal(("Claim x3", "30", "10"), (success.m_NewVideoText!.Text, success.m_NewVideoCoinText!.Text, success.m_NewContinueCoinText!.Text));
        else Assert.Equal("10", success.m_NextCoinText!.Text);

        // The buttons take taps only when the show is over: 1.8 s, or the pops after 1.33 s.
        float over = multiple ? GameSuccessUI.BGFadeTime + GameSuccessUI.MultipleWaitTime + GameSuccessUI.ContinuePopDelay + 0.26666668f + 0.16666667f + 0.21666667f
                              : GameSuccessUI.BGFadeTime + GameSuccessUI.SingleWaitTime;
        // Stops 0.05 s short of the end, then steps 0.1 s to land 0.05 s past it. This pins the
        // moment touch comes on from both sides; the three literal pop times above add up to 0.65
        // s.
        rig.Seconds(over - 0.05);
        Assert.False(success.IsTouchable);
        rig.Seconds(0.1);
        Assert.True(success.IsTouchable);
        // Levels count from 0 here but the rating flow takes them from 1, so level 5 expects 6.
        Assert.Contains($"RateManager.ShowRateReviewFlow({level + 1})", FeatureCalls.List);
        if (multiple) Assert.Equal(Vector3.One, success.m_NewContinueBtnRect!.Node.LocalScale);
    }

    /// <summary>
    /// Level 8 uses the two-button layout. With the advert buttons withheld, the video mark and the
    /// plain continue button are both hidden, leaving one button that claims without a video.
    /// </summary>
    [Fact]
    public void WithVideosWithheldTheClaimNeedsNoAdvertAndFliesTheTripledReward()
    {
        using var rig = new GameScreenRig(level: 8);
        rig.StartAdverts();
        NoRewardAdManager.Instance.SetHideRewardAdBtn(true);
        rig.Win();
        Assert.True(RewardCenter.isHideAdBtn);
        var success = rig.Success;
        Assert.False(success.m_VideoMarkObj!.ActiveSelf);
        Assert.False(success.m_NewContinueBtnRect!.Node.ActiveSelf);
        rig.Seconds(3);
        rig.TakeFired();
        // No time is stepped between this click and the checks, so the flight starts and touch
        // goes off within the click itself.
        success.OnClickVideoBtn();
        Assert.Equal(["30"], FlownCoins(rig));
        Assert.Empty(AdNetworkStandin.Current.Shows);
        Assert.False(success.IsTouchable);
    }

    [Fact]
    public void WithVideosWithheldTheSingleNextButtonShowsAndFliesTheThirtyCoinsTheLevelGranted()
    {
        using var rig = new GameScreenRig(level: 3);
        NoRewardAdManager.Instance.SetHideRewardAdBtn(true);
        var stock = ConsumableManager.Instance;
        // Read before the win, because in this mode the level grants all 30 coins at the win; the
        // later click only starts the flight.
        int owned = stock.GetCurrencyNum(CurrencyType.Coin);
        rig.Win();
        Assert.Equal(owned + 30, stock.GetCurrencyNum(CurrencyType.Coin));
        var success = rig.Success;
        Assert.True(success.m_BtnObj!.ActiveSelf);
        Assert.Equal(("30", "30"), (success.m_NextCoinText!.Text, success.m_CoinText!.Text));
        rig.Seconds(2.1);
        rig.TakeFired();
        success.OnClickContinueBtn();
        Assert.Equal(["30"], FlownCoins(rig));
        // Once the coins have landed the counter shows every coin owned.
        rig.Seconds(2);
        Assert.Equal(stock.GetCurrencyNum(CurrencyType.Coin), stock.GetCurrencyShowNum(CurrencyType.Coin));
    }

    [Fact]
    public void AClaimByVideoFliesThirtyCoinsAndMovesOnWithoutAnInterstitial()
    {
        using var rig = new GameScreenRig(level: 13, beforeStart: GameScreenRig.OpenAdvertGates);
        rig.StartAdverts(n =>
        {
            n.RewardedReady = true;
            n.InterstitialReady = true;
            n.ShowSeconds = 1;
        });
        // Loading an advert takes frames, so the rig steps up to 600 of them until a rewarded
        // video is ready. Clicking earlier would test the no-video path instead.
        Assert.True(rig.Host.StepUntil(GameManager.HasRewardedAd, GameScreenRig.Frame, 600));
        // The sale is allowed to pop and an interstitial is ready, so the absence of both at the
        // end comes from the claim by video and not from a closed gate.
        SaleManager.Instance.SetCanShowPopNoAdSale(true);
        rig.Win();
        rig.Seconds(3);
        rig.TakeFired();
        // Read after the win, so the 20 checked below is only what the video adds, while the
        // flight still shows the full tripled 30.
        int coins = ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin);
        rig.Success.OnClickVideoBtn();
        // Long enough for the 1 s video to close and its reward to arrive.
        rig.Seconds(1.5);
        Assert.Equal(coins + 20, ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin));
        Assert.Equal(["30"], FlownCoins(rig));
        rig.Seconds(GameSuccessUI.FlyCoinsTime + 0.1);
        // On at once: no interstitial was asked for, so no loading panel stood between.
        Assert.Equal(BackHomeFrom.Success, PlayerModule.Instance.HomeBackFrom);
        Assert.False(UIManager.Instance.HasUIShow(Panel.AdLoading));
        Assert.False(GameManager.CanShowNoAdsDialog);
    }

    /// <summary>
    /// The video is shown but reports no reward. Touch is off while it plays and returns once it
    /// closes, with neither stock nor flight changed.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyGivesTheButtonsBackAndGrantsNothing()
    {
        using var rig = new GameScreenRig(level: 8);
        rig.StartAdverts(n =>
        {
            n.RewardedReady = true;
            n.RewardEarned = false;
            n.ShowSeconds = 1;
        });
        Assert.True(rig.Host.StepUntil(GameManager.HasRewardedAd, GameScreenRig.Frame, 600));
        rig.Win();
        rig.Seconds(3);
        rig.TakeFired();
        int coins = ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin);
        rig.Success.OnClickVideoBtn();
        Assert.False(rig.Success.IsTouchable);
        rig.Seconds(2);
        Assert.True(rig.Success.IsTouchable);
        Assert.Equal(coins, ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin));
        Assert.Empty(FlownCoins(rig));
    }

    /// <summary>
    /// Adverts are not started here, so no rewarded video can be ready. The click must leave the
    /// buttons usable at once, without any stepping.
    /// </summary>
    [Fact]
    public void NoVideoReadyShowsTheToastAndTheScreenStays()
    {
        using var rig = new GameScreenRig(level: 8);
        rig.Win();
        rig.Seconds(3);
        rig.Success.OnClickVideoBtn();
        Assert.True(rig.Success.IsTouchable);
        Assert.Empty(FlownCoins(rig));
        Assert.Contains(UIManager.Instance.Toasts, t => t.Message == LanguageController.Instance.GetTranslate(LanguageKey.k_no_ads));
    }

    // Columns: whether the no-ads sale may still pop.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAPlainContinueAnInterstitialShowsAndOnlyThenMayTheNoAdsOfferFollow(bool salePops)
    {
        using var rig = new GameScreenRig(level: 13, beforeStart: GameScreenRig.OpenAdvertGates);
        rig.StartAdverts(n =>
        {
            n.InterstitialReady = true;
            n.ShowSeconds = 1;
        });
        // Waits until an interstitial is actually held in the list; otherwise the continue click
        // would have nothing to show.
        Assert.True(rig.Host.StepUntil(() => ((VrinsoftMaxAdsImpl)AdManager.Impl!).interstitialAdsImpl!.vrinAdsList.Count > 0, GameScreenRig.Frame, 600));
        SaleManager.Instance.SetCanShowPopNoAdSale(salePops);
        rig.Win();
        rig.Seconds(3);
        rig.TakeFired();
        rig.Success.OnClickContinueBtn();
        Assert.Equal(["10"], FlownCoins(rig));
        rig.Seconds(GameSuccessUI.FlyCoinsTime + 0.1);
        // The interstitial's show started behind its loading panel; the player moves on when it closes.
        Assert.True(UIManager.Instance.HasUIShow(Panel.AdLoading));
        Assert.NotEqual(BackHomeFrom.Success, PlayerModule.Instance.HomeBackFrom);
        // Outlasts the loading panel and the 1 s show. The no-ads flag then follows salePops,
        // while the player moves on in both cases.
        rig.Seconds(3);
        Assert.Equal(salePops, GameManager.CanShowNoAdsDialog);
        Assert.Equal(BackHomeFrom.Success, PlayerModule.Instance.HomeBackFrom);
    }

    [Fact]
    public void AnInterstitialClosingAfterTheScreenWasHiddenMovesNobodyOn()
    {
        using var rig = new GameScreenRig(level: 13, beforeStart: GameScreenRig.OpenAdvertGates);
        rig.StartAdverts(n =>
        {
            n.InterstitialReady = true;
            n.ShowSeconds = 1;
        });
        Assert.True(rig.Host.StepUntil(() => ((VrinsoftMaxAdsImpl)AdManager.Impl!).interstitialAdsImpl!.vrinAdsList.Count > 0, GameScreenRig.Frame, 600));
        // With the sale allowed, a normal close would raise the no-ads flag, so finding it false
        // afterwards is the work of Hide.
        SaleManager.Instance.SetCanShowPopNoAdSale(true);
        rig.Win();
        rig.Seconds(3);
        rig.Success.OnClickContinueBtn();
        rig.Seconds(GameSuccessUI.FlyCoinsTime + 0.1);
        Assert.True(UIManager.Instance.HasUIShow(Panel.AdLoading));
        // Taken as the value to compare with, since the test is about the closing advert changing
        // nothing after Hide.
        var before = PlayerModule.Instance.HomeBackFrom;
        rig.Success.Hide();
        rig.Seconds(3);
        Assert.Equal(before, PlayerModule.Instance.HomeBackFrom);
        Assert.False(GameManager.CanShowNoAdsDialog);
    }

    [Fact]
    public void ASuccessScreenHiddenDuringTheFlyInsWaitMovesNobodyOn()
    {
        using var rig = new GameScreenRig(level: 3);
        rig.Win();
        rig.Seconds(2.1);
        rig.Success.OnClickContinueBtn();
        // Hides the screen part way through the coin flight's wait, while the step that moves the
        // player on is still pending.
        rig.Seconds(1);
        var before = PlayerModule.Instance.HomeBackFrom;
        rig.Success.Hide();
        // The single-button layout enlarges the coin block to 1.2, so Hide has to put the scale
        // back to one, and it also turns the counter's coin flights off.
        Assert.Equal(Vector3.One, rig.Success.m_CoinRect!.Node.LocalScale);
        Assert.False(rig.Success.m_CurrencyUI!.m_FlyAniEnable);
        rig.Seconds(GameSuccessUI.FlyCoinsTime + 1);
        Assert.Equal(before, PlayerModule.Instance.HomeBackFrom);
    }

    [Fact]
    public void WhenTheLeaguePanelAppliesTheSuccessScreenIsNotShown()
    {
        using var rig = new GameScreenRig(level: 14);
        // Must be set before the win, which picks the league panel or the success screen. The top
        // bar's coin flights are switched off even though the success screen stays hidden.
        RankManager.Instance.SetResutShowRank(true);
        rig.Win();
        Assert.True(UIManager.Instance.HasUIShow(Panel.GameSuccessRank));
        Assert.False(rig.Success.m_Obj.ActiveSelf);
        Assert.False(rig.Hud.m_CurrencyUIBtn!.m_FlyAniEnable);
    }

    // Columns: screws found and in the level as fired, the text and the slider's range and value after the count.
    [Theory]
    [InlineData(5, 18, "5/18", 18f, 5f)]
    [InlineData(25, 18, "18/18", 18f, 18f)]
    [InlineData(-3, 18, "0/18", 18f, 0f)]
    [InlineData(0, 0, "0/0", 0f, 0f)]
    public void TheFailureScreenCountsTheScrewsFoundNeverPastTheTotal(int found, int total, string text, float max, float value)
    {
        using var rig = new GameScreenRig(level: 4);
        rig.TakeSounds();
        // Fires the event directly, so that counts a played level would not give, such as 25 of 18
        // or -3, reach the screen.
        EventManager.Instance.TriggerEvent(EventName.GameFailure, found, total);
        var failure = rig.Failure;
        Assert.True(failure.m_Obj.ActiveSelf);
        Assert.False(failure.m_CanvasGroup.Interactable);
        Assert.Contains(rig.TakeSounds(), s => s.Name == GameFailureUI.ShowSound);
        // The text starts from zero found and is counted up afterwards; a negative total would
        // read as 0.
        Assert.Equal("0/" + Math.Max(0, total), failure.m_ScrewProgressText!.Text);
        // Title 0.4 s, heart 0.3 s, count 0.4 s, retry 0.4 s.
        rig.Seconds(1.45);
        Assert.False(failure.m_CanvasGroup.Interactable);
        rig.Seconds(0.1);
        Assert.True(failure.m_CanvasGroup.Interactable);
        Assert.Equal(text, failure.m_ScrewProgressText.Text);
        Assert.Equal((0f, max, value), (failure.m_ScrewProgressSlider!.MinValue, failure.m_ScrewProgressSlider.MaxValue, failure.m_ScrewProgressSlider.Value));
        // Matters for the 0 of 0 row, where minimum and maximum are equal and a plain division by
        // the range would give NaN.
        Assert.True(float.IsFinite(failure.m_ScrewProgressSlider.NormalizedValue));
        Assert.Equal(Vector3.One, failure.m_RetryBtnRect!.Node.LocalScale);
    }

    [Fact]
    public void AnEndOfAnotherShapeIsLoggedAndIgnored()
    {
        using var rig = new GameScreenRig(level: 4);
        // The first argument is text instead of a number, so the event is logged and neither the
        // failure screen nor the top bar reacts.
        EventManager.Instance.TriggerEvent(EventName.GameFailure, "5", 18);
        Assert.False(rig.Failure.m_Obj.ActiveSelf);
        Assert.True(rig.Hud.m_CurrencyUIBtn!.m_FlyAniEnable);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("\"GameFailure\" needs [found, total]", StringComparison.Ordinal));
    }

    [Fact]
    public void RetryIsTakenOnceAndEntersTheLevelAgain()
    {
        using var rig = new GameScreenRig(level: 4);
        rig.Lose();
        rig.Seconds(2);
        var scenes = new List<GameScene>();
        // Notes the current scene at every change, so a second entry into loading would show up as
        // a second Load.
        EventManager.Instance.RegisterEvent(EventName.SCENE_CHANGED, _ => scenes.Add(SceneController.Instance.CurrentScene));
        var retry = rig.Failure.m_RetryBtn!;
        // Taps the button's centre on the screen, so the touch goes through the real input path
        // and the disabled state can stop the second tap.
        rig.Play.Host.Tap(Engine.UI.UIRect.Of(retry.Node).ScreenPointAt(new Vector2(0.5f, 0.5f)));
        rig.Play.Host.Tap(Engine.UI.UIRect.Of(retry.Node).ScreenPointAt(new Vector2(0.5f, 0.5f))); // disabled: nothing
        Assert.False(retry.m_IsCanTouch);
        Assert.Equal(BackHomeFrom.Failure, PlayerModule.Instance.HomeBackFrom);
        rig.Seconds(0.5);
        Assert.Single(scenes, GameScene.Load);
    }

    [Fact]
    public void AFlyingKeyIsCountedOnceAndReturnedOnceOverTwoKeyLevels()
    {
        var keys = new CollectKeyLevelData();
        keys.KeyScrewList.Add(0);
        // The key level has to be set before the rig starts, since the counter is already expected
        // to be visible right afterwards.
        using var rig = new GameScreenRig(level: 4, beforeStart: () => CollectKeyManager.Instance.SetKeyLevel(keys));
        CollectKeyManager.Instance.SetFoundKeys(0);
        var counter = rig.Hud.m_CollectKeyNumUI!;
        Assert.True(counter.m_Obj.ActiveSelf);
        counter.UpdateUI(); // the next key level shows it again: still heard once
        Assert.Equal(CollectKeyNumUI.StartPos, counter.m_Rect.AnchoredPosition);
        counter.PlayEnterAni();
        rig.Seconds(CollectKeyNumUI.EnterTime + 0.05);
        Assert.Equal(CollectKeyNumUI.RestPos.X, counter.m_Rect.AnchoredPosition.X, 2);

        var assets = AssetManager.Instance;
        var key = assets.UseCollectKeyItem(null)!;
        // Counted with the key already taken from the pool, so its single return makes idle + 1,
        // and a second return would make idle + 2.
        int idle = assets.IdleCollectKeyCount;
        // The key counts as found now, but the counter still reads 0 until the flying key arrives
        // after the 0.2 s delay and the flight time.
        CollectKeyManager.Instance.FindKey();
        rig.TakeSounds();
        EventManager.Instance.TriggerEvent(EventName.PlayCollectKeyAni, key, 0.2f);
        Assert.Equal([CollectKeyNumUI.CollectSound], rig.TakeSounds().Select(s => s.Name));
        Assert.Equal("0", counter.m_ProgressText!.Text);
        rig.Seconds(0.2 + CollectKeyItem.FlyTime + 0.05);
        Assert.Equal("1", counter.m_ProgressText.Text);
        // The key image's pulse may be at any point of its swing, so either an enlarged scale or a
        // live animation is accepted.
        Assert.True(counter.m_KeyImage!.Node.LocalScale.X > 1f || counter.m_PingPongAni != null);
        rig.Seconds(CollectKeyItem.AfterFlyTime + 0.1);
        Assert.Equal(idle + 1, assets.IdleCollectKeyCount);
        // Waits well past the return to catch a late second one.
        rig.Seconds(2);
        Assert.Equal(idle + 1, assets.IdleCollectKeyCount);

        counter.Hide();
        // A hidden counter must no longer hear the event; the missing collect sound shows that it
        // did not react.
        EventManager.Instance.TriggerEvent(EventName.PlayCollectKeyAni, assets.UseCollectKeyItem(null)!, 0f);
        Assert.Empty(rig.TakeSounds());
    }
}
