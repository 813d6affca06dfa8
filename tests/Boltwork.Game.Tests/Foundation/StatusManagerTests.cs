/*
 * Checks StatusManager, which holds player settings and test switches behind static members. The
 * constructor enters a context bound to an in-memory preferences store and then resets the
 * manager, and xUnit builds and disposes a new instance for each test, so every test starts from
 * empty preferences. Calling Reset again inside a test imitates a new run: saved preferences
 * remain while the per-run switches go back to off.
 */
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class StatusManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the store exists when the context is
    /// built around it.
    /// </summary>
    private readonly PreferencesStore m_Store = PreferencesStore.OpenInMemory();
    private readonly IDisposable m_Scope;

    public StatusManagerTests()
    {
        m_Scope = EngineContext.Enter(EngineContext.ForTest(1, out _).WithPreferences(m_Store));
        // The manager is static and would carry switches over from an earlier test. Reset comes
        // after Enter so that it runs against this test's store.
        StatusManager.Reset("1.9.9"); // a test build
    }

    public void Dispose()
    {
        // The context is left before its store closes, so the current context never points at a
        // closed store.
        m_Scope.Dispose();
        m_Store.Dispose();
    }

    [Fact]
    public void AFreshInstallHasEverySettingOn()
    {
        // A missing key must read as true, since nothing has been saved yet.
        Assert.True(StatusManager.VibrateState);
        Assert.True(StatusManager.MusicState);
        Assert.True(StatusManager.SoundState);
        Assert.True(StatusManager.AutoTurnState);
        StatusManager.SoundState = false;
        StatusManager.VibrateState = false;
        // Booleans are saved as "1" or "0", so the raw text is checked here and not only the
        // property.
        Assert.Equal("0", PlayerPrefsUtil.GetString("SoundState"));
        Assert.False(StatusManager.VibrateState);
    }

    [Fact]
    public void MusicAndAutoTurnSettersActAtOnce()
    {
        var music = new List<bool>();
        // The hook is handed the new value on each set, in order.
        StatusManager.MusicHook = music.Add;
        StatusManager.MusicState = false;
        StatusManager.MusicState = true;
        Assert.Equal(new[] { false, true }, music);
        Assert.True(PlayerPrefsUtil.GetBool("MusicState"));

        int fired = 0;
        // The event carries no value, so a listener has to read AutoTurnState itself.
        EventManager.Instance.RegisterEvent(EventName.UpdateAutoTurnState, info => { fired++; Assert.Null(info.Value); });
        StatusManager.AutoTurnState = false;
        Assert.Equal(1, fired);
        Assert.False(StatusManager.AutoTurnState);
    }

    /// <summary>
    /// Only a version ending in "9" is a test build: "1.9.10" ends in "0" and is not, and an empty
    /// version must not throw.
    /// </summary>
    [Theory]
    [InlineData("1.9.9", true)]
    [InlineData("1.9.8", false)]
    [InlineData("1.9.10", false)]
    [InlineData("2.0.x", false)]
    [InlineData("", false)]
    public void TestModeComesFromTheLastCharacter(string version, bool testMode)
    {
        StatusManager.Reset(version);
        Assert.Equal(testMode, StatusManager.IsTestMode);
        // Turning the switch on is not enough, because CheckIsTimeTest also requires test mode.
        StatusManager.IsTimeTest = true;
        Assert.Equal(testMode, StatusManager.CheckIsTimeTest());
    }

    [Fact]
    public void TheTimeTestStoresOnlyValuesInRange()
    {
        // Level 0 is seconds, 1 minutes, 2 hours and 3 days. The upper limits 59, 24 and 1000 are
        // themselves allowed, and the rejected pairs below must leave the stored parts alone.
        var accepted = new[] { (2, 24), (0, 59), (1, 30), (3, 1000) };
        foreach (var (level, value) in accepted) Assert.True(StatusManager.UpdateTimeTest(level, value), $"{level}, {value}");
        foreach (var (level, value) in new[] { (0, 60), (3, -1), (4, 0), (-1, 0), (2, 25), (3, 1001) })
            Assert.False(StatusManager.UpdateTimeTest(level, value), $"{level}, {value}");
        Assert.Equal(new TimeSpan(1000, 24, 30, 59), StatusManager.AddTimeSpan);
        // TimeSpan carries 24 hours into a day, so 1000 days 24 hours equals 1001 days 0 hours.
        // Only this check of the single parts shows that they are stored as given.
        Assert.Equal((1000, 24, 30, 59), (StatusManager.TimeTest_Day, StatusManager.TimeTest_Hour, StatusManager.TimeTest_Minute, StatusManager.TimeTest_Second));

        StatusManager.Reset();
        Assert.Equal(new TimeSpan(1000, 24, 30, 59), StatusManager.AddTimeSpan); // rebuilt from the saved parts
        Assert.False(StatusManager.CheckIsTimeTest());
        StatusManager.TurnTimeTest();
        Assert.True(StatusManager.CheckIsTimeTest());
        StatusManager.TurnTimeTest();
        Assert.False(StatusManager.IsTimeTest);
    }

    [Fact]
    public void TestGroupsTurnAndShowTheirValues()
    {
        Assert.False(StatusManager.GetUseValue(TestGroupType.Difficulty));
        StatusManager.TurnUseValue(TestGroupType.Difficulty);
        Assert.True(StatusManager.GetUseValue(TestGroupType.Difficulty));
        // The key is the group's name followed by "UseValue", with 1 for on.
        Assert.Equal(1, PlayerPrefsUtil.GetInt("DifficultyUseValue"));

        // This group has two values, so a first turn gives B and a second wraps back to A.
        StatusManager.TurnValue(TestGroupType.LevelGroup);
        Assert.Equal("B", StatusManager.GetValueString(TestGroupType.LevelGroup));
        StatusManager.TurnValue(TestGroupType.LevelGroup);
        Assert.Equal(0, StatusManager.GetValue(TestGroupType.LevelGroup));
        Assert.Equal("A", StatusManager.GetValueString(TestGroupType.LevelGroup));

        for (int i = 0; i < 5; i++) StatusManager.TurnValue(TestGroupType.Difficulty); // 4 values: wraps to 1
        Assert.Equal("1", StatusManager.GetValueString(TestGroupType.Difficulty));

        // Types without a group answer the least and turn nothing.
        StatusManager.TurnValue(TestGroupType.None);
        StatusManager.TurnUseValue(TestGroupType.None);
        Assert.Equal((false, 0, ""), (StatusManager.GetUseValue(TestGroupType.None), StatusManager.GetValue(TestGroupType.None), StatusManager.GetValueString(TestGroupType.None)));
        // Turning a type without a group must not leave a stray key in the preferences.
        Assert.False(PlayerPrefsUtil.Exists("NoneValue"));
        Assert.Equal("F-B, S-A", StatusManager.ValueToString_InputFeel(2));
    }

    [Fact]
    public void TheDifficultyCountFollowsTheLevelGroup()
    {
        PlayerPrefsUtil.SetInt("DifficultyValue", 5);
        StatusManager.UpdateDifficultyCount();
        // With four values the highest is 3, so a saved 5 is clamped to it; wrapping would have
        // given 1.
        Assert.Equal(3, StatusManager.GetValue(TestGroupType.Difficulty));

        StatusManager.TurnValue(TestGroupType.LevelGroup);
        StatusManager.UpdateDifficultyCount();
        // Written straight to the preferences, past the manager, to show that 5 is left alone once
        // the count is six.
        PlayerPrefsUtil.SetInt("DifficultyValue", 5);
        StatusManager.UpdateDifficultyCount();
        Assert.Equal(5, StatusManager.GetValue(TestGroupType.Difficulty)); // 6 values now
        // From 5, the last of six values, a turn wraps to 0.
        StatusManager.TurnValue(TestGroupType.Difficulty);
        Assert.Equal(0, StatusManager.GetValue(TestGroupType.Difficulty));
    }

    [Fact]
    public void DebugSwitchesArePerRun()
    {
        // Unlike the time test's parts, these two switches do not come back after Reset.
        StatusManager.IsShowTestEntrance = true;
        StatusManager.IsShowLevelConfig = true;
        StatusManager.Reset();
        Assert.False(StatusManager.IsShowTestEntrance);
        Assert.False(StatusManager.IsShowLevelConfig);
    }
}
