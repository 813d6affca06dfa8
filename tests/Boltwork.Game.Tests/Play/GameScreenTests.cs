/*
 * Plays levels on a headless host through GameScreenRig and checks what the head-up display shows,
 * which events it fires and which sounds it asks for. A test acts by calling the display,
 * triggering an event or pressing a key, then steps frames so that animations can run, and reads
 * the display's fields. TakeFired and TakeSounds empty their lists as they return them, so tests
 * take once before an act to drop earlier entries and again after it. The managers are reached
 * through static instances, so every test holds its rig in a using declaration.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Haptics;
using Boltwork.Engine.Input;

namespace Boltwork.Game.Tests.Play;

public class GameScreenTests
{
    /// <summary>
    /// The rig records an event as its name, a space and its values, so cutting at the first space
    /// turns "UseProp ..." into "UseProp" and leaves a bare name as it is.
    /// </summary>
    private static string Names(IEnumerable<string> fired) => string.Join(", ", fired.Select(f => f.Split(' ')[0]));

    [Fact]
    public void ALevelEntersWithItsCounterOverTheMaskThenTheBarsSlideInAndPlayStartsTouchable()
    {
        // The rig does not enter the level itself here, so the entrance begins at the LoadScene
        // call below and the frame counts that follow are measured from it.
        using var rig = new GameScreenRig(level: 4, enter: false);
        SceneController.Instance.LoadScene(GameScene.Game);
        var hud = rig.Hud;
        // "LoadLevel" before the zoom at rest and the entrance; the counter heard the level being loaded.
        Assert.Equal("LoadLevel, ViewSliderChange, PlayEnterAni", Names(rig.TakeFired()));
        Assert.Equal($"0/{rig.Play.Level.ScrewList.Count}", hud.m_ScrewNumText!.Text);
        // Level numbers count from 0 inside the game and from 1 in the title, so level 4 reads
        // "Level 5".
        Assert.Equal("Level 5", rig.Screen.Title);
        Assert.False(hud.IsTouchable);
        // Sound requests carry the scaled time they were asked at, so this start time is needed to
        // turn that into an offset within the entrance.
        double start = Time.ScaledTimeAsDouble;
        rig.TakeSounds();

        // 132 frames at 1/60 s is 2.2 s: the counter is up over the opaque mask and the bars have
        // not yet moved from their start offsets.
        rig.Frames(132);
        Assert.Equal(1f, hud.m_MaskCG!.Alpha, 3);
        Assert.True(hud.m_ScrewNumRect!.Node.LocalScale.X > 1.4f, "the counter pops up large");
        Assert.Equal(hud.m_ScrewStartPos.X, hud.m_ScrewNumRect.AnchoredPosition3D.X, 1);
        Assert.Equal(GameUI.BarStartOffset, hud.m_TitleRect!.AnchoredPosition3D);
        Assert.Equal(0f, hud.m_BottomCG!.Alpha);
        Assert.Equal(GameUI.PropBarStartPos, hud.m_PropUIRect!.AnchoredPosition3D);
        // Single with a predicate fails both when the sound is missing and when it was asked for
        // twice.
        var target = Assert.Single(rig.TakeSounds(), s => s.Name == GameUI.TargetSound);
        Assert.Equal(GameUI.TargetSoundTime, target.Time - start, 0.02);
        Assert.True(hud.m_ScrewParticleObj!.ActiveSelf);

        // Brings the total to 228 frames, or 3.8 s, by which time the bars are at rest, the mask
        // is clear and the counter has shrunk into its place.
        rig.Frames(228 - 132);
        Assert.Equal(Vector3.Zero, hud.m_TitleRect.AnchoredPosition3D);
        Assert.Equal(Vector3.Zero, hud.m_LevelMessageRect!.AnchoredPosition3D);
        Assert.Equal(GameUI.PropBarPos, hud.m_PropUIRect.AnchoredPosition3D);
        Assert.Equal((1f, 1f, 0f), (hud.m_TitleCG!.Alpha, hud.m_BottomCG.Alpha, hud.m_MaskCG.Alpha));
        Assert.Equal(GameUI.ScrewEndPos, hud.m_ScrewNumRect.AnchoredPosition3D);
        Assert.Equal(Vector3.One, hud.m_ScrewNumRect.Node.LocalScale);

        // Touch comes back with the Start state, not with the bars' arrival, so this waits for the
        // state itself, for at most 600 frames (10 s).
        Assert.True(rig.Host.StepUntil(() => rig.Play.Handler.GameState == GameState.Start, GameScreenRig.Frame, 600));
        Assert.True(hud.IsTouchable);
        Assert.False(hud.m_MaskCG.Node.ActiveSelf);
        Assert.False(hud.m_ScrewParticleObj.ActiveSelf);
        Assert.Contains("DeepLinkManager.Init()", FeatureCalls.List);
    }

    [Fact]
    public void TheScrewCounterCountsAFullBoxOnceItsLidHasClosed()
    {
        using var rig = new GameScreenRig(level: 4);
        var level = rig.Play.Level;
        // Takes at most one screw per round and steps 1.5 s after it, for up to 30 rounds. A round
        // with nothing takeable only lets time pass, so moving pieces can free a screw.
        for (int i = 0; i < 30 && level.FindScrewNum == 0; i++)
        {
            if (rig.Play.Takeable().FirstOrDefault() is { } next) rig.Play.Take(next.Index);
            rig.Seconds(1.5);
        }
        // The loop stops at the first count other than 0, so finding a whole box's worth here
        // shows that screws are counted by the box and not one by one.
        Assert.Equal(GameConst.BoxScrewNum, level.FindScrewNum);
        // The text follows the level's own count with a delay, so it is read only after two more
        // seconds.
        rig.Seconds(2);
        Assert.Equal($"{GameConst.BoxScrewNum}/{level.ScrewList.Count}", rig.Hud.m_ScrewNumText!.Text);
    }

    [Fact]
    public void TheFirstTutorialLevelKeepsItsBarsHiddenAndPlaysNoEntranceYetStillLoadsAndEnters()
    {
        using var rig = new GameScreenRig(level: 0, enter: false);
        SceneController.Instance.LoadScene(GameScene.Game);
        // The events match those of an ordinary level, although no entrance animation is built, so
        // listeners that wait for PlayEnterAni still hear it.
        Assert.Equal("LoadLevel, ViewSliderChange, PlayEnterAni", Names(rig.TakeFired()));
        var hud = rig.Hud;
        Assert.True(hud.m_IsFirstGuide);
        rig.Frames(140);
        Assert.Equal((false, false, false), (hud.m_TitleObj!.ActiveSelf, hud.m_LevelMessageObj!.ActiveSelf, hud.m_BottomObj!.ActiveSelf));
        Assert.False(hud.m_MaskCG!.Node.ActiveSelf);
        Assert.Null(hud.EnterAni);
        Assert.Equal(Vector3.One, hud.m_ScrewNumRect!.Node.LocalScale);
    }

    [Fact]
    public void ASuperHardLevelPlaysItsOwnEntranceWithTheBarsAndTheKeyCounterAlreadyInPlace()
    {
        var keys = new CollectKeyLevelData();
        // The key level has to be set before the level starts, which is why it goes through
        // beforeStart and not after the constructor.
        using var rig = new GameScreenRig(level: 29, enter: false, beforeStart: () => CollectKeyManager.Instance.SetKeyLevel(keys));
        // Guards the premise: if level 29 stopped being super hard, the rest would be testing the
        // ordinary entrance.
        Assert.True(LevelAssetManager.Instance.NowGameLevel!.IsSuperHard());
        CollectKeyManager.Instance.SetFoundKeys(0);
        SceneController.Instance.LoadScene(GameScene.Game);
        var hud = rig.Hud;
        Assert.Contains(rig.TakeSounds(), s => s.Name == GameUI.HardLevelSound);
        Assert.True(hud.m_HardEnterAni!.m_Obj!.ActiveSelf);
        Assert.Equal(CollectKeyNumUI.RestPos, hud.m_CollectKeyNumUI!.m_Rect.AnchoredPosition);
        // Samples at frames 50, 100, 150 and 200, a span in which the ordinary entrance still has
        // its bars away, so a slide played by mistake would show.
        for (int i = 0; i < 4; i++)
        {
            rig.Frames(50);
            Assert.Equal(Vector3.Zero, hud.m_TitleRect!.AnchoredPosition3D);
            Assert.Equal(1f, hud.m_BottomCG!.Alpha);
        }
    }

    // Columns: pinch steps in order, the field of view after each.
    [Theory]
    [InlineData(new[] { 5f }, new[] { 56.92f })]
    [InlineData(new[] { 100f, 1f }, new[] { 46.32f, 46.32f })]
    [InlineData(new[] { -100f, 3f }, new[] { 70.32f, 67.32f })]
    public void APinchMovesTheZoomWithinItsRangeThroughTheSlider(float[] steps, float[] fields)
    {
        using var rig = new GameScreenRig(level: 4);
        var hud = rig.Hud;
        // The slider runs against the field of view: its value is 116.64 (46.32 + 70.32) minus the
        // field. The level starts at a field of 61.92, so the slider stands at 54.72.
        Assert.Equal((46.32f, 70.32f, 116.64f - 61.92f), (hud.m_ViewSlider!.MinValue, hud.m_ViewSlider.MaxValue, hud.m_ViewSlider.Value));
        rig.TakeFired();
        for (int i = 0; i < steps.Length; i++)
        {
            // A positive step narrows the field: 61.92 - 5 = 56.92. Steps stop at the range's ends
            // and the excess is not remembered, so after -100 has stopped at 70.32, a step of 3
            // gives 67.32 at once.
            EventManager.Instance.TriggerEvent(EventName.UpdateViewValue, steps[i]);
            Assert.Equal(fields[i], hud.m_FieldOfView, 3);
            Assert.Equal(116.64f - fields[i], hud.m_ViewSlider.Value, 3);
        }
        var told = rig.TakeFired().Where(f => f.StartsWith(EventName.ViewSliderChange, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(told);
        Assert.Equal(fields[^1], rig.Play.Handler.m_Camera.FieldOfView, 2);
        // Not a float: logged and ignored.
        EventManager.Instance.TriggerEvent(EventName.UpdateViewValue, "wide");
        Assert.Equal(fields[^1], hud.m_FieldOfView, 3);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("\"UpdateViewValue\" needs a finite float", StringComparison.Ordinal));
    }

    [Fact]
    public void FiveTapsEachWithinASecondUnlockTheTestEntranceAndTheNextOpensTheDebugPanel()
    {
        // The test button depends on the version: it shows under 1.0.1 and is hidden under the
        // rig's default of 1.0.0.
        using var rig = new GameScreenRig(level: 4, version: "1.0.1");
        var hud = rig.Hud;
        Assert.True(hud.m_TestBtnObj!.ActiveSelf);
        Assert.False(hud.m_TestModeObj!.ActiveSelf);
        for (int i = 0; i < 4; i++)
        {
            hud.OnClickTestBtn();
            rig.Seconds(0.8);
        }
        rig.Seconds(0.5); // more than a second since the fourth: the count starts again
        hud.OnClickTestBtn();
        Assert.Equal(1, hud.m_TouchNum);
        Assert.False(StatusManager.IsShowTestEntrance);
        // Four taps 0.9 s apart raise the count from 1 to 5. They span 3.6 s together, so the
        // one-second limit applies to each gap and not to the whole run.
        for (int i = 0; i < 4; i++)
        {
            rig.Seconds(0.9);
            hud.OnClickTestBtn();
        }
        Assert.True(StatusManager.IsShowTestEntrance);
        Assert.True(hud.m_TestModeObj.ActiveSelf);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.ZCheat));
        // This tap goes through the host's input at the button's centre, so it also needs the
        // button to be reachable on screen, unlike the direct calls above.
        rig.Play.Host.Tap(Engine.UI.UIRect.Of(hud.m_TestBtnObj).ScreenPointAt(new Vector2(0.5f, 0.5f)));
        Assert.True(UIManager.Instance.HasUIShow(Dialog.ZCheat));
    }

    [Fact]
    public void OutsideTestBuildsTheTestButtonIsNotThereAndItsTapsDoNothing()
    {
        using var rig = new GameScreenRig(level: 4);
        Assert.False(rig.Hud.m_TestBtnObj!.ActiveSelf);
        // Six taps with no time between them would be enough to unlock the entrance and open the
        // panel in a test build.
        for (int i = 0; i < 6; i++) rig.Hud.OnClickTestBtn();
        Assert.False(StatusManager.IsShowTestEntrance);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.ZCheat));
    }

    [Fact]
    public void CoinsFlyIntoTheTopBarOnlyWhileNoDialogIsOpenAndTheLevelRuns()
    {
        using var rig = new GameScreenRig(level: 4);
        var coins = rig.Hud.m_CurrencyUIBtn!;
        Assert.True(coins.m_FlyAniEnable);
        UIManager.Instance.ShowUI(Dialog.Setting, true);
        // Read without stepping a frame, so opening a dialog must switch the flag at once, while
        // closing is given half a second.
        Assert.False(coins.m_FlyAniEnable);
        UIManager.Instance.CloseAllShowUI();
        rig.Seconds(0.5);
        Assert.True(coins.m_FlyAniEnable);

        rig.Lose();
        Assert.False(coins.m_FlyAniEnable);
        // Closing a dialog switches the flag back on in a running level; repeating it after the
        // loss shows that the level's state is checked as well.
        UIManager.Instance.ShowUI(Dialog.Setting, true);
        UIManager.Instance.CloseAllShowUI();
        rig.Seconds(0.5);
        Assert.False(coins.m_FlyAniEnable);
    }

    // Columns: the prop, whether a world point comes with it, the move and rest times, the haptics played.
    [Theory]
    [InlineData(PropType.Drill, true, 0.3833333f, 1.0f)]
    [InlineData(PropType.Magnet, true, 0.6166667f, 1.55f)]
    [InlineData(PropType.Hammer, true, 0.5666667f, 1.2f)]
    [InlineData(PropType.Broom, false, 0.6666667f, 1.1f)]
    public void AUsedPropFliesItsIconWhileTheBottomBarFadesAndGivesTouchBackAfterItsTimes(PropType type, bool withPoint, float move, float rest)
    {
        using var rig = new GameScreenRig(level: 12);
        var hud = rig.Hud;
        // The icons are indexed from 0 and the prop types used here from 1, hence the minus one.
        var icon = hud.m_PropUseAniTrans[(int)type - 1]!;
        HapticsDevice.Recorder!.Clear();
        rig.TakeFired();
        rig.TakeSounds();
        var point = new Vector3(1, 2, 0);
        if (withPoint) EventManager.Instance.TriggerEvent(EventName.PlayUsePropAni, type, point);
        else EventManager.Instance.TriggerEvent(EventName.PlayUsePropAni, type);
        Assert.Equal(withPoint, icon.Node.ActiveSelf);
        Assert.False(hud.m_BottomCG!.BlocksRaycasts);
        rig.Seconds(move + 0.05);
        if (withPoint) Assert.True(Vector3.Distance(ScreenAdapter.GameToUIPos(point, GameUI.PropTargetDistance), icon.Node.Position) < 1e-4f, "the icon stands on its target");
        Assert.Equal(0f, hud.m_BottomCG.Alpha, 3);
        Assert.Contains(rig.TakeSounds(), s => s.Name == GameUI.PropSound(type));
        // Stops 0.05 s short of move plus rest. For the drill that is 0.433 + 0.9 = 1.333 s of
        // 1.383 s, and the next 0.1 s step crosses the end.
        rig.Seconds(rest - 0.1);
        Assert.DoesNotContain(EventName.PlayPropAniOver, Names(rig.TakeFired()));
        rig.Seconds(0.1);
        Assert.Equal(EventName.PlayPropAniOver, Names(rig.TakeFired()));
        Assert.False(icon.Node.ActiveSelf);
        // The over event comes before the bottom bar returns, so touches stay blocked until the
        // fade has finished.
        Assert.False(hud.m_BottomCG.BlocksRaycasts);
        rig.Seconds(GameUI.BottomFadeTime + 0.05);
        Assert.Equal((1f, true), (hud.m_BottomCG.Alpha, hud.m_BottomCG.BlocksRaycasts));
        // The drill's own haptic, the magnet's level 3, the hammer's level 6 as it strikes; the broom none.
        HapticKind[] expected = type switch
        {
            PropType.Drill => [HapticKind.Warning],
            PropType.Magnet => [(HapticKind)3],
            PropType.Hammer => [(HapticKind)6],
            _ => [],
        };
        Assert.Equal(expected, HapticsDevice.Recorder.Played);
    }

    [Fact]
    public void TheExtraBoxHasNoIconToFlyAndAnUnknownPayloadIsIgnored()
    {
        using var rig = new GameScreenRig(level: 12);
        rig.TakeFired();
        EventManager.Instance.TriggerEvent(EventName.PlayUsePropAni, PropType.AddBox, Vector3.Zero);
        EventManager.Instance.TriggerEvent(EventName.PlayUsePropAni, "drill", Vector3.Zero);
        // Three seconds outlasts the longest prop, the magnet with about 2.17 s, so a late over
        // event would have been caught.
        rig.Seconds(3);
        Assert.Empty(rig.TakeFired());
        Assert.True(rig.Hud.m_BottomCG!.BlocksRaycasts);
    }

    [Fact]
    public void APropWithoutStockAndALockedBoxOpenThePropDialogWhoseActionsAskTheController()
    {
        using var rig = new GameScreenRig(level: 12);
        var hud = rig.Hud;
        hud.OnBuyProp(PropType.Magnet);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Prop));
        // Closed so that the next check can only be met by the dialog that ClickAddBox opens.
        UIManager.Instance.CloseAllShowUI();
        EventManager.Instance.TriggerEvent(EventName.ClickAddBox, 2);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Prop));
        rig.TakeFired();
        hud.OnClickPropBtn(PropType.Magnet);
        hud.OnClickLocateBtn();
        // The display spends nothing itself: each press becomes one event, in order, with the prop
        // as its value where there is one.
        Assert.Equal(["UseProp \"Magnet PropType\"", "ClickLocateBtn"], rig.TakeFired());
    }

    [Fact]
    public void EscPausesTheLevelOnlyWithNothingOverIt()
    {
        using var rig = new GameScreenRig(level: 4);
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.6);
        var pause = UIManager.Instance.GetUI<SettingDialog>(Dialog.Setting);
        Assert.NotNull(pause);
        Assert.True(pause.IsInGame);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Setting));
        // Esc again closes the dialog, and does not open it anew.
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.6);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.Setting));
        // With the level lost and its end screen up, Esc must not bring up the pause dialog.
        rig.Lose();
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.6);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.Setting));
    }
}
