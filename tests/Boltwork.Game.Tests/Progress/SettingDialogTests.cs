using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Storage;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Progress;

public class SettingDialogTests
{
    /// <summary>
    /// The arguments go on to the dialog as they are, so a call without any opens it with an empty
    /// list. The half second lets it settle before a test taps it.
    /// </summary>
    private static SettingDialog Open(DailyRig rig, params object?[] args)
    {
        var dialog = (SettingDialog)UIManager.Instance.ShowUI(Dialog.Setting, args)!;
        rig.Seconds(0.5);
        return dialog;
    }

    /// <summary>
    /// Lists one whole-number parameter over all events of a name, in the order sent. An event
    /// without the parameter, or with one that is not a number, makes this throw, so a malformed
    /// event fails the test.
    /// </summary>
    private static List<string> Sent(string name, string param)
        => DailyRig.Analytics(name).Select(e => e.GetProperty(param).GetInt32().ToString()).ToList();

    // Columns: the argument, whether it is the pause dialog of a level, its title.
    [Theory]
    [InlineData(null, false, "Settings")]
    [InlineData(false, false, "Settings")]
    [InlineData(true, true, "Paused")]
    public void AtHomeAndInALevelTheTitleTheButtonsAndTheSizesDiffer(bool? argument, bool inGame, string title)
    {
        using var rig = new DailyRig();
        // Null stands for no argument at all, which must open the same home form as an explicit
        // false.
        var dialog = argument == null ? Open(rig) : Open(rig, argument.Value);
        Assert.Equal(inGame, dialog.IsInGame);
        Assert.Equal(title, dialog.m_TitleText!.Text);
        Assert.Equal((inGame, inGame), (dialog.m_RestartBtn!.Node.ActiveSelf, dialog.m_HomeBtn!.Node.ActiveSelf));
        // Restart and home make both blocks 392 taller, 1016 to 1408 and 750 to 1142, while the
        // widths stay the same.
        Assert.Equal(inGame ? new Vector2(908, 1408) : new Vector2(908, 1016), dialog.m_BGContent!.SizeDelta);
        Assert.Equal(inGame ? new Vector2(820, 1142) : new Vector2(820, 750), dialog.m_BtnContent!.SizeDelta);
        Assert.Equal("v1.0.0", dialog.m_VersionText!.Text);
        // What is laid out fits the block it is laid out in.
        var lowest = dialog.m_BtnContent.Node.Children.Where(c => c.ActiveSelf).Select(c => Boltwork.Engine.UI.UIRect.Of(c)).Min(r => r.AnchoredPosition.Y - r.SizeDelta.Y / 2);
        // Y falls from 0 at the top of the block, so the bottom edge of the lowest visible child
        // must not go below minus the block's height, for example -750 at home.
        Assert.InRange(lowest, -dialog.m_BtnContent.SizeDelta.Y, 0);

        rig.Tap(dialog.m_CloseBtn!);
        rig.Seconds(0.5);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.Setting));
        string flag = inGame ? "1" : "0";
        // Opening sends 0 and closing sends 1, and both events carry the same in-level flag.
        Assert.Equal(["0", "1"], Sent(AnalyticTools.EventName.click_set, AnalyticTools.Param.type));
        Assert.Equal([flag, flag], Sent(AnalyticTools.EventName.click_set, AnalyticTools.Param.is_in_game));
    }

    [Fact]
    public void ArgumentsOfAnotherShapeOpenTheHomeDialogWithOneLine()
    {
        using var rig = new DailyRig();
        // The text "true" is not read as the bool, so the dialog falls back to its home form.
        var dialog = Open(rig, "true", 1);
        Assert.False(dialog.IsInGame);
        // Both bad arguments share one warning line, which names each by its position, counted
        // from 1, and its type.
        var line = Assert.Single(rig.Host.Log.Of(LogLevel.Warning), l => l.Contains("SettingDialog"));
        Assert.Contains("1: String, 2: Int32", line);
    }

    [Fact]
    public void EachSwitchShowsItsSettingAtTheFirstFrameAndEachChangeIsStoredAppliedAndReported()
    {
        using var rig = new DailyRig();
        // Set before the dialog opens, so that one switch starts off and the check of the first
        // frame does not see four equal values.
        StatusManager.VibrateState = false;
        var music = new List<bool>();
        // Touched first so that any hook the audio manager installs is already in place when the
        // hook is wrapped below.
        _ = AudioManager.Instance;
        var audio = StatusManager.MusicHook;
        // Wraps the existing hook instead of replacing it: the test notes each change and the
        // audio still reacts to it.
        StatusManager.MusicHook = on =>
        {
            music.Add(on);
            audio?.Invoke(on);
        };
        int turns = 0;
        EventManager.Instance.RegisterEvent(EventName.UpdateAutoTurnState, _ => turns++);
        var dialog = Open(rig);
        Assert.Equal((true, true, false, true), (dialog.m_SoundSwitch!.isOn, dialog.m_MusicSwitch!.isOn, dialog.m_VibrateSwitch!.isOn, dialog.m_AutoTurnSwitch!.isOn));
        Assert.Same(DialogArt.Get(DialogArt.VibrateOff), dialog.m_VibrateSwitch.m_Image!.Sprite);

        // Music comes twice, so it ends where it began and must be reported both times; the other
        // three end at the opposite of their first state.
        foreach (var sw in new SwitchButton[] { dialog.m_SoundSwitch, dialog.m_MusicSwitch, dialog.m_VibrateSwitch, dialog.m_AutoTurnSwitch, dialog.m_MusicSwitch })
        {
            rig.Tap(sw);
            rig.Seconds(0.5);
        }
        Assert.Equal((false, true, true, false), (StatusManager.SoundState, StatusManager.MusicState, StatusManager.VibrateState, StatusManager.AutoTurnState));
        Assert.Equal(("0", "1", "1", "0"), (PlayerPrefsUtil.GetString("SoundState"), PlayerPrefsUtil.GetString("MusicState"), PlayerPrefsUtil.GetString("VibrateState"), PlayerPrefsUtil.GetString("AutoTurnState")));
        // The music pauses at once and comes back.
        Assert.Equal([false, true], music);
        // Only the auto-turn switch raises this event, once for its single change, although five
        // taps were made.
        Assert.Equal(1, turns);
        Assert.Equal(["0"], Sent(AnalyticTools.EventName.setting_sound, AnalyticTools.Param.is_sound));
        Assert.Equal(["0", "1"], Sent(AnalyticTools.EventName.setting_music, AnalyticTools.Param.is_music));
        Assert.Equal(["1"], Sent(AnalyticTools.EventName.setting_vibration, AnalyticTools.Param.is_vibration));
        Assert.Equal(["0"], Sent(AnalyticTools.EventName.setting_autoturn, AnalyticTools.Param.is_autoturn));
        Assert.Same(DialogArt.Get(DialogArt.TrackOff), dialog.m_AutoTurnSwitch.m_Backgroud!.Sprite);
    }

    [Fact]
    public void AStoredSettingOtherThanOneOrZeroReadsOffAndTheNextChangeWritesACleanValue()
    {
        using var rig = new DailyRig();
        // Written straight to the store, since the normal setter only deals in on and off. "Yes"
        // reads as off, so the tap below turns the setting on and stores "1".
        PreferencesStore.Current.SetString("VibrateState", "yes");
        var dialog = Open(rig);
        Assert.False(dialog.m_VibrateSwitch!.isOn);
        rig.Tap(dialog.m_VibrateSwitch);
        Assert.Equal("1", PlayerPrefsUtil.GetString("VibrateState"));
    }

    [Fact]
    public void ASwitchChangedBeforeARestartIsReadAfterIt()
    {
        // A new folder for each run, so that settings left by another run cannot decide the
        // result.
        var folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The rig is disposed before the store it uses, and both are gone before the folder is
            // opened again; the second session can only know what was written to disk.
            using (var store = PreferencesStore.Open(folder))
            using (var rig = new DailyRig(store: store))
            {
                var dialog = Open(rig);
                rig.Tap(dialog.m_SoundSwitch!);
            }
            using (var store = PreferencesStore.Open(folder))
            using (var rig = new DailyRig(store: store))
            {
                var dialog = Open(rig);
                Assert.Equal((false, true), (dialog.m_SoundSwitch!.isOn, dialog.m_MusicSwitch!.isOn));
            }
        }
        finally
        {
            // Runs after a failed check too. The test for existence is needed because deleting a
            // missing folder throws and would hide the first failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ContactClosesAndWritesTheFeedbackMailTermsAndPrivacyKeepTheDialogOpen()
    {
        using var rig = new DailyRig();
        VrinsoftSettings.Use(new VrinsoftSettings { FeedbackEmail = "help@boltwork.example", ProductName = "Boltwork" });
        var dialog = Open(rig);
        rig.Tap(dialog.m_TermsBtn!);
        rig.Tap(dialog.m_PrivacyBtn!);
        Assert.Equal([WebPage.TermsOfService, WebPage.PrivacyPolicy], WebViewStandin.Current.Opened);
        Assert.True(UIManager.Instance.HasUIShow(Dialog.Setting));

        rig.Tap(dialog.m_ContactBtn!);
        // No time is stepped after the tap: contact closes the dialog at once, unlike the two
        // pages above, which leave it open.
        Assert.False(UIManager.Instance.HasUIShow(Dialog.Setting));
        // Percent escapes stand for the brackets and the space, so the subject reads "[USERFEED]
        // Boltwork". Only the start is compared because the body follows it.
        Assert.StartsWith("mailto:help@boltwork.example?subject=%5BUSERFEED%5D%20Boltwork&body=", AddressOpener.Recorder!.Opened.Last().AbsoluteUri);
    }

    [Fact]
    public void TheBackKeyClosesTheDialogAsItsCloseButtonDoes()
    {
        using var rig = new DailyRig();
        Open(rig, true);
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.5);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.Setting));
        // The same open and close events as with the button, so the back key must go through the
        // same path and not just hide the dialog.
        Assert.Equal(["0", "1"], Sent(AnalyticTools.EventName.click_set, AnalyticTools.Param.type));
    }
}

