/*
 * Checks how the popup manager opens, reopens, queues, preloads and closes popups, and which
 * events it raises on the way. Most tests register TestPopup templates, open them by path, step
 * the fixture's clock past the animation and then compare the popup's Calls, the manager's
 * OpenPaths and the recorded events. A popup leaves OpenPaths as soon as its close begins but
 * stays alive until the animation ends, so many checks are made both before and after a wait.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// The path must already be registered with a TestPopup template, as the cast accepts no other
    /// popup. The args reach OnShow as its array.
    /// </summary>
    private static TestPopup Open(PopupFixture f, string path, params object?[] args) => (TestPopup)f.Manager.ShowUI(path, false, args)!;

    [Fact]
    public void ReopeningKeepsOneInstanceMovesItToTheFrontAndShowsItAgainInCreationOrder()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var a = Open(f, TestPopup.PathA, 1);
        var b = Open(f, TestPopup.PathB);
        f.Seconds(0.5);
        // OpenPaths has the latest opened first.
        Assert.Equal([TestPopup.PathB, TestPopup.PathA], f.Manager.OpenPaths);

        var again = Open(f, TestPopup.PathA, 2);
        Assert.Same(a, again);
        Assert.Equal(2, a.LastArgs![0]);
        // Reopening moves the path to the front of this list only. The node keeps its place among
        // its siblings, so A is still drawn beneath B.
        Assert.Equal([TestPopup.PathA, TestPopup.PathB], f.Manager.OpenPaths);
        Assert.Equal(3, f.Count(EventName.UI_EVENT_EXIST_SHOW_DIALOG));
        Assert.False(a.m_CanvasGroup!.Interactable); // the show plays again, from its start state
        Assert.Equal(new Vector3(0.3f), a.m_Content!.Node.LocalScale);
        Assert.True(a.Node.SiblingIndex < b.Node.SiblingIndex); // drawn in the order of creation
        f.Seconds(0.5);
        Assert.Equal(2, a.Calls.Count(c => c == "OnShowOver"));
    }

    [Fact]
    public void OpeningDuringItsCloseMakesAFreshInstanceAndTheClosingOneStillGoes()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var first = Open(f, TestPopup.PathA);
        f.Seconds(0.5);
        f.Manager.CloseUI(first);
        // The path is free as soon as the close starts, which is why the next open builds a second
        // instance instead of reviving the first.
        Assert.Null(f.Manager.GetUI(TestPopup.PathA));
        var second = Open(f, TestPopup.PathA);
        Assert.NotSame(first, second);
        // The first popup's close ends during this wait. It must remove only its own instance,
        // although the second is registered under the same path.
        f.Seconds(0.5);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.Same(second, f.Manager.GetUI(TestPopup.PathA));
        Assert.Equal([TestPopup.PathA], f.Manager.OpenPaths);
    }

    [Fact]
    public void TheLastCloseEndsTheOpenStateAtOnceButCloseAllFiresWhenItsAnimationEnds()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var a = Open(f, TestPopup.PathA);
        f.Seconds(0.5);
        f.Manager.CloseUI(a);
        Assert.False(f.Manager.HasOpenDailogOrPanel());
        Assert.Equal(0, f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG));
        // The close takes 0.3 s. At 0.25 s the event must still be missing, and at 0.4 s it must
        // have come once.
        f.Seconds(0.25);
        Assert.Equal(0, f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG));
        f.Seconds(0.15);
        Assert.Equal((1, 1, 1), (f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG), f.Count(EventName.UI_EVENT_CLOSE_DIALOG), f.Count(EventName.DialogList)));
        Assert.Equal(["OnShow", "OnShowOver", "OnClose(sequence)", "OnCloseOver"], a.Calls);
    }

    [Fact]
    public void APopupOpenedFromTheQueueAtTheEndOfACloseKeepsCloseAllFromFiring()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var a = Open(f, TestPopup.PathA);
        bool asked = false;
        // The condition returns false, so this entry is discarded when its turn comes and the
        // queue moves on to the next one.
        f.Manager.AddUI(Dialog.Rate, null, () => { asked = true; return false; }); // dropped
        f.Manager.AddUI(Dialog.Setting);                                           // a placeholder
        f.Seconds(0.5);
        f.Manager.CloseUI(a);
        f.Seconds(0.5);
        Assert.True(asked);
        Assert.Equal(0, f.Manager.QueueCount);
        Assert.Equal([UIPath.GetPath(Dialog.Setting)], f.Manager.OpenPaths);
        // The placeholder opened before the check for remaining popups, so listeners are not told
        // that the screen is free when it is not.
        Assert.Equal(0, f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG));
        Assert.Equal(1, f.Count(EventName.UI_EVENT_CLOSE_DIALOG));
        Assert.Equal(2, f.Count(EventName.DialogList)); // the close, then the skipped entry

        f.Manager.ShowUIBySeq(); // an empty queue does nothing
        EventManager.Instance.TriggerEvent(EventName.DialogList);
        Assert.Single(f.Manager.OpenPaths);
    }

    [Fact]
    public void APopupWithoutContentShowsAndClosesWithoutAnimation()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var bare = Open(f, TestPopup.Bare);
        // No time has been stepped: without content there is nothing to animate, and the show is
        // over before ShowUI returns.
        Assert.Equal(["OnShow", "OnShowOver"], bare.Calls);
        Assert.True(bare.m_CanvasGroup!.Interactable);
        f.Manager.CloseUI(bare);
        Assert.Equal(["OnShow", "OnShowOver", "OnClose(none)", "OnCloseOver"], bare.Calls);
        Assert.False(bare.IsAlive());
        Assert.Equal(1, f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG));
    }

    /// <summary>
    /// The seconds are the full length of the show animation, and 0 means that there is none.
    /// </summary>
    public static TheoryData<PanelShowType, float> ShowTimes => new()
    {
        { PanelShowType.InOutBack, 1.0f }, { PanelShowType.Largen, 0.3f }, { PanelShowType.Spread, 0.3f },
        { PanelShowType.Fade, 0.4f }, { PanelShowType.FastPop, 0.3f }, { PanelShowType.BottomMove, 0.2f },
        { PanelShowType.LeftMove, 0.2f }, { PanelShowType.None, 0f },
    };

    /// <summary>
    /// Looks 0.05 s before and 0.05 s after the stated end. For 0.3 s the popup must still be
    /// locked at 0.25 s and usable at 0.35 s, so a change of duration has to be made in the table
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowTimes))]
    public void EachShowTakesItsTimeAndEndsWhereTheContentBelongs(PanelShowType type, float seconds)
    {
        using var f = new PopupFixture();
        TestPopup.Register(show: type);
        var popup = Open(f, TestPopup.PathA);
        var content = popup.m_Content!;
        // Without an animation there is no moment before the end to look at, and the wait would be
        // negative.
        if (seconds > 0)
        {
            f.Seconds(seconds - 0.05f);
            Assert.False(popup.m_CanvasGroup!.Interactable);
        }
        f.Seconds(0.1);
        Assert.True(popup.m_CanvasGroup!.Interactable);
        Assert.Equal(1f, popup.m_CanvasGroup.Alpha, 3);
        Assert.Equal(Vector3.One, content.Node.LocalScale);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        // Only the sliding content is stretched to the screen's width, see TestPopup.Register.
        Assert.Equal(type == PanelShowType.LeftMove ? new Vector2(1080, 400) : new Vector2(600, 400), content.Size);
    }

    /// <summary>
    /// The seconds run from CloseUI until the popup is destroyed. Special and None both take no
    /// time, but only None passes no sequence to OnClose.
    /// </summary>
    public static TheoryData<PanelCloseType, float> CloseTimes => new()
    {
        { PanelCloseType.InOutBack, 1.0f }, { PanelCloseType.Largen, 0.3f }, { PanelCloseType.Spread, 0.3f },
        { PanelCloseType.Fade, 0.4f }, { PanelCloseType.BottomMove, 0.2f }, { PanelCloseType.LeftMove, 0.2f },
        { PanelCloseType.Special, 0f }, { PanelCloseType.None, 0f },
    };

    [Theory]
    [MemberData(nameof(CloseTimes))]
    public void EachCloseTakesItsTimeThenThePopupIsGone(PanelCloseType type, float seconds)
    {
        using var f = new PopupFixture();
        TestPopup.Register(close: type);
        var popup = Open(f, TestPopup.PathA);
        // The default show takes 0.3 s, so the popup is at rest before its close is timed.
        f.Seconds(0.5);
        f.Manager.CloseUI(popup);
        if (seconds > 0)
        {
            f.Seconds(seconds - 0.05f);
            Assert.True(popup.IsAlive());
        }
        f.Seconds(0.1);
        Assert.False(popup.IsAlive());
        Assert.Contains(type == PanelCloseType.None ? "OnClose(none)" : "OnClose(sequence)", popup.Calls);
    }

    [Fact]
    public void BottomMoveShowsBackToItsPlaceAndClosesToBelowTheMiddle()
    {
        using var f = new PopupFixture();
        TestPopup.Register(PanelShowType.BottomMove, PanelCloseType.BottomMove);
        // Replaces the template that Register has just set for this path, because the content must
        // rest away from the middle to tell the two end points apart.
        EngineRuntime.Current.Templates.Register(TestPopup.PathB, root =>
        {
            var popup = PopupArt.Root<TestPopup>(root, PanelShowType.BottomMove, PanelCloseType.BottomMove, UIType.Panel);
            popup.m_Content = PopupArt.Rect("Content", root, new Vector2(600, 400), new Vector2(120, -300));
        });
        var popup = Open(f, TestPopup.PathB);
        // The show starts 400, the content's height, below its resting place: -300 - 400 = -700,
        // with x unchanged.
        Assert.Equal(new Vector2(120, -700), popup.m_Content!.AnchoredPosition);
        f.Seconds(0.3);
        Assert.Equal(new Vector2(120, -300), popup.m_Content.AnchoredPosition);
        f.Manager.CloseUI(popup);
        f.Seconds(0.3);
        Assert.False(popup.IsAlive());
        // The close does not mirror the show. It heads for a fixed point 400 below the middle, so
        // the resting y of -300 plays no part either.
        Assert.Equal(new Vector2(0, -400), popup.ContentAtCloseOver); // whatever its x was
    }

    [Fact]
    public void CloseAllKeepsTheIgnoredAndClosesTheRestAtOnce()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var a = Open(f, TestPopup.PathA);
        var b = Open(f, TestPopup.PathB);
        var bare = Open(f, TestPopup.Bare);
        f.Seconds(0.5);
        // The argument lists the paths to keep. The other two popups are gone without any frame
        // being stepped, so this way of closing skips their animations.
        f.Manager.CloseAllShowUI([TestPopup.PathB]);
        Assert.Equal((false, true, false), (a.IsAlive(), b.IsAlive(), bare.IsAlive()));
        Assert.Equal([TestPopup.PathB], f.Manager.OpenPaths);
        // B is still open, so the event has to wait for the second call, which closes it.
        Assert.Equal(0, f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG));
        f.Manager.CloseAllShowUI();
        // Three popups were closed over the two calls, giving three DialogList events but a single
        // close-all.
        Assert.Equal((1, 3), (f.Count(EventName.UI_EVENT_CLOSE_ALL_DIALOG), f.Count(EventName.DialogList)));
        Assert.False(f.Manager.HasOpenDailogOrPanel());
    }

    [Fact]
    public void APreloadedPopupWaitsHiddenUntilItIsOpened()
    {
        using var f = new PopupFixture();
        EngineRuntime.Current.Templates.Register(UIPath.GetPath(Dialog.Rate), root =>
            PopupArt.Root<TestPopup>(root, PanelShowType.Fade, PanelCloseType.Fade, UIType.Dialog));
        // Preloading builds the popup and already runs OnShow with these arguments, but leaves the
        // node inactive and raises no show event.
        f.Manager.PreloadUI(Dialog.Rate, "early");
        var popup = (TestPopup)f.Manager.GetUI(UIPath.GetPath(Dialog.Rate))!;
        Assert.False(popup.Node.ActiveSelf);
        Assert.Empty(f.Manager.OpenPaths);
        Assert.Equal(["OnShow"], popup.Calls);
        Assert.Equal(0, f.Count(EventName.UI_EVENT_EXIST_SHOW_DIALOG));

        // Opening uses the waiting instance and hands it the new arguments, so OnShow must cope
        // with being run twice.
        Assert.Same(popup, f.Manager.ShowUI(Dialog.Rate, "now"));
        Assert.True(popup.Node.ActiveSelf);
        Assert.Equal("now", popup.LastArgs![0]);
        Assert.True(f.Manager.HasUIShow(Dialog.Rate));
    }

    [Fact]
    public void AMissingTemplateOpensAPlaceholderNamingThePopup()
    {
        using var f = new PopupFixture();
        var shop = f.Manager.GetShowUI(Panel.Shop);
        var placeholder = Assert.IsType<PlaceholderPopup>(shop);
        Assert.Equal("ShopPanel", placeholder.PopupName);
        // GetShowUI opens a popup only if it is not open yet. Here it returns the one on screen.
        Assert.Same(shop, f.Manager.GetShowUI(Panel.Shop, "ignored"));
        Assert.True(f.Host.Log.Contains("Popup template PopUI/Panel/ShopPanel is missing; showing a placeholder"));
        Assert.True(f.Manager.HasUIShow(Panel.Shop));
        f.Seconds(0.5);
        f.Host.Tap(f.PointOf(placeholder.m_DialogBackground!, 0.05f, 0.05f)); // a placeholder closes on a tap beside it
        // The popup stops counting as shown when the close starts, so no wait is needed.
        Assert.False(f.Manager.HasUIShow(Panel.Shop));
        Assert.Contains(AudioManager.ClickSoundName, AudioManager.Instance.AudioDic.Keys);
    }

    [Fact]
    public void TheBackgroundClosesOnATapOnlyWhenAllowed()
    {
        using var f = new PopupFixture();
        TestPopup.Register();
        var popup = Open(f, TestPopup.PathA);
        f.Seconds(0.5);
        // A point near the corner lies outside the centred 600 × 400 content, so the tap meets the
        // background.
        var corner = f.PointOf(popup.m_DialogBackground!, 0.05f, 0.05f);
        f.Host.Tap(corner);
        Assert.True(f.Manager.HasOpenDailogOrPanel());
        popup.m_DialogBackground!.SetEnable(true);
        f.Host.Tap(corner);
        Assert.False(f.Manager.HasOpenDailogOrPanel());
    }

    [Fact]
    public void AFailingPopupIsContainedAndStillOpens()
    {
        using var f = new PopupFixture();
        EngineRuntime.Current.Templates.Register(TestPopup.PathA, root =>
            PopupArt.Root<TestPopup>(root, PanelShowType.None, PanelCloseType.None, UIType.Dialog).ThrowOnShow = true);
        // OnShow throws, but the manager logs the exception and finishes the show, so the popup is
        // usable and can still be closed.
        var popup = f.Manager.ShowUI(TestPopup.PathA, false);
        Assert.NotNull(popup);
        Assert.True(f.Host.Log.Contains("broken popup"));
        Assert.True(popup!.m_CanvasGroup!.Interactable);

        // A template that adds no popup component leaves nothing to show: the result is null and
        // the reason is logged.
        EngineRuntime.Current.Templates.Register(TestPopup.PathB, root => { });
        Assert.Null(f.Manager.ShowUI(TestPopup.PathB, false));
        Assert.True(f.Host.Log.Contains("has no popup component"));
        // Closing null or a path that was never opened must pass quietly. The cast picks the
        // overload that takes a popup.
        f.Manager.CloseUI((UIBase?)null);
        f.Manager.CloseUI("nothing/here");
    }

    [Fact]
    public void ThePopupLayerFollowsTheNewScenesMainCamera()
    {
        using var f = new PopupFixture();
        Assert.Equal(SortingLayers.Dialog, f.Manager.GetCanvas().SortingLayerName);
        // When SCENE_CHANGED is raised the old camera has been destroyed and the new one carries
        // the main camera tag, as after a real change of scene. The canvas must then point at the
        // new one.
        f.Camera.Node.Destroy();
        var next = new Node("Home Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        EventManager.Instance.TriggerEvent(EventName.SCENE_CHANGED);
        Assert.Same(next, f.Manager.GetCanvas().WorldCamera);
    }
}
