/*
 * Runs whole levels and checks the props, the revive offer and the ways a level is won or lost.
 * Tests fire the same events the game screen uses, tap screws through the rig and call the
 * dialogs, then read the level, the play record and the events the rig heard. A prop's effect on
 * the level comes at once, but touch stays off until PlayPropAniOver, which the tests often fire
 * themselves. The first test repeats each move on a LevelRulePlayer, a second copy of the level
 * without a scene, and compares the two after each move.
 */
using Boltwork.Engine;
using Boltwork.Game.Tests.Progress;

namespace Boltwork.Game.Tests.Play;

/// <summary>The props inside a running level, the revive offer of a lost one, and the ways a level ends.</summary>
public class LevelEndTests
{
    private const string Coins = ConsumableManager.Const.CurrencyData;

    /// <summary>
    /// A single value is handed over as it is and several go as a list, so a listener receives the
    /// same shape as from the game's own calls.
    /// </summary>
    private static void Fire(string name, params object?[] values)
    {
        if (values.Length == 0) EventManager.Instance.TriggerEvent(name);
        else if (values.Length == 1) EventManager.Instance.TriggerEvent(name, values[0]);
        else EventManager.Instance.TriggerEvent(name, values);
    }

    /// <summary>The game screen's end of a prop's flight: touch comes back.</summary>
    private static void PropAniOver() => Fire(EventName.PlayPropAniOver);

    /// <summary>
    /// Null while the offer is not open, which the tests use to see that it has closed.
    /// </summary>
    private static ReviveDialog? Revive => UIManager.Instance.GetUI(UIPath.GetPath(Dialog.Revive)) as ReviveDialog;

    /// <summary>Screws no open box takes go to the spare holes until the level is lost; the offer opens once they have landed.</summary>
    private static void Lose(PlayRig rig, LevelRulePlayer? rules = null)
    {
        // A round is one tap or one frame. If the level isn't lost within 3000 rounds, the check
        // of the state after the loop fails.
        for (int frames = 0; frames < 3000; frames++)
        {
            if (rig.Handler.GameState is not (GameState.Start or GameState.InChangeBox)) break;
            // With the holes full no more taps are made; frames run until the game itself declares
            // the level lost.
            if (!rig.Level.HasEmptyHole())
            {
                rig.Host.Step();
                continue;
            }
            // A screw of an open box's colour only when no other can be taken.
            var open = rig.Level.BoxList.Where(b => b.IsUnlocked).Select(b => b.ColorIndex).ToHashSet();
            var takeable = rig.Takeable();
            if (takeable.Count == 0)
            {
                // What fell is still falling.
                rig.Host.Step();
                continue;
            }
            // Colours without an open box come first, because those screws fill the spare holes
            // and bring the loss about.
            var screw = takeable.FirstOrDefault(s => !open.Contains(s.ColorIndex)) ?? takeable[0];
            rig.Take(screw.Index);
            // The same tap on the second copy, found by index because the two levels hold
            // different screw objects.
            rules?.Tap(rules.Level.ScrewList[screw.Index]);
        }
        Assert.Equal(GameState.Failure, rig.Handler.GameState);
        // The level counts as lost while the last screw is still in flight, so the pieces have to
        // settle and the offer needs a moment to open.
        rig.Settle();
        rig.Host.StepSeconds(0.5);
    }

