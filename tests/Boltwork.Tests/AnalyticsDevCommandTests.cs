/*
 * Runs the `dev analytics` and `dev remote` commands in the test process and checks their exit
 * codes and printed lines. Commands that need no saved data go straight to the dev console. Those
 * that read or leave data go through the whole program with a data folder of the test's own, which
 * the test may fill beforehand and reopen afterwards to see what the command left there.
 */
using Boltwork.Dev;
using Boltwork.Engine;
using Boltwork.Engine.Storage;

namespace Boltwork.Tests;

public sealed class AnalyticsDevCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case a folder
    /// of its own. Nothing is created here.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "boltwork-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check is needed because tests that go through `Dev` never create the folder, and
        // deleting a missing one throws.
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private static (int Code, string[] Lines) Dev(params string[] args)
    {
        var output = new StringWriter();
        int code = DevConsole.Run(args, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    private (int Code, string[] Lines) InFolder(params string[] args)
    {
        // Each call enters a new context, so two calls in one test share nothing but the data
        // folder, as two launches would.
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["--data-dir", m_Folder, "dev", .. args], output);
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void SendPrintsWhatEachPlatformHandedToItsServiceAndTheCallersDictionaryAfterwards()
    {
        var (code, lines) = Dev("analytics", "send", "level_start", "levelid=3", "won=true", "vrinsoft_applog_exclude=true", "--net", "1");
        Assert.Equal(0, code);
        Assert.Contains("platforms    AppLogPlatform, ThinkingDataPlatform, FirebasePlatform, FacebookPlatform (in dispatch order)", lines);
        var logged = Assert.Single(lines, l => l.StartsWith("FirebasePlatform", StringComparison.Ordinal));
        // `--net 1` comes out as network_state 1, `levelid=3` as a number and `won=true` as the
        // text "True". The fixed suffix also shows that the exclude flag is not sent among these
        // values.
        Assert.EndsWith("\"lives\":5,\"network_state\":1,\"sdk_version\":\"2.3.0-full-beta1\",\"levelid\":3,\"won\":\"True\"}", logged);
        // The caller's dictionary has lost the exclude flag, yet `won` is still a boolean: the
        // conversion to text was made on something other than this dictionary.
        Assert.Contains("caller's     {\"levelid\":3,\"won\":true}", lines);
        Assert.Contains("count        vrinsoft_event_sent_level_start = 1", lines);

        (code, lines) = Dev("analytics", "send", "trafficsource", "source=x", "--before-ready");
        Assert.Equal(0, code);
        // An event sent before the services are ready is kept as JSON first and logged later, here
        // without the common values such as lives.
        Assert.Contains("cached       [{\"eventName\":\"trafficsource\",\"parameters\":{\"source\":\"x\"}}]", lines);
        Assert.Contains("FirebasePlatform       logEvent trafficsource {\"source\":\"x\"}", lines);
    }

    [Fact]
    public void CachePrintsTheSavedListsOfTheDataFolderAndReportsOneThatDoesNotRead()
    {
        // The block closes the store before the command opens the same folder.
        using (var store = PreferencesStore.Open(m_Folder))
        {
            store.SetString("vrinsoft_event_cache_key", """[{"eventName":"Loading","parameters":{"loading_step_id":1}}]""");
            store.SetString("vrinsoft_property_cache_key", "[broken");
        }
        var (code, lines) = InFolder("analytics", "cache");
        Assert.Equal(0, code);
        Assert.Contains("vrinsoft_event_cache_key: 60 characters", lines);
        Assert.Contains("""{"eventName":"Loading","parameters":{"loading_step_id":1}}""", lines);
        Assert.Contains(lines, l => l.StartsWith("does not read", StringComparison.Ordinal) && l.EndsWith("vrinsoft_property_cache_key_Backup at its next use", StringComparison.Ordinal));
        // Reopening the store proves that the report only reads: the broken list is still under
        // its own key, not moved to the backup.
        using var again = PreferencesStore.Open(m_Folder);
        Assert.Equal("[broken", again.GetString("vrinsoft_property_cache_key", ""));
    }

    [Fact]
    public void RemoteGetFetchesTheValuesFileAndAnOfflineRunReadsWhatWasActivated()
    {
        Directory.CreateDirectory(m_Folder);
        File.WriteAllText(Path.Combine(m_Folder, "remote.json"), """{"banner_enable": false, "k_spin_on_new": 1}""");
        var (code, lines) = InFolder("remote", "get", "banner_enable", "k_spin_on_new", "no_such_key");
        Assert.Equal(0, code);
        Assert.Contains("fetch        activated", lines);
        // Three keys with two lines each make the six taken. "false" reads as a bool but not as a
        // number, 1 reads in all four forms, and an unknown key in none.
        Assert.Equal(["banner_enable", "string \"false\"  bool False  long -  double -", "k_spin_on_new", "string \"1\"  bool True  long 1  double 1",
            "no_such_key", "string -  bool -  long -  double -"], lines.SkipWhile(l => l != "banner_enable").Take(6));

        // With the values file emptied, "false" can come only from what the first run activated
        // and saved.
        File.WriteAllText(Path.Combine(m_Folder, "remote.json"), "{}");
        (code, lines) = InFolder("remote", "get", "banner_enable", "--offline");
        Assert.Equal(0, code);
        Assert.Contains("string \"false\"  bool False  long -  double -", lines);
    }

    [Theory]
    [InlineData("analytics", "send")]
    [InlineData("analytics", "send", "x", "novalue")]
    [InlineData("analytics", "send", "x", "=1")]
    [InlineData("analytics", "send", "x", "--net", "3")]
    [InlineData("analytics", "cache", "--before-ready")]
    [InlineData("analytics", "purge")]
    [InlineData("remote")]
    [InlineData("remote", "set", "k", "v")]
    public void RefusesBadArguments(params string[] args)
    {
        var (code, lines) = Dev(args);
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.StartsWith("usage:", StringComparison.Ordinal) || l.StartsWith("dev ", StringComparison.Ordinal));
    }
}
