using Boltwork.Engine;
using Boltwork.Engine.Bundles;

namespace Boltwork.Game;

/// <summary>
/// The level tables in memory: the shipped set, the downloaded set (the shipped one when there is
/// no download) and the two sets of the level-group tests. Answers which level is the n-th of the
/// sequence and which text line a block or model level is built from. Past the part of a list in
/// use the sequence loops from <see cref="AllLevelData.LoopStartLevel"/> on.
/// <code>
/// LevelManager.Instance.InitLevel_Default(listText, blockText, modelText);
/// var level = LevelManager.Instance.GetGameLevel(0, false, 176);        // plays entry 26 as level 176
/// var line = LevelManager.Instance.GetBlockLevel(0, false, level!.ModeLevel);
/// </code>
/// A set is replaced whole by the next <c>InitLevel_</c> call; levels handed out before stay valid.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    /// <summary>Entries of the shipped list played directly; past them the sequence loops.</summary>
    public const int DefaultLevelCount = 101;

    private AllLevelData? m_DefaultData;
    private AllLevelData? m_ServerData;
    private AllLevelData? m_TestBData;
    private AllLevelData? m_TestCData;

    protected override void OnInit()
    {
        base.OnInit();
        m_TestBData = null;
        m_TestCData = null;
    }

    /// <summary>The shipped tables from the level-table bundle; a missing bundle changes nothing.</summary>
    public void InitLevel_Default(AssetBundle? assetBundle)
    {
        if (assetBundle != null) m_DefaultData = new AllLevelData("shipped", assetBundle);
    }

    /// <summary>The downloaded tables from their bundle; without one the downloaded tables are the shipped ones.</summary>
    public void InitLevel_Server(AssetBundle? assetBundle)
        => m_ServerData = assetBundle != null ? new AllLevelData("downloaded", assetBundle) : m_DefaultData;

    /// <summary>The tables of test level group 1 from their bundle; a missing bundle changes nothing.</summary>
    public void InitLevel_TestBData(AssetBundle? assetBundle)
    {
        if (assetBundle != null) m_TestBData = new AllLevelData("test group 1", assetBundle);
    }

    /// <summary>The tables of test level group 2 from their bundle; a missing bundle changes nothing.</summary>
    public void InitLevel_TestCData(AssetBundle? assetBundle)
    {
        if (assetBundle != null) m_TestCData = new AllLevelData("test group 2", assetBundle);
    }

    /// <summary>The shipped tables, from the texts of "levelconfig", "levelconfig_block" and "levelconfig_model" (a missing one: that table empty).</summary>
    public void InitLevel_Default(string? levelText, string? blockText, string? modelText)
        => m_DefaultData = new AllLevelData("shipped", levelText, blockText, modelText);

    /// <summary>The downloaded tables, from their three texts.</summary>
    public void InitLevel_Server(string? levelText, string? blockText, string? modelText)
        => m_ServerData = new AllLevelData("downloaded", levelText, blockText, modelText);

    /// <summary>No download is available: the downloaded tables are the shipped ones.</summary>
    public void InitLevel_Server() => m_ServerData = m_DefaultData;

    /// <summary>The tables of test level group 1.</summary>
    public void InitLevel_TestBData(string? levelText, string? blockText, string? modelText)
        => m_TestBData = new AllLevelData("test group 1", levelText, blockText, modelText);

    /// <summary>The tables of test level group 2.</summary>
    public void InitLevel_TestCData(string? levelText, string? blockText, string? modelText)
        => m_TestCData = new AllLevelData("test group 2", levelText, blockText, modelText);

    /// <summary>The level of a number in the tables of that group, or of the downloaded or shipped set; none when there is none.</summary>
    public GameLevel? GetGameLevel(int levelGroupIndex, bool isServer, int level)
        => Choose(levelGroupIndex, isServer, out int count) is { } data ? data.GetGameLevel(level, count) : null;

    /// <summary>The level of a number in the downloaded (<paramref name="isServer"/>) or shipped tables.</summary>
    public GameLevel? GetGameLevel(bool isServer, int level) => GetGameLevel(0, isServer, level);

    /// <summary>The block table's line of an id, or the empty text.</summary>
    public string GetBlockLevel(int levelGroupIndex, bool isServer, int modeLevel)
        => Choose(levelGroupIndex, isServer, out _)?.GetBlockLevel(modeLevel) ?? "";

    public string GetBlockLevel(bool isServer, int modeLevel) => GetBlockLevel(0, isServer, modeLevel);

    /// <summary>The model table's line of an id, or the empty text.</summary>
    public string GetModelLevel(int levelGroupIndex, bool isServer, int modeLevel)
        => Choose(levelGroupIndex, isServer, out _)?.GetModelLevel(modeLevel) ?? "";

    public string GetModelLevel(bool isServer, int modeLevel) => GetModelLevel(0, isServer, modeLevel);

    /// <summary>For test group 1 or 2 with its tables present, their list's entry count − 1; otherwise −1.</summary>
    public int GetMaxLevel(int levelGroupIndex) => levelGroupIndex switch
    {
        2 when m_TestCData != null => m_TestCData.GetMaxLevel(),
        1 when m_TestBData != null => m_TestBData.GetMaxLevel(),
        _ => -1,
    };

    /// <summary>
    /// The set a lookup reads, with the count of list entries it plays directly: a test group's own
    /// entry count (−1), the downloaded set's own (−1), the shipped set's <see cref="DefaultLevelCount"/>.
    /// </summary>
    private AllLevelData? Choose(int levelGroupIndex, bool isServer, out int defaultLevelCount)
    {
        defaultLevelCount = -1;
        if (levelGroupIndex == 2 && m_TestCData != null) return m_TestCData;
        if (levelGroupIndex == 1 && m_TestBData != null) return m_TestBData;
        if (isServer) return m_ServerData;
        defaultLevelCount = DefaultLevelCount;
        return m_DefaultData;
    }

    /// <summary>
    /// One set of tables read from the three texts: the level list by level number, and the whole
    /// lines of the block and model tables by id (they stay text until a level is built).
    /// Entries and lines that do not read, that repeat a number already read, or whose name breaks
    /// <see cref="LevelValidator.IsValidTableName"/> are skipped with a log line.
    /// </summary>
    public sealed class AllLevelData
    {
        /// <summary>Where the loop over a list begins.</summary>
        public const int LoopStartLevel = 26;

        /// <summary>The names of the three text assets in the level-table bundle.</summary>
        public const string LevelName = "levelconfig";
        public const string BlockName = "levelconfig_block";
        public const string ModelName = "levelconfig_model";

        private readonly Dictionary<int, GameLevel> m_GameLevelDic = new();
        private readonly Dictionary<int, string> m_BlockLevelDic = new();
        private readonly Dictionary<int, string> m_ModelLevelDic = new();
        private readonly string m_Label;
        private bool m_HasReportedGap;

        /// <summary>The three tables of a level-table bundle (a text asset it lacks: that table empty).</summary>
        public AllLevelData(string label, AssetBundle assetBundle)
            : this(label, LoadTextAsset(assetBundle, LevelName), LoadTextAsset(assetBundle, BlockName), LoadTextAsset(assetBundle, ModelName)) { }

        /// <summary>The text asset of that name in the bundle, or none.</summary>
        public static string? LoadTextAsset(AssetBundle? assetBundle, string name) => assetBundle?.LoadAsset<TextAsset>(name)?.Text;

        public AllLevelData(string label, string? levelText, string? blockText, string? modelText)
        {
            m_Label = label;
            InitGameLevel(levelText);
            InitBlockLevel(blockText);
            InitModelLevel(modelText);
        }

        /// <summary>Entries in the level list.</summary>
        public int LevelCount => m_GameLevelDic.Count;
        public int BlockCount => m_BlockLevelDic.Count;
        public int ModelCount => m_ModelLevelDic.Count;

        private void InitGameLevel(string? text)
        {
            if (text == null) return;
            foreach (var entry in SplitUtil.Split(text, SplitChar.Level3, true))
            {
                // GameLevel logs an entry that does not read.
                var level = GameLevel.GetConfig(0, entry, 0);
                if (level == null) continue;
                if (!LevelValidator.IsValidTableName(level.Name, out var reason))
                    Log.Error($"LevelManager: {m_Label} level list entry {level.Level} skipped: {reason}");
                else if (!m_GameLevelDic.TryAdd(level.Level, level))
                    Log.Error($"LevelManager: {m_Label} level list repeats level {level.Level}; the first entry is kept");
            }
        }

        private void InitBlockLevel(string? text)
        {
            foreach (var line in SplitUtil.SplitTextAsset(text) ?? Array.Empty<string>())
            {
                if (!BlockLevelData.GetLevelID(line, out int id)) continue;
                if (!m_BlockLevelDic.TryAdd(id, line)) Log.Error($"LevelManager: {m_Label} block table repeats id {id}; the first line is kept");
            }
        }

        private void InitModelLevel(string? text)
        {
            foreach (var line in SplitUtil.SplitTextAsset(text) ?? Array.Empty<string>())
            {
                if (!ModelLevelData.GetLevelID(line, out int id, out var name)) continue;
                if (!LevelValidator.IsValidTableName(name, out var reason))
                    Log.Error($"LevelManager: {m_Label} model table line {id} skipped: {reason}");
                else if (!m_ModelLevelDic.TryAdd(id, line))
                    Log.Error($"LevelManager: {m_Label} model table repeats id {id}; the first line is kept");
            }
        }

        /// <summary>
        /// The level of a number. Below the count in use (<paramref name="defaultLevelCount"/>, or
        /// the list's own when negative) the list's entry itself; past it, entry
        /// r = ((level − 26) mod (count − 26)) + 26 played under the level's own number. None for a
        /// negative level, and (logged once for this set) when the list is too short to loop or
        /// lacks the entry asked for.
        /// </summary>
        public GameLevel? GetGameLevel(int level, int defaultLevelCount)
        {
            if (level < 0) return null;
            int count = defaultLevelCount < 0 ? m_GameLevelDic.Count : defaultLevelCount;
            if (level < count && m_GameLevelDic.TryGetValue(level, out var listed)) return listed;
            if (count <= LoopStartLevel)
            {
                ReportGap($"level {level} is past a list of {count} entries, too short to loop from {LoopStartLevel}");
                return null;
            }
            int r = LoopEntry(level, count);
            if (!m_GameLevelDic.TryGetValue(r, out var entry))
            {
                ReportGap($"level {level} plays entry {r}, which the list of {m_GameLevelDic.Count} entries lacks");
                return null;
            }
            return GameLevel.CreateGameLevel(0, level, entry);
        }

        /// <summary>The list entry a level past the first <paramref name="count"/> plays (count above <see cref="LoopStartLevel"/>).</summary>
        public static int LoopEntry(int level, int count) => (level - LoopStartLevel) % (count - LoopStartLevel) + LoopStartLevel;

        private void ReportGap(string what)
        {
            if (m_HasReportedGap) return;
            m_HasReportedGap = true;
            Log.Error($"LevelManager: {m_Label} tables: {what}; no level is answered (reported once)");
        }

        public string GetBlockLevel(int modeLevel) => m_BlockLevelDic.GetValueOrDefault(modeLevel) ?? "";

        public string GetModelLevel(int modeLevel) => m_ModelLevelDic.GetValueOrDefault(modeLevel) ?? "";

        /// <summary>The list's entry count − 1.</summary>
        public int GetMaxLevel() => m_GameLevelDic.Count - 1;
    }
}