    [Fact]
    public void EveryPropAndARevivePlayTheLevelAsTheRulePlayerDoes()
    {
        // Every draw answers its minimum, so the magnet's screws and the new boxes' colours agree.
        using var rig = new PlayRig(level: 4, beforeStart: () =>
        {
            // The rules' copy below gets a scripted source of its own. With a shared one, draws
            // made by one level would be missing from the other.
            EngineContext.Current.Random = new ScriptedRandom();
            // The stored text gives the player 1000 coins, from which the revive is paid later.
            PlayerPrefsUtil.SetString(Coins, "0_1000");
        });
        rig.Enter();
        // With the free revive used up, the offer has to be paid for, which is the way this test
        // takes.
        FreeManager.Instance.UseFreeRevive();
        var gameLevel = rig.Handler.GameLevel!;
        // The second copy is loaded from the same level line and with the running level's own
        // difficulty, as otherwise the two would differ from the start.
        var line = LevelManager.Instance.GetBlockLevel(0, false, gameLevel.ModeLevel);
        var rules = new LevelRulePlayer(LevelValidator.LoadBlockLevel(line, rig.Level.Difficulty, gameLevel.IsNewDifficulty, new ScriptedRandom())!);
        rules.Start();
        void Same(string after)
        {
            // The scene must come to rest before the comparison, and touch must be back before the
            // next move. The two levels are compared by their texts.
            rig.Settle();
            PropAniOver();
            Assert.True(rules.Level.ToString() == rig.Level.ToString(), $"after {after}:\n{rules.Level}\n{rig.Level}");
        }

        // Two screws wait in the spare holes.
        for (int i = 0; i < 2; i++)
        {
            // Worked out anew for each tap, since a tap may change the open boxes. Both screws
            // miss the open colours, so they land in the spare holes and give the broom something
            // to sweep.
            var open = rig.Level.BoxList.Where(b => b.IsUnlocked).Select(b => b.ColorIndex).ToHashSet();
            var screw = rig.Takeable().First(s => !open.Contains(s.ColorIndex));
            rig.Take(screw.Index);
            rules.Tap(rules.Level.ScrewList[screw.Index]);
        }
        Same("two taps");

        int holes = rig.Level.HoleList.Count;
        Fire(EventName.UseProp, PropType.Drill);
        Assert.True(rules.Drill());
        Assert.Equal(holes + 1, rig.Level.HoleList.Count);
        Same("the drill");

        Assert.True(rig.Handler.CheckCanUseProp(PropType.Broom));
        Fire(EventName.UseProp, PropType.Broom);
        Assert.NotEmpty(rules.Broom());
        Assert.True(rig.Level.HoleList.All(h => h.IsEmpty()));
        Same("the broom");

        Fire(EventName.UseProp, PropType.Magnet);
        Assert.NotEmpty(rules.Magnet());
        Same("the magnet");

        // The hammer is raised, and the next tap on a piece strikes its block.
        Fire(EventName.UseProp, PropType.Hammer);
        // The tap needs a piece within reach on the side facing the camera, so the model is turned
        // first.
        Assert.True(rig.TurnUntilReachable());
        // The screw must belong to a block that is still held; a block already in Freedom is no
        // target.
        var struck = rig.Takeable().First(s => ((ScrewData)s).Block is { } b && b.GetFreezeState() != FreezeState.Freedom);
        int blockIndex = ((ScrewData)struck).Block!.Index;
        rig.Take(struck.Index);
        // Found by index in the second copy, whose blocks are objects of their own.
        var rulesBlock = ((BlockLevelData)rules.Level).BlockList[blockIndex];
        Assert.NotEmpty(rules.Hammer(ItemData.GetScrewList(rulesBlock.ScrewList)));
        Same("the hammer");

        Lose(rig, rules);
        Assert.True(rules.IsFailure);
        Assert.NotNull(Revive);
        // A real tap on the middle of the button, so the path from touch to purchase is tested
        // too.
        rig.Host.Tap(Boltwork.Engine.UI.UIRect.Of(Revive!.m_CoinBtn!.Node).ScreenPointAt(new System.Numerics.Vector2(0.5f, 0.5f)));
        rig.Host.StepSeconds(1);
        Assert.Null(Revive);
        rules.Revive();
        Same("the revive");
        // Play goes on (the new box's last change leaves the state InChangeBox until the next tap).
        Assert.True(rig.Handler.GameState is GameState.Start or GameState.InChangeBox, $"{rig.Handler.GameState}");
        Assert.True(rig.Gesture.ClickEnable);
        // The revive costs 180 coins and leaves 820.
        Assert.Equal(1000 - 180, ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin));
        // The revive opened the box at index 2, so the one still locked is at index 3.
        Assert.True(rig.Level.BoxList[2].IsUnlocked);

        // The last locked box, bought on the game screen.
        int locked = rig.Level.GetVideoBoxIndex();
        Assert.Equal(3, locked);
        Fire(EventName.DoAddBox, locked);
        rules.AddBox();
        Assert.True(rig.Level.BoxList[locked].IsUnlocked);
        Same("the extra box");

