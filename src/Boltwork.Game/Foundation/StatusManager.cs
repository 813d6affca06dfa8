using System.Reflection;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>The debug panel's test groups.</summary>
public enum TestGroupType
{
    None = 0,
    LevelGroup = 1,
    Difficulty = 2,
}

/// <summary>
/// The player's four settings (saved), whether this run is a test build (from the last digit of
/// the version), and the debug facilities of test builds: the time test (an offset the clock adds
/// to the device time) and two test groups whose values the debug panel can force.
/// The per-run state lives in the current context: a fresh context (or <see cref="Reset"/>) starts anew.
/// </summary>
public static class StatusManager
{
    /// <summary>The saved keys.</summary>
    public static class Key
    {
        public const string VibrateState = "VibrateState";
        public const string MusicState = "MusicState";
        public const string SoundState = "SoundState";
        public const string AutoTurnState = "AutoTurnState";
        public const string IsTimeTest = "IsTimeTest";
        public const string TimeTest_Day = "TimeTest_Day";
        public const string TimeTest_Hour = "TimeTest_Hour";
        public const string TimeTest_Minute = "TimeTest_Minute";
        public const string TimeTest_Second = "TimeTest_Second";
    }

    private const bool m_DefaultVibrateState = true;

    /// <summary>One test group: its saved switch and value, and how a value is shown.</summary>
    public sealed class TestGroupData
    {
        private readonly Func<int, string> m_ValueStringFunc;
        private readonly string m_UseValueKey;
        private readonly string m_ValueKey;

        public TestGroupType Type { get; }

        /// <summary>How many values the group has (0 to Count − 1).</summary>
        public int Count { get; set; }

        public TestGroupData(TestGroupType type, int count, Func<int, string> valueStringFunc)
        {
            Type = type;
            Count = count;
            m_ValueStringFunc = valueStringFunc;
            m_UseValueKey = $"{type}UseValue";
            m_ValueKey = $"{type}Value";
        }

        public bool GetUseValue() => PlayerPrefsUtil.GetInt(m_UseValueKey, 0) == 1;

        public void TurnUseValue() => PlayerPrefsUtil.SetInt(m_UseValueKey, (PlayerPrefsUtil.GetInt(m_UseValueKey, 0) + 1) % 2);

        public int GetValue() => PlayerPrefsUtil.GetInt(m_ValueKey, 0);

        internal void SetValue(int value) => PlayerPrefsUtil.SetInt(m_ValueKey, value);

        public void TurnValue() => SetValue((GetValue() + 1) % Count);

        public string GetValueString() => m_ValueStringFunc(GetValue());
    }

    /// <summary>The state of one run.</summary>
    private sealed class RunState
    {
        /// <summary>The application's version text; test mode is read from its last character.</summary>
        public string VersionText = DefaultVersionText();
        /// <summary>Plays (true) or pauses (false) the background music; connected by the audio code.</summary>
        public Action<bool>? MusicHook;
        public bool IsInit;
        public bool IsTestMode;
        public bool IsShowTestEntrance;
        public bool IsShowLevelConfig;
        public TimeSpan AddTimeSpan;
        public readonly Dictionary<TestGroupType, TestGroupData> TestGroupDic = new();
    }

    private static RunState State => EngineContext.Current.GetService<RunState>();

    private static string DefaultVersionText()
        => typeof(StatusManager).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "";

    /// <summary>
    /// Starts the run's state afresh, optionally with another version text (tests, the developer
    /// console). The music hook stays connected.
    /// </summary>
    public static void Reset(string? versionText = null)
    {
        var old = State;
        var fresh = new RunState { VersionText = versionText ?? old.VersionText, MusicHook = old.MusicHook };
        EngineContext.Current.SetService(fresh);
    }

    /// <summary>The version text the run's test mode is read from.</summary>
    public static string VersionText => State.VersionText;

    /// <summary>
    /// Called with the new music setting; the audio code connects it to play or pause the
    /// background music.
    /// </summary>
    public static Action<bool>? MusicHook
    {
        get => State.MusicHook;
        set => State.MusicHook = value;
    }

    /// <summary>Runs once per run: test mode, the time offset, the test groups.</summary>
    public static void Init()
    {
        var state = State;
        if (state.IsInit) return;
        state.IsInit = true;
        state.IsTestMode = ReadTestMode(state.VersionText);
        state.AddTimeSpan = BuildTimeSpan();
        state.TestGroupDic[TestGroupType.LevelGroup] = new TestGroupData(TestGroupType.LevelGroup, 2, ValueToString_ABTest);
        state.TestGroupDic[TestGroupType.Difficulty] = new TestGroupData(TestGroupType.Difficulty, 4, ValueToString_Int);
    }

    /// <summary>Odd last digit: a test build (1.9.9 is one; 1.9.8 and 1.9.10 are not).</summary>
    private static bool ReadTestMode(string version)
        => version.Length > 0 && SplitUtil.IntParse(version[^1..]) % 2 == 1;

    public static bool IsTestMode
    {
        get
        {
            Init();
            return State.IsTestMode;
        }
    }

    // ---- settings ----

