using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Game.Tests.Progress;

/// <summary>A level saved after every action, the application closed, and the level entered again on a new run over the same store file.</summary>
public sealed class LevelResumeTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("boltwork-resume-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    /// <summary>A run over the store file in the test's folder; the store closes with the run, as when the application is killed.</summary>
    private sealed class Run : IDisposable
    {
        private readonly PreferencesStore m_Store;
        public ProgressRig Rig { get; }

        public Run(string folder, DateTime now, int? level = null)
        {
            m_Store = PreferencesStore.Open(folder);
            Rig = new ProgressRig(m_Store, now, level);
        }

        public void Dispose()
        {
            Rig.Dispose();
            m_Store.Dispose();
        }
    }

    /// <summary>Level 1 entered fresh, two taps, the locate button once; the saved level's text.</summary>
    private string PlayTwoTaps(int level = 1)
    {
        using var run = new Run(m_Folder, ProgressRig.Noon, level);
        var data = run.Rig.Enter();
        run.Rig.Player.UseLocate();
        run.Rig.Tap(2);
        return data.ToString();
    }

    // Columns: minutes from the last save to the new entry, whether the level resumes.
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(-30, true)]
    public void ALevelResumesWithItsBoxesHolesAndRecordWithinTenMinutesOfItsLastSave(int minutes, bool resumes)
    {
        var saved = PlayTwoTaps();

        using var run = new Run(m_Folder, ProgressRig.Noon.AddMinutes(minutes));
        var player = run.Rig.Player;
        var data = run.Rig.Build()!;
        var record = player.NowLevelRecord!;
        if (resumes)
        {
            Assert.Equal(saved, data.ToString());
            Assert.Equal((1, 1, 1), (player.PlayTimes, record.PlayTimes, record.UseLocateNum));
            Assert.Empty(run.Rig.Events(AnalyticTools.EventName.Level_Start));
        }
        else
        {
            Assert.False(data.HasProgress());
            Assert.Equal((2, 2, 0), (player.PlayTimes, record.PlayTimes, record.UseLocateNum));
            Assert.Single(run.Rig.Events(AnalyticTools.EventName.Level_Start));
        }
        Assert.False(player.IsCurrentUseHeart);
    }

    [Fact]
    public void LevelZeroIsNeverResumed()
    {
        PlayTwoTaps(level: 0);
        using var run = new Run(m_Folder, ProgressRig.Noon.AddMinutes(1));
        Assert.False(run.Rig.Build()!.HasProgress());
        Assert.Equal(2, run.Rig.Player.PlayTimes);
    }

    [Fact]
    public void ALevelStandingAtItsReviveOfferIsNotResumedEvenWhenSavedAgainThere()
    {
        using (var run = new Run(m_Folder, ProgressRig.Noon, level: 1))
        {
            run.Rig.Enter();
            run.Rig.Tap(2);
            run.Rig.Player.ShowRevive();
            Assert.False(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelDataHistory));
            Assert.False(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelRecordHistory));
            // The application loses focus at the offer: the controller saves once more.
            run.Rig.Player.SaveHistory();
            Assert.True(PlayerPrefsUtil.Exists(PlayerModule.Const.LevelRecordHistory));
        }
        using (var run = new Run(m_Folder, ProgressRig.Noon.AddMinutes(1)))
        {
            Assert.False(run.Rig.Build()!.HasProgress());
            Assert.Equal(2, run.Rig.Player.PlayTimes);
        }
    }

    [Fact]
    public void AnotherLevelOrAnotherTableVersionDeletesTheSaveAndStartsFresh()
    {
        PlayTwoTaps();
        using (var run = new Run(m_Folder, ProgressRig.Noon.AddMinutes(1), level: 3))
        {
            Assert.False(run.Rig.Build()!.HasProgress());
            Assert.Equal(2, run.Rig.Player.PlayTimes);
        }

        PlayTwoTaps();
        using (var run = new Run(m_Folder, ProgressRig.Noon.AddMinutes(1)))
        {
            var record = PlayerPrefsUtil.GetString(PlayerModule.Const.LevelRecordHistory).Split(';');
            record[2] = "7";
            PlayerPrefsUtil.SetString(PlayerModule.Const.LevelRecordHistory, string.Join(";", record));
            Assert.False(run.Rig.Build()!.HasProgress());
        }
    }

    // Columns: the saved key to damage, how, the warning's words.
    [Theory]
    [InlineData(PlayerModule.Const.LevelRecordHistory, "garbage", "\"LevelRecordHistory\" does not read")]
    [InlineData(PlayerModule.Const.LevelRecordHistory, "cut", "\"LevelRecordHistory\" does not read")]
    [InlineData(PlayerModule.Const.LevelDataHistory, "garbage", "\"LevelDataHistory\" cannot be resumed")]
    [InlineData(PlayerModule.Const.LevelDataHistory, "collected", "\"LevelDataHistory\" cannot be resumed")]
    public void ASaveThatDoesNotReadOrFailsTheRestoreCheckStartsTheLevelFreshWithAWarning(string key, string damage, string warning)
    {
        PlayTwoTaps();
        using var run = new Run(m_Folder, ProgressRig.Noon.AddMinutes(1));
        var text = PlayerPrefsUtil.GetString(key);
        PlayerPrefsUtil.SetString(key, damage switch
        {
            "garbage" => "#;x_",
            "cut" => text[..(text.Length / 2)],
            // Reads as a level, but counts screws as collected that are not: the restore check refuses it.
            _ => WithCollected(text, "99"),
        });
        var data = run.Rig.Build()!;
        Assert.False(data.HasProgress());
        Assert.Equal(2, run.Rig.Player.PlayTimes);
        Assert.Contains(run.Rig.Host.Log.Of(LogLevel.Warning), l => l.Contains(warning));
        Assert.False(PlayerPrefsUtil.Exists(key == PlayerModule.Const.LevelDataHistory ? PlayerModule.Const.LevelRecordHistory : PlayerModule.Const.LevelDataHistory));
    }

    // The save's count of collected screws: the field before the colour strategy's state.
    private static string WithCollected(string save, string count)
    {
        var fields = save.Split('#');
        fields[^2] = count;
        return string.Join("#", fields);
    }
}
