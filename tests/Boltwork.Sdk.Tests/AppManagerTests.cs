/*
 * Checks how AppManager reads two JSON texts from the remote configuration: the version to upgrade
 * to and the list of other apps. Run prepares a build with version code 12 and activates the
 * texts, then a test calls AppManager and looks at the prompts raised, the stored preferences and
 * the last log line. Text that is missing, malformed or too long must lead to no prompt or an
 * empty result, not to an exception.
 */
using Boltwork.Engine.Hosting;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class AppManagerTests
{
    /// <summary>A run whose build is version code 12 and whose remote configuration holds the two values.</summary>
    private static HeadlessHost Run(string? upgrade, string? distribution = null)
    {
        // The caller owns the returned host and disposes it. Initialization comes last, because
        // the getters ignore activated values until it has run.
        var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        VrinsoftSettings.Use(new VrinsoftSettings { AndroidVersionCode = 12 });
        if (upgrade != null) RemoteConfigStandin.Current.SetActivated(FirebaseRemoteConfig.app_upgrade_config, upgrade);
        if (distribution != null) RemoteConfigStandin.Current.SetActivated(FirebaseRemoteConfig.app_distribution_config, distribution);
        FirebaseRemoteConfig.Initialization();
        return host;
    }

    /// <summary>
    /// The version code is written as a bare number and the iOS build number as text; a quoted
    /// version code does not read, as a case further down shows.
    /// </summary>
    private static string Target(int code, bool force) =>
        $$"""{"iOSBuildNumber": "40", "androidVersionCode": {{code}}, "version": "1.4.0", "downloadLink": "https://store.test/b", "isForce": {{(force ? "true" : "false")}}}""";

    /// <summary>
    /// Cuts the eight characters of "[VSLog] " and the trailing space, leaving the bare message in
    /// logged order.
    /// </summary>
    private static List<string> Lines(HeadlessHost host) => host.Log.Lines.Where(l => l.StartsWith("[VSLog] ", StringComparison.Ordinal)).Select(l => l[8..].TrimEnd()).ToList();

    [Theory]
    [InlineData(true, 3, 0)]
    [InlineData(false, 1, 2)]
    public void ANewerTargetAsksForThePromptEveryTimeWhenForcedElseOnce(bool force, int raised, int shownLines)
    {
        using var host = Run(Target(13, force));
        int prompts = 0;
        VrinEventHandler.OnShowAppUpgradeFlowEvent += () => prompts++;
        for (int i = 0; i < 3; i++) AppManager.ShowAppUpgradeFlow();
        Assert.Equal(raised, prompts);
        // An unforced prompt stores a key for version 13 on the first call, so calls two and three
        // log "this version has shown" and raise nothing. A forced one stores no key and prompts
        // all three times.
        Assert.Equal(!force, host.Preferences.HasKey("vrinsoft_version_13"));
        Assert.Equal(shownLines, Lines(host).Count(l => l == "this version has shown"));
        var info = AppManager.RequiredVersionInfo()!;
        Assert.Equal(("40", 13, "1.4.0", "https://store.test/b", force), (info.iOSBuildNumber, info.androidVersionCode, info.version, info.downloadLink, info.isForce));
    }

    [Theory]
    [InlineData(12, "update not need")]
    [InlineData(9, "update not need")]
    public void ATargetNotNewerThanThisBuildNeedsNoUpdate(int code, string line)
    {
        using var host = Run(Target(code, false));
        int prompts = 0;
        VrinEventHandler.OnShowAppUpgradeFlowEvent += () => prompts++;
        AppManager.ShowAppUpgradeFlow();
        Assert.Equal(0, prompts);
        // Code 12 equals this build's own, so the target must be strictly greater before a prompt
        // is raised.
        Assert.Equal(line, Lines(host)[^1]);
        Assert.Equal(12, AppManager.GetVersionCode());
    }

    [Theory]
    [InlineData(null, "serverVersion config null", false)]
    [InlineData("null", "versionInfo null", false)]
    [InlineData("not json", "versionInfo null", true)]
    [InlineData("[1, 2]", "versionInfo null", true)]
    [InlineData("{\"androidVersionCode\": \"13\"}", "versionInfo null", true)]
    [InlineData("{\"androidVersionCode\": 1e99}", "versionInfo null", true)]
    public void AnEmptyOrUnreadableTargetAsksForNothing(string? upgrade, string line, bool logged)
    {
        using var host = Run(upgrade);
        int prompts = 0;
        VrinEventHandler.OnShowAppUpgradeFlowEvent += () => prompts++;
        AppManager.ShowAppUpgradeFlow();
        Assert.Equal(0, prompts);
        Assert.Equal(line, Lines(host)[^1]);
        // A missing config and the JSON text null are quiet cases. Malformed text, an array, a
        // quoted "13" and 1e99, which no int can hold, are reported as unreadable.
        Assert.Equal(logged, host.Log.Contains("\"app_upgrade_config\" does not read"));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("""[{"bundleId": "com.maker.a", "appName": "A", "iconLink": "i", "downloadLink": "d"}, null, {"appName": "B"}]""", 2)]
    [InlineData("""{"bundleId": "x"}""", 0)]
    [InlineData("[", 0)]
    public void TheOtherAppsAreReadOrNone(string? distribution, int count)
    {
        using var host = Run(null, distribution);
        var apps = AppManager.GetDistributionAppInfos();
        // The null entry is dropped, so three elements give two apps. An object where the list
        // should be, or broken JSON, gives an empty list, not null.
        Assert.Equal(count, apps.Count);
        // The second app has no bundleId in its text, and the missing property reads as empty text
        // instead of null.
        if (count > 0) Assert.Equal(("com.maker.a", "A", "i", "d", "B", ""), (apps[0].bundleId, apps[0].appName, apps[0].iconLink, apps[0].downloadLink, apps[1].appName, apps[1].bundleId));
    }

    [Fact]
    public void AnOversizedTargetIsNotRead()
    {
        // Well-formed JSON, so the null result comes from its length of over 70,000 characters and
        // not from a parse failure.
        using var host = Run("{\"version\": \"" + new string('9', 70_000) + "\"}");
        Assert.Null(AppManager.RequiredVersionInfo());
        Assert.True(host.Log.Contains("characters long; not read"));
    }
}