    public static bool VibrateState
    {
        get => PlayerPrefsUtil.GetBool(Key.VibrateState, m_DefaultVibrateState);
        set => PlayerPrefsUtil.SetBool(Key.VibrateState, value);
    }

    /// <summary>Setting it plays or pauses the background music at once.</summary>
    public static bool MusicState
    {
        get => PlayerPrefsUtil.GetBool(Key.MusicState, true);
        set
        {
            PlayerPrefsUtil.SetBool(Key.MusicState, value);
            State.MusicHook?.Invoke(value);
        }
    }

    public static bool SoundState
    {
        get => PlayerPrefsUtil.GetBool(Key.SoundState, true);
        set => PlayerPrefsUtil.SetBool(Key.SoundState, value);
    }

    /// <summary>Setting it fires "UpdateAutoTurnState".</summary>
    public static bool AutoTurnState
    {
        get => PlayerPrefsUtil.GetBool(Key.AutoTurnState, true);
        set
        {
            PlayerPrefsUtil.SetBool(Key.AutoTurnState, value);
            EventManager.Instance.TriggerEvent(EventName.UpdateAutoTurnState);
        }
    }

    public static bool IsShowTestEntrance
    {
        get => State.IsShowTestEntrance;
        set => State.IsShowTestEntrance = value;
    }

    public static bool IsShowLevelConfig
    {
        get => State.IsShowLevelConfig;
        set => State.IsShowLevelConfig = value;
    }

    // ---- time test ----

    /// <summary>True only in a test build with the time test switched on.</summary>
    public static bool CheckIsTimeTest()
    {
        Init();
        return State.IsTestMode && IsTimeTest;
    }

    public static bool IsTimeTest
    {
        get => PlayerPrefsUtil.GetBool(Key.IsTimeTest, false);
        set => PlayerPrefsUtil.SetBool(Key.IsTimeTest, value);
    }

    public static int TimeTest_Day => PlayerPrefsUtil.GetInt(Key.TimeTest_Day, 0);
    public static int TimeTest_Hour => PlayerPrefsUtil.GetInt(Key.TimeTest_Hour, 0);
    public static int TimeTest_Minute => PlayerPrefsUtil.GetInt(Key.TimeTest_Minute, 0);
    public static int TimeTest_Second => PlayerPrefsUtil.GetInt(Key.TimeTest_Second, 0);

    public static void TurnTimeTest() => IsTimeTest = !IsTimeTest;

    /// <summary>The offset added to the device clock in time-test mode.</summary>
    public static TimeSpan AddTimeSpan
    {
        get
        {
            Init();
            return State.AddTimeSpan;
        }
    }

    /// <summary>
    /// Stores one part of the offset: level 0 seconds (0–59), 1 minutes (0–59), 2 hours (0–24),
    /// 3 days (0–1000). Anything else is refused with false and nothing stored.
    /// </summary>
    public static bool UpdateTimeTest(int level, int value)
    {
        Init();
        (string key, int max) = level switch
        {
            0 => (Key.TimeTest_Second, 59),
            1 => (Key.TimeTest_Minute, 59),
            2 => (Key.TimeTest_Hour, 24),
            3 => (Key.TimeTest_Day, 1000),
            _ => ("", -1),
        };
        if (value < 0 || value > max) return false;
        PlayerPrefsUtil.SetInt(key, value);
        State.AddTimeSpan = BuildTimeSpan();
        return true;
    }

    private static TimeSpan BuildTimeSpan() => new(TimeTest_Day, TimeTest_Hour, TimeTest_Minute, TimeTest_Second);

    // ---- test groups ----

    private static TestGroupData? Group(TestGroupType type)
    {
        Init();
        return State.TestGroupDic.GetValueOrDefault(type);
    }

    public static bool GetUseValue(TestGroupType type) => Group(type)?.GetUseValue() ?? false;

    public static void TurnUseValue(TestGroupType type) => Group(type)?.TurnUseValue();

    public static int GetValue(TestGroupType type) => Group(type)?.GetValue() ?? 0;

    public static void TurnValue(TestGroupType type) => Group(type)?.TurnValue();

    public static string GetValueString(TestGroupType type) => Group(type)?.GetValueString() ?? "";

    /// <summary>
    /// The difficulty group has 6 values while the level group is not 0, else 4; a saved
    /// difficulty beyond the new range is brought to its last value.
    /// </summary>
    public static void UpdateDifficultyCount()
    {
        var difficulty = Group(TestGroupType.Difficulty)!;
        difficulty.Count = GetValue(TestGroupType.LevelGroup) != 0 ? 6 : 4;
        if (difficulty.GetValue() >= difficulty.Count) difficulty.SetValue(difficulty.Count - 1);
    }

    /// <summary>"A" for 0, "B" for 1, …</summary>
    public static string ValueToString_ABTest(int value) => ((char)('A' + value)).ToString();

    public static string ValueToString_Int(int value) => SplitUtil.IntToString(value);

    /// <summary>"F-{0}, S-{1}" with the letters of value / 2 and value mod 2.</summary>
    public static string ValueToString_InputFeel(int value)
        => $"F-{ValueToString_ABTest(value / 2)}, S-{ValueToString_ABTest(value % 2)}";
}