/// <summary>Restart and home of the pause dialog, and the two confirmations a heart at stake asks for.</summary>
public class LeaveLevelTests
{
    private sealed class Leave : IDisposable
    {
        public DailyRig Rig { get; } = new(level: 5);
        /// <summary>
        /// Names of the quit and restart events in the order raised; empty means that the level has
        /// not been left.
        /// </summary>
        public List<string> Heard { get; } = new();

        public Leave()
        {
            // A level in play, built as its view asks for it, so that its play record can take the heart.
            Rig.Host.StepsAwaitWork = true;
            var assets = LevelAssetManager.Instance;
            // The level data must be loaded before the player module is asked for a level. Loading
            // takes several frames, so the host is stepped until it is done, 600 frames at most.
            assets.Init();
            Assert.True(Rig.Host.StepUntil(() => assets.IsInitData, maxFrames: 600));
            var player = PlayerModule.Instance;
            var gameLevel = player.GetGameLevel(0, false)!;
            // The mode decides which of the two calls builds the level. The result is only checked
            // for null, because the tests need the play record and not the level itself.
            Assert.NotNull(gameLevel.Mode == GameMode.BlockType ? player.GetBlockLevel(0, false, gameLevel) : player.GetModelLevel(0, false, gameLevel));
            EventManager.Instance.RegisterEvent(EventName.GameQuit, e => Heard.Add(e.Name));
            EventManager.Instance.RegisterEvent(EventName.GameRestart, e => Heard.Add(e.Name));
        }