        // Each prop counted once in the play record; the revive's box is counted as an extra box too.
        var record = PlayerModule.Instance.NowLevelRecord!;
        // In the order of the array: one each for the drill, broom, magnet and hammer, and two
        // extra boxes, one from the revive and one bought.
        Assert.Equal([1, 1, 1, 1, 2], new[] { PropType.Drill, PropType.Broom, PropType.Magnet, PropType.Hammer, PropType.AddBox }.Select(record.GetPropUseNum));
        Assert.Equal([ReviveType.Coin], record.ReviveUseList);
    }

    [Fact]
    public void TheDrillAtSevenHolesAddsTheEighthAndTurnsItsButtonOff()
    {
        using var rig = new PlayRig(level: 4).Enter();
        var buttons = new List<string>();
        EventManager.Instance.RegisterEvent(EventName.UpdatePropBtn, e => buttons.Add(string.Join(" ", e.ValueList!)));
        // Drills up to one hole short of the limit. Each use takes touch away, so its flight is
        // ended before the next.
        while (rig.Level.HoleList.Count < GameConst.MaxHoleNum - 1)
        {
            Fire(EventName.UseProp, PropType.Drill);
            PropAniOver();
        }
        // The preparation raised events of its own; both lists are emptied so that the checks
        // below see the last drill alone.
        buttons.Clear();
        rig.TakeHeard();

        Fire(EventName.UseProp, PropType.Drill);
        Assert.Equal(GameConst.MaxHoleNum, rig.Level.HoleList.Count);
        Assert.Equal(["Drill False"], buttons);
        Assert.False(rig.Handler.CheckCanUseProp(PropType.Drill));
        // Touch waits for the drill's flight; the hole is saved at once.
        Assert.Equal(["UpdateTouchState False"], rig.TakeHeard());
        // Checked before the flight is ended: leaving the game during the animation would not lose
        // the new hole.
        Assert.Contains(rig.Level.ToString(), PlayerPrefsUtil.GetString(PlayerModule.Const.LevelDataHistory));
        PropAniOver();
        Assert.Equal(["UpdateTouchState True"], rig.TakeHeard());
        Assert.True(rig.Gesture.ClickEnable);

        // A ninth is refused by the level, though the use has been counted.
        int used = PlayerModule.Instance.NowLevelRecord!.GetPropUseNum(PropType.Drill);
        Fire(EventName.UseProp, PropType.Drill);
        Assert.Equal(GameConst.MaxHoleNum, rig.Level.HoleList.Count);
        Assert.Empty(rig.TakeHeard());
        Assert.Equal(used + 1, PlayerModule.Instance.NowLevelRecord!.GetPropUseNum(PropType.Drill));
    }

    [Fact]
    public void TheHammerStrikeEndsHammerModeAtOnceAndTouchWaitsForItsFlight()
    {
        using var rig = new PlayRig(level: 4).Enter();
        // Auto turn is on from the start, so that the hammer switching it off can be seen.
        // UpdateTouchState passes the setting on to the gesture.
        StatusManager.AutoTurnState = true;
        rig.Handler.UpdateTouchState();
        Assert.True(rig.Gesture.AutoTurnEnable);
        rig.TakeHeard();

        Fire(EventName.UseProp, PropType.Hammer);
        Assert.Equal(["UpdateHammerState True"], rig.TakeHeard());
        Assert.True(rig.Handler.IsInHammer);
        // Raising the hammer stops the model's own turning but leaves taps on, since the next tap
        // is the strike.
        Assert.False(rig.Gesture.AutoTurnEnable);
        Assert.True(rig.Gesture.ClickEnable);

        // Pressed again: lowered, nothing struck.
        Fire(EventName.UseProp, PropType.Hammer);
        Assert.Equal(["UpdateHammerState False"], rig.TakeHeard());
        Assert.True(rig.Gesture.AutoTurnEnable);

        Fire(EventName.UseProp, PropType.Hammer);
        rig.TakeHeard();
        var struck = rig.Takeable().First(s => ((ScrewData)s).Block is { } b && b.GetFreezeState() != FreezeState.Freedom);
        var block = ((ScrewData)struck).Block!;
        // Made into a list before the strike: a query run later would no longer find the screws,
        // because their state has changed by then.
        var onBoard = block.ScrewList.Where(s => s.State.IsInLayout()).ToList();
        System.Numerics.Vector3 At(IScrew s) => ((Component)rig.ScrewItem(s.Index)!).Node.Position;
        var before = onBoard.Select(At).ToList();
        rig.Take(struck.Index);
        // Hammer mode ends first and touch is taken away after it. Only the first two events are
        // compared, as the strike may raise more.
        Assert.Equal(["UpdateHammerState False", "UpdateTouchState False"], rig.TakeHeard().Take(2));
        Assert.False(rig.Handler.IsInHammer);
        // The screws leave as the hammer lands.
        rig.Host.StepSeconds(GameConst.HammerTriggerTime - 0.05);
        Assert.Equal(before, onBoard.Select(At));
        rig.Host.StepSeconds(0.2);
        Assert.NotEqual(before, onBoard.Select(At));
        Assert.All(onBoard, s => Assert.False(s.State.IsInLayout()));
        // The game screen ends the hammer's flight after its move and rest times: touch comes back then.
        float flight = GameConst.GetUsePropTime(PropType.Hammer, out float rest) + rest;
        // The waits so far make the trigger time + 0.15 s, so this one leads to 0.1 s before the
        // end of the flight and the next one to 0.1 s after it.
        rig.Host.StepSeconds(flight - GameConst.HammerTriggerTime - 0.25);
        Assert.False(rig.Gesture.ClickEnable);
        rig.Host.StepSeconds(0.2);
        Assert.True(rig.Gesture.ClickEnable);
    }

    [Fact]
    public void ARevivedLevelWithBothExtraBoxesOpenSweepsItsHolesAndPlaysOn()
    {
        using var rig = new PlayRig(level: 20).Enter();
        Assert.True(FreeManager.Instance.HasFreeRevive());
        // Boxes 0 and 1 are open from the start, so an index above 1 means an extra box is still
        // locked. The loop opens them until none is left.
        for (int index; (index = rig.Level.GetVideoBoxIndex()) > 1;)
        {
            Fire(EventName.DoAddBox, index);
            rig.Settle();
        }
        Lose(rig);
        var dialog = Revive!;
        // With both extra boxes open there is none to give, so this offer clears the holes
        // instead.
        Assert.False(dialog.IsAddBox);
        // The record says Revive while the offer is open and goes back to None once it has been
        // taken.
        Assert.Equal(LevelState.Revive, PlayerModule.Instance.NowLevelRecord!.State);

        dialog.OnClickFreeBtn();
        rig.Host.StepSeconds(1);
        Assert.Null(Revive);
        Assert.Equal(GameState.Start, rig.Handler.GameState);
        Assert.Equal([ReviveType.Free], PlayerModule.Instance.NowLevelRecord!.ReviveUseList);
        Assert.Equal(LevelState.None, PlayerModule.Instance.NowLevelRecord!.State);
        Assert.False(FreeManager.Instance.HasFreeRevive());
        // The sweep is the broom's without its use: no prop counted, touch back after its flight.
        Assert.Equal(0, PlayerModule.Instance.NowLevelRecord!.GetPropUseNum(PropType.Broom));
        rig.Settle();
        Assert.True(rig.Level.HoleList.All(h => h.IsEmpty()));
        // The screws have landed, yet touch stays off until the end of the sweep's flight is
        // announced.
        Assert.False(rig.Gesture.ClickEnable);
        PropAniOver();
        Assert.True(rig.Gesture.ClickEnable);
    }

    [Fact]
    public void ADeclinedReviveLosesTheLevelOnceAndTheFailureScreenGetsTheScrewCounts()
    {
        using var rig = new PlayRig(level: 4).Enter();
        // Without a free revive the offer has to be paid for; the test turns it down.
        FreeManager.Instance.UseFreeRevive();
        int failures = PlayerModule.Instance.FailureNum;
        Lose(rig);
        var dialog = Revive!;
        Assert.True(dialog.IsAddBox);
        rig.TakeHeard();

        dialog.OnClickCloseBtn();
        // While the dialog has losses to show, one close is not the end of it, so it is closed
        // again.
        if (dialog.HasLoseData) dialog.OnClickCloseBtn();
        rig.Host.StepSeconds(1);

        var failure = rig.TakeHeard().Where(h => h.StartsWith("GameFailure")).ToList();
        // One event and no more, with the number of screws found and the number in the level.
        Assert.Equal([$"GameFailure [{rig.Level.FindScrewNum}, {rig.Level.ScrewList.Count}]"], failure);
        var record = PlayerModule.Instance.NowLevelRecord!;
        Assert.Equal(LevelState.Failure, record.State);
        Assert.Empty(record.ReviveUseList);
        // The failure count goes up only when the progress was above FailureProgress; the expected
        // value follows the same rule.
        Assert.Equal(failures + (rig.Level.GetScrewProgress() > PlayerModule.FailureProgress ? 1 : 0), PlayerModule.Instance.FailureNum);
        Assert.Equal(0, PlayerModule.Instance.WinStreakNum);
        // The saved level is removed with the loss, so it can't be taken up again.
        Assert.False(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelDataHistory));
        Assert.False(rig.Gesture.ClickEnable);
    }

    [Fact]
    public void TheWinningTapGrantsEverythingAtOnceAndTheSuccessScreenFollowsTheBannerOnceTheStepsEnd()
    {
        // The first level played freely: its lesson was done before.
        using var rig = new PlayRig(level: 0, beforeStart: () => PlayerModule.Instance.SetGuided(GuideType.First)).Enter();
        int coins = ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin);
        var order = new List<string>();
        // The level and coins are read inside the handler, which records how things stood at the
        // moment of the event and not after the win was worked through.
        EventManager.Instance.RegisterEvent(EventName.GameSuccess_Data, _ =>
            order.Add($"data: level {PlayerModule.Instance.CurrentLevel}, coins {ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin) - coins}"));
        EventManager.Instance.RegisterEvent(EventName.GameSuccess, _ => order.Add($"success: banner {Vrinsoft.AdsImpl.IsBannerShown}"));
        while (rig.Handler.GameState is GameState.Start or GameState.InChangeBox)
        {
            if (rig.Takeable().FirstOrDefault() is { } next) rig.Take(next.Index);
            else rig.Host.Step();
        }

        // At the tap: the data event before the level counts, then the level and its base coins.
        int gained = ConsumableManager.Instance.GetCurrencyNum(CurrencyType.Coin) - coins;
        // The base reward is multiplied when the advert button is hidden, so the expected amount
        // depends on that setting.
        Assert.Equal(RewardCenter.CompleteBaseReward.Num * (RewardCenter.isHideAdBtn ? RewardCenter.CompleteVideoMultiple : 1), gained);
        Assert.Equal(["data: level 0, coins 0"], order);
        Assert.Equal(1, PlayerModule.Instance.CurrentLevel);
        // Pieces are still moving, so "success" is not in the list yet; it joins once they have
        // settled.
        Assert.False(rig.IsSettled());
        rig.Settle();
        Assert.Equal(["data: level 0, coins 0", "success: banner False"], order);
    }

    [Fact]
    public void TheTestBuildsFastEndActsOnlyOnARunningLevelOfATestBuild()
    {
        // Each rig is disposed before the next is made, since the managers are shared. Version
        // 1.0.0 is no test build, so the event changes nothing; 1.0.1 is one.
        using (var rig = new PlayRig(level: 4, version: "1.0.0").Enter())
        {
            Fire(EventName.GM_Fast_GameOver, true);
            Assert.Equal(GameState.Start, rig.Handler.GameState);
        }
        using (var rig = new PlayRig(level: 4, version: "1.0.1").Enter())
        {
            Assert.True(StatusManager.IsTestMode);
            // The value chooses the ending: false loses the level and true wins it.
            Fire(EventName.GM_Fast_GameOver, false);
            Assert.Equal(GameState.Failure, rig.Handler.GameState);
            Assert.Contains(rig.Heard, h => h.StartsWith("GameFailure ["));
            // Already ended: a second one is ignored.
            rig.TakeHeard();
            // Asks for a win after the loss, so a second ending would show in the state as well as
            // in the events.
            Fire(EventName.GM_Fast_GameOver, true);
            Assert.Equal(GameState.Failure, rig.Handler.GameState);
            Assert.Empty(rig.TakeHeard());
        }
        using (var rig = new PlayRig(level: 4, version: "1.0.1").Enter())
        {
            Fire(EventName.GM_Fast_GameOver, true);
            Assert.Equal(GameState.Success, rig.Handler.GameState);
            // The data event comes before the state changes, the same order as in a win by play.
            Assert.Equal(["GameSuccess_Data", "state Success"], rig.Heard.Where(h => h is "GameSuccess_Data" or "state Success"));
            Assert.Contains("GameSuccess", rig.Heard);
            Assert.Equal(5, PlayerModule.Instance.CurrentLevel);
        }
    }

    [Theory]
    [InlineData(EventName.UseProp, "a prop")]
    [InlineData(EventName.DoAddBox, "a box index")]
    public void PropEventsOfAnotherShapeChangeNothingAndSaySo(string name, string fragment)
    {
        using var rig = new PlayRig(level: 4).Enter();
        string before = rig.Level.ToString();
        // A text is neither a prop type nor a box index. The level's text has to stay the same and
        // touch must remain on, so nothing was begun.
        Fire(name, "three");
        Assert.Equal(before, rig.Level.ToString());
        Assert.True(rig.Gesture.ClickEnable);
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(fragment));
    }
}
