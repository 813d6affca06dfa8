/*
 * Drives the prop dialog without screens and checks what it shows, charges, grants and logs. Each
 * test makes a Rig over a DailyRig with saved coins and props, sets up adverts or a pack, and then
 * opens the dialog, which reads that state as it opens. The tests call the click handlers directly
 * and step time by hand, so that videos, closing and flights can run their course. Outcomes are
 * read from the managers' singletons and from two lists the rig fills: Used by the action given to
 * the dialog, Flown by the event that sends a prop to its button.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Net;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class PropDialogTests
{
    /// <summary>
    /// The key the coins are saved under; its value is written as a type and a count, so "0_500" is
    /// 500 coins.
    /// </summary>
    private const string Coins = ConsumableManager.Const.CurrencyData;

    /// <summary>The prop dialog over a level at noon, with a network (the table's prices) unless told.</summary>
    private sealed class Rig : IDisposable
    {
        public DailyRig Daily { get; }
        public List<string> Used { get; } = new();
        public List<string> Flown { get; } = new();

        public Rig(int coins = 500, bool network = true)
        {
            // Each pair is a prop's number and its stock. The later checks rest on these counts:
            // the drill starts at 2, the hammer at 1 and the broom at 0.
            Daily = new DailyRig(saved: [(Coins, $"0_{coins}"), (ConsumableManager.Const.PropData, "1_2,2_0,3_0,4_1")]);
            IAPManager.Instance.InitPurchase();
            Daily.Host.Reachability = network ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            // Keeps the first two values of the event, the prop and the number, so one hammer is
            // written down as "Hammer 1" and further values do not enter the comparison.
            EventManager.Instance.RegisterEvent(EventName.PlayAddPropAni, info => Flown.Add(string.Join(" ", info.ValueList!.Take(2))));
            // Cleared last, so that calls recorded during the start-up cannot satisfy or upset a
            // test's check on FeatureCalls.
            FeatureCalls.Clear();
        }

        /// <summary>
        /// The action writes the prop's name to Used, which is how a test tells a prop used at once
        /// from one put in stock. Without it the dialog gets the type alone.
        /// </summary>
        public PropDialog Open(PropType type, bool withAction = true)
        {
            var dialog = withAction
                ? UIManager.Instance.ShowUI(Dialog.Prop, type, new Action(() => Used.Add(type.ToString())))
                : UIManager.Instance.ShowUI(Dialog.Prop, type);
            // The half second lets the opening finish before a test reads labels or clicks; tests
            // that measure time must count it in.
            Seconds(0.5);
            return (PropDialog)dialog!;
        }

        public void Seconds(double s) => Daily.Seconds(s);

        public int Stock(PropType type) => ConsumableManager.Instance.GetPropNum(type);

        public static bool IsOpen => UIManager.Instance.HasUIShow(Dialog.Prop);

        /// <summary>
        /// Null while the shop is not up as a placeholder popup; otherwise the arguments it was
        /// shown with, by which the tests tell what opened it.
        /// </summary>
        public static object?[]? ShopArgs => (UIManager.Instance.GetUI(UIPath.GetPath(Panel.Shop)) as PlaceholderPopup)?.Args;

        public void Dispose() => Daily.Dispose();
    }

    /// <summary>
    /// Builds a new pack on each call, so a test that needs the same product later has to keep the
    /// one it made.
    /// </summary>
    private static ProductData BoxPack() => new()
    {
        productId = "box_pack_test", title = "Box Pack", styleIndex = 0, price = 2.99, discount = 40,
        coin = 600, drill = 1, broom = 1, hammer = 0, magnet = 0,
    };

    // Columns: the prop, videos withheld, an advert counter, a box pack set; the title, the price, the placement.
    [Theory]
    [InlineData(PropType.Hammer, false, false, true, "Hammer", "120", "Prop_Hammer")]
    [InlineData(PropType.Drill, true, false, false, "Drill", "100", "Prop_Drill")]
    [InlineData(PropType.AddBox, false, true, false, "Extra Box", "180", "Prop_AddBox")]
    [InlineData(PropType.AddBox, false, false, true, "Extra Box", "180", "Prop_AddBox")]
    public void TheDialogShowsThePropItsPricesAndThePackOnlyForTheExtraBox(PropType type, bool hideAds, bool adCount, bool pack, string title, string price, string placement)
    {
        using var rig = new Rig();
        NoRewardAdManager.Instance.SetHideRewardAdBtn(hideAds);
        if (adCount) NoRewardAdManager.Instance.SetAdCountText((3, 5));
        if (pack) SaleManager.Instance.SetBoxPack(BoxPack());
        var dialog = rig.Open(type);

        // The price is expected twice because both layouts, with and without the video button, are
        // filled whichever of them is visible.
        Assert.Equal((title, price, price, placement), (dialog.m_TitleText!.Text, dialog.m_CoinNumText!.Text, dialog.m_NoVideoCoinNumText!.Text, dialog.Placement));
        Assert.Same(AssetManager.Instance.GetPropSprite(type), dialog.m_PropImage!.Sprite);
        Assert.Equal(LanguageController.Instance.GetTranslate(PropConfig.GetConfig(type)!.Description), dialog.m_DescText!.Text);
        Assert.Equal((!hideAds, hideAds), (dialog.m_VideoContentObj!.ActiveSelf, dialog.m_NoVideoContentObj!.ActiveSelf));
        // The plain free text and the advert counter exclude each other; with videos withheld
        // their layout is hidden, so they are left unchecked.
        if (!hideAds) Assert.Equal((!adCount, adCount), (dialog.m_FreeTextObj!.ActiveSelf, dialog.m_AdTextObj!.ActiveSelf));
        if (adCount) Assert.Equal("Free 3/5", dialog.m_AdVideoText!.Text);

        // The hammer row sets a pack too, which shows that the prop's type decides the offer and
        // not the mere presence of a pack.
        bool offered = pack && type == PropType.AddBox;
        Assert.Equal(offered, dialog.m_BoxPackItem!.m_Obj!.ActiveSelf);
        // An offered pack lifts the dialog by 180 and the currency bar's offset by the same
        // amount, from -230 to -50.
        Assert.Equal(offered ? new Vector2(0, 180) : Vector2.Zero, dialog.m_Rect!.AnchoredPosition);
        Assert.Equal(offered ? new Vector2(0, -50) : new Vector2(0, -230), dialog.m_CurrencyRect!.AnchoredPosition);
        // The sale manager is asked for a pack for the extra box even when none is set, and is not
        // asked for the other props.
        Assert.Equal(type == PropType.AddBox, FeatureCalls.List.Contains("SaleManager.GetBoxPack(0)"));
        Assert.False(dialog.m_CurrencyUIBtn!.m_FlyAniEnable);
        if (offered)
        {
            Assert.Equal("+1", dialog.m_BoxPackItem.m_AddBoxNumText!.Text);
            Assert.Equal(dialog.m_BoxPackItem.m_NumMaterials[dialog.m_BoxPackItem.Style]!.OutlineColor, dialog.m_BoxPackItem.m_AddBoxNumText.OutlineColor);
            // Single also proves that showing the pack is logged once, not again on a redraw.
            var shown = DailyRig.Analytics(AnalyticTools.EventName.box_pack).Single();
            Assert.Equal((1, 1), (shown.GetProperty("open_type").GetInt32(), shown.GetProperty("pack_level").GetInt32()));
        }
    }

    /// <summary>
    /// The drill costs 100 with a network, so reading 180 here shows that the table's price was not
    /// used.
    /// </summary>
    [Fact]
    public void WithoutAServerClockEveryPriceReads180()
    {
        using var rig = new Rig(network: false);
        Assert.Equal("180", rig.Open(PropType.Drill).m_CoinNumText!.Text);
    }

    /// <summary>
    /// The coin button closes the dialog at once, while the flight starts only as time moves on.
    /// That is why Flown is checked both before and after the step. The purchase takes 500 - 120 =
    /// 380 coins and raises the stock from 1 to 2.
    /// </summary>
    [Fact]
    public void AHammerBoughtWithCoinsGoesToStockAndFliesToItsButtonUnused()
    {
        using var rig = new Rig();
        var dialog = rig.Open(PropType.Hammer);
        dialog.OnClickCoinBtn();
        Assert.False(Rig.IsOpen);
        Assert.Empty(rig.Flown);
        rig.Seconds(0.5);

        Assert.Equal((380, 2), (rig.Daily.Coins, rig.Stock(PropType.Hammer)));
        Assert.Empty(rig.Used);
        Assert.Equal(["Hammer 1"], rig.Flown);
        Assert.Equal(3, DailyRig.Analytics(AnalyticTools.EventName.Coin_Use).Single().GetProperty("from").GetInt32());
    }

    // The shop's scene for the hammer is its spend source 3 + 2.
    [Fact]
    public void TooFewCoinsOpenTheShopOverTheDialogAndSpendNothing()
    {
        // One coin below the hammer's price of 120, the nearest amount that must be refused.
        using var rig = new Rig(coins: 119);
        var dialog = rig.Open(PropType.Hammer);
        dialog.OnClickCoinBtn();
        rig.Seconds(0.5);
        Assert.Equal(new object?[] { 2, 5 }, Rig.ShopArgs);
        Assert.True(Rig.IsOpen);
        Assert.Equal((119, 1), (rig.Daily.Coins, rig.Stock(PropType.Hammer)));

        // The currency button opens the same shop with other arguments, so the second check cannot
        // pass on what the coin button left behind.
        dialog.OnClickCurrencyBtn();
        rig.Seconds(0.5);
        Assert.Equal(new object?[] { 1, 1 }, Rig.ShopArgs);
    }

    /// <summary>
    /// The extra box is used as soon as it is paid for, so a failed purchase must stop the use as
    /// well as the charge: Used stays empty and all 500 coins remain.
    /// </summary>
    [Fact]
    public void ARefusedSpendGrantsAndUsesNothingAndTheDialogStays()
    {
        using var rig = new Rig();
        var dialog = rig.Open(PropType.AddBox);
        // The coins' screen update fails inside the purchase's commit: it is rolled back.
        EventDelegateCallback fail = _ => throw new InvalidOperationException("disk full");
        EventManager.Instance.RegisterEvent(EventName.UpdateCurrencyNum, fail);
        dialog.OnClickCoinBtn();
        // Removed before time is stepped, so that the failure meets the purchase alone and not a
        // later update of the coins.
        EventManager.Instance.RemoveEvent(EventName.UpdateCurrencyNum, fail);
        rig.Seconds(0.5);

        Assert.True(Rig.IsOpen);
        Assert.Empty(rig.Used);
        Assert.Equal(500, rig.Daily.Coins);
        Assert.Contains(rig.Daily.Host.Log.Lines, l => l.Contains("the AddBox was not bought", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries the video twice, first with none ready and then with one. The first try must leave the
    /// dialog open, or the second would have nothing to pay into.
    /// </summary>
    [Fact]
    public void AHammerWonByAVideoIsUsedAtOnceWithTheStockUnchangedAndTheAdvertCounted()
    {
        using var rig = new Rig();
        var network = AdNetworkStandin.Current;
        var dialog = rig.Open(PropType.Hammer);

        network.RewardedReady = false;
        dialog.OnClickVideoBtn();
        rig.Seconds(0.3);
        Assert.Equal("No video is ready right now. Please try again later.", UIManager.Instance.Toasts.Last().m_Text!.Text);
        Assert.True(Rig.IsOpen);

        network.RewardedReady = true;
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        Assert.Equal("Prop_Hammer", StandinAdvert.Shown.Single().Placement);
        // Runs past the video's end, leaving 0.8 s for the reward, the use and the close.
        rig.Seconds(DailyRig.VideoSeconds + 0.8);

        Assert.Equal(["Hammer"], rig.Used);
        // The hammer is logged as gained, yet the stock reads 1 as before, because it went
        // straight into use. For the same reason nothing flies to the button.
        Assert.Equal(1, rig.Stock(PropType.Hammer));
        Assert.Empty(rig.Flown);
        Assert.False(Rig.IsOpen);
        Assert.Contains("NoRewardAdManager.AddAdShowCount(PropDialog, false)", FeatureCalls.List);
        Assert.Equal(2, DailyRig.Analytics(AnalyticTools.EventName.Item_Get).Single().GetProperty("from").GetInt32());
    }

    /// <summary>
    /// Closes the dialog 0.2 s into the video and then steps beyond its length, so the video's end
    /// does arrive. It must neither use nor fly the drill, nor count the advert.
    /// </summary>
    [Fact]
    public void AVideoStillRunningWhenTheDialogClosesPaysNothingIntoIt()
    {
        using var rig = new Rig();
        var dialog = rig.Open(PropType.Drill);
        dialog.OnClickVideoBtn();
        rig.Seconds(0.2);
        dialog.OnClickCloseBtn();
        rig.Seconds(DailyRig.VideoSeconds + 0.5);
        Assert.Empty(rig.Used);
        Assert.Empty(rig.Flown);
        Assert.DoesNotContain(FeatureCalls.List, c => c.StartsWith("NoRewardAdManager.AddAdShowCount", StringComparison.Ordinal));
    }

    // Columns: pay with the video, else coins; the coins after.
    [Theory]
    [InlineData(false, 320)]
    [InlineData(true, 500)]
    public void TheExtraBoxOpensAtOnceHoweverItIsPaid(bool video, int coinsAfter)
    {
        // The box costs 180, so coins leave 500 - 180 = 320 and the video leaves 500. Both rows
        // step the video's full length, which is more than the coin row needs.
        using var rig = new Rig();
        var dialog = rig.Open(PropType.AddBox);
        if (video) dialog.OnClickVideoBtn();
        else dialog.OnClickCoinBtn();
        rig.Seconds(DailyRig.VideoSeconds + 0.8);
        Assert.Equal(["AddBox"], rig.Used);
        Assert.Equal(coinsAfter, rig.Daily.Coins);
        Assert.Empty(rig.Flown);
        Assert.False(Rig.IsOpen);
        Assert.Contains(DailyRig.Analytics(AnalyticTools.EventName.Item_Use), e => e.GetProperty("item_id").GetInt32() == (int)PropType.AddBox);
    }

    /// <summary>
    /// The order matters here: the click records the placement, a success panel closes too early,
    /// and only then does the store confirm.
    /// </summary>
    [Fact]
    public void TheBoxPackIsBoughtInTheStoreAndItsOwnPurchaseOpensTheBox()
    {
        using var rig = new Rig();
        var pack = BoxPack();
        SaleManager.Instance.SetBoxPack(pack);
        var dialog = rig.Open(PropType.AddBox);
        dialog.m_BoxPackItem!.OnClickBuyBtn();
        Assert.Equal(BoxPackItem.Placement, IAPManager.Instance.GetPurchasePlacement(pack.productId));

        // The event names the same product but comes before the confirmation, so the dialog must
        // not take it for its own purchase and stays open.
        EventManager.Instance.TriggerEvent(EventName.PurchaseSuccessPanelClose, pack.Copy());
        rig.Seconds(0.5);
        Assert.True(Rig.IsOpen);

        // The confirmation hides the pack and puts the layout back at once; the use of the box and
        // the close follow within the next half second.
        Assert.True(StoreStandin.Current.Confirm(pack.productId));
        Assert.False(dialog.m_BoxPackItem.m_Obj!.ActiveSelf);
        Assert.Equal((Vector2.Zero, new Vector2(0, -230)), (dialog.m_Rect!.AnchoredPosition, dialog.m_CurrencyRect!.AnchoredPosition));
        rig.Seconds(0.5);
        Assert.Equal(["AddBox"], rig.Used);
        Assert.False(Rig.IsOpen);
        Assert.Equal(500, rig.Daily.Coins);
    }

    /// <summary>
    /// With no action to use it, a won broom goes to stock, from 0 to 1, and flies. The extra box
    /// is only ever used at once here, so the dialog closes instead of selling it.
    /// </summary>
    [Fact]
    public void WithoutAnActionAVideoPropStaysInStockAndFliesAndTheExtraBoxIsNotSold()
    {
        using var rig = new Rig();
        var dialog = rig.Open(PropType.Broom, withAction: false);
        dialog.OnClickVideoBtn();
        rig.Seconds(DailyRig.VideoSeconds + 0.8);
        Assert.Equal(1, rig.Stock(PropType.Broom));
        Assert.Equal(["Broom 1"], rig.Flown);

        rig.Open(PropType.AddBox, withAction: false);
        Assert.False(Rig.IsOpen);
        Assert.Equal(500, rig.Daily.Coins);
        Assert.Contains(rig.Daily.Host.Log.Lines, l => l.Contains("without an action to open it", StringComparison.Ordinal));
    }

    [Fact]
    public void APropOutsideTheFiveClosesTheDialogAndAnActionOfAnotherShapeIsIgnored()
    {
        using var rig = new Rig();
        UIManager.Instance.ShowUI(Dialog.Prop, (PropType)7, new Action(() => rig.Used.Add("7")));
        rig.Seconds(0.5);
        Assert.False(Rig.IsOpen);
        Assert.Contains(rig.Daily.Host.Log.Lines, l => l.Contains("the prop 7 is not one of the five", StringComparison.Ordinal));

        // Passes an action that takes an int, a shape Open cannot give. The dialog drops it and
        // carries on as if none had come.
        var dialog = (PropDialog)UIManager.Instance.ShowUI(Dialog.Prop, PropType.Drill, new Action<int>(_ => rig.Used.Add("int")))!;
        rig.Seconds(0.5);
        Assert.False(dialog.HasDoneAction);
        Assert.Contains(rig.Daily.Host.Log.Lines, l => l.Contains("arguments of another shape are ignored", StringComparison.Ordinal));
        dialog.OnClickCoinBtn();
        rig.Seconds(0.5);
        Assert.Empty(rig.Used);
        // The bought drill went to stock, 2 + 1 = 3, which confirms that the ignored action did
        // not turn the purchase into a use.
        Assert.Equal(3, rig.Stock(PropType.Drill));
    }
}