        /// <summary>
        /// Opens the settings dialog in its level form; each call gives a new dialog, so a
        /// reference from before a close must not be used again.
        /// </summary>
        public SettingDialog Pause()
        {
            var dialog = (SettingDialog)UIManager.Instance.ShowUI(Dialog.Setting, true)!;
            Rig.Seconds(0.5);
            return dialog;
        }

        /// <summary>
        /// Names of the popups open at the moment of reading, joined by commas; empty when there
        /// are none.
        /// </summary>
        public string Open => string.Join(", ", UIManager.Instance.OpenPaths.Select(PlaceholderPopup.NameOf));

        public void Dispose() => Rig.Dispose();
    }

    // Columns: home (else restart), the level took its heart, hearts unlimited, keys found in the level, what follows.
    // The level is 5: leaving costs its heart whatever the level (though a loss costs one only above level 10).
    [Theory]
    [InlineData(true, true, false, false, "QuitConfirmDialog")]
    [InlineData(false, true, false, false, "RestartConfirmDialog")]
    [InlineData(true, true, true, false, "GameQuit")]
    [InlineData(false, false, false, false, "GameRestart")]
    [InlineData(true, false, false, true, "CollectKeyQuitConfirmDialog")]
    [InlineData(false, true, true, true, "CollectKeyQuitConfirmDialog")]
    public void RestartAndHomeCloseAtOnceAndTakeTheWayWhatIsAtStakeAsksFor(bool home, bool heartTaken, bool unlimited, bool keys, string next)
    {
        using var leave = new Leave();
        // A heart is at stake only when it was taken and hearts are not unlimited, and then its
        // confirmation comes first. Otherwise found keys ask for their own warning, and with
        // neither the event is raised at once.
        if (heartTaken) PlayerModule.Instance.RecordUseHeart();
        if (unlimited) ConsumableManager.Instance.GainUnlimitedHeart(HeartType.Heart, 30, 0, false);
        if (keys) CollectKeyManager.Instance.SetFoundKeys(2);
        var dialog = leave.Pause();
        leave.Rig.Tap(home ? dialog.m_HomeBtn! : dialog.m_RestartBtn!);
        // Checked without stepping any time: the pause dialog must be gone before the next popup
        // or event takes over.
        Assert.False(dialog.IsAlive());
        // An event means that the level was left without a question; if none was heard, the popup
        // now open is the answer.
        Assert.Equal(next, leave.Heard.Count > 0 ? string.Join(", ", leave.Heard) : leave.Open);
    }

    [Fact]
    public void OutsideALevelRestartAndHomeDoNothing()
    {
        using var leave = new Leave();
        var dialog = (SettingDialog)UIManager.Instance.ShowUI(Dialog.Setting, false)!;
        leave.Rig.Seconds(0.5);
        // Both buttons are hidden in the home form, so the handlers are called directly; they must
        // refuse by themselves and also leave the dialog open.
        dialog.OnClickHomeBtn();
        dialog.OnClickRestartBtn();
        Assert.Equal("SettingDialog", leave.Open);
        Assert.Empty(leave.Heard);
    }

    /// <summary>
    /// With both a heart and keys at stake the two questions come one after the other. Agreeing to
    /// lose the heart does not leave the level yet, so cancelling the second question must raise no
    /// event.
    /// </summary>
    [Fact]
    public void ConfirmingTheHeartGoesOnToTheKeysWarningWhoseCancelKeepsTheLevel()
    {
        using var leave = new Leave();
        PlayerModule.Instance.RecordUseHeart();
        CollectKeyManager.Instance.SetFoundKeys(3);
        leave.Rig.Tap(leave.Pause().m_HomeBtn!);
        var confirm = UIManager.Instance.GetUI<QuitConfirmDialog>(Dialog.QuitConfirm)!;
        leave.Rig.Seconds(0.5);
        leave.Rig.Tap(confirm.m_ConfirmBtn!);
        leave.Rig.Seconds(0.5);
        Assert.Equal("CollectKeyQuitConfirmDialog", leave.Open);
        UIManager.Instance.CloseUI(Dialog.CollectKeyQuitConfirm);
        leave.Rig.Seconds(0.5);
        Assert.Empty(leave.Heard);
    }

    // Columns: restart (else home), closed by the back key (else its close button).
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AConfirmationsCloseKeepsTheLevelAndItsConfirmLeavesIt(bool restart, bool backKey)
    {
        using var leave = new Leave();
        PlayerModule.Instance.RecordUseHeart();
        var dialog = leave.Pause();
        leave.Rig.Tap(restart ? dialog.m_RestartBtn! : dialog.m_HomeBtn!);
        leave.Rig.Seconds(0.5);
        // Both confirmations share this base type, so one test body serves quit and restart.
        var confirm = (LeaveConfirmDialog)UIManager.Instance.GetLastOpenUI()!;
        if (backKey) leave.Rig.Host.PressKey(Key.Escape);
        else leave.Rig.Tap(confirm.m_CloseBtn!);
        leave.Rig.Seconds(0.5);
        // Closing returns straight to the level: neither the confirmation nor the pause dialog is
        // open, and no event was raised.
        Assert.Equal(("", 0), (leave.Open, leave.Heard.Count));

        // The second round starts from a new pause dialog. The confirmation appears again, so
        // cancelling did not use up the heart at stake.
        dialog = leave.Pause();
        leave.Rig.Tap(restart ? dialog.m_RestartBtn! : dialog.m_HomeBtn!);
        leave.Rig.Seconds(0.5);
        confirm = (LeaveConfirmDialog)UIManager.Instance.GetLastOpenUI()!;
        leave.Rig.Tap(confirm.m_ConfirmBtn!);
        leave.Rig.Seconds(0.5);
        Assert.Equal([restart ? "GameRestart" : "GameQuit"], leave.Heard);
        Assert.Equal("", leave.Open);
    }
}

/// <summary>
/// Checks the notice for a failed download: its text, the line breaks made from the translation,
/// and that the back key closes it.
/// </summary>
public class NoModelTipDialogTests
{
    [Fact]
    public void TheNoticeBreaksItsTextWhereTheTranslationHoldsBackslashN()
    {
        using var rig = new DailyRig();
        var dialog = (NoModelTipDialog)UIManager.Instance.ShowUI(Dialog.NoModelTip)!;
        rig.Seconds(0.5);
        Assert.Equal("Download failed.\nPlease check your connection and try again.", dialog.m_DescText!.Text);
        // Only a backslash directly before an n becomes a line break, together with that n. In the
        // second group there are two backslashes, so the first one stays in the text in front of
        // the break.
        Assert.Equal("A\nB\\\nC", NoModelTipDialog.LineBreaks("A\\nB\\\\nC"));
        rig.Host.PressKey(Key.Escape);
        rig.Seconds(0.5);
        Assert.False(UIManager.Instance.HasUIShow(Dialog.NoModelTip));
    }
}
