/*
 * Checks how the SDK settings are loaded from JSON and kept for one run, how change callbacks are
 * called, and the SDK version text. Each test builds its own HeadlessHost, and those that need a
 * particular file then call UseSettingsFile before they first touch VrinsoftSettings. That order
 * matters because the first read decides what the rest of the run sees. The results are read from
 * the settings object and from the host's log, where a bad file or field leaves its trace.
 */
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Vrinsoft;

namespace Boltwork.Sdk.Tests;

public sealed class SdkSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives every test a
    /// folder of its own and Dispose deletes only that one.
    /// </summary>
    private readonly string m_Assets = Path.Combine(Path.GetTempPath(), "boltwork-sdk-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only when the test called UseSettingsFile; without the check, deleting
        // a missing directory would throw.
        if (Directory.Exists(m_Assets)) Directory.Delete(m_Assets, recursive: true);
    }

    /// <summary>Points the run's assets at a folder holding <paramref name="text"/> as the settings file (none: no file).</summary>
    private void UseSettingsFile(string? text)
    {
        var folder = Path.Combine(m_Assets, "Vrinsoft", "Resources");
        Directory.CreateDirectory(folder);
        if (text != null) File.WriteAllText(Path.Combine(folder, "VrinsoftSettings.json"), text);
        AssetFolder.Current.Use(m_Assets);
    }

    [Fact]
    public void TheShippedFileFillsEveryIdALaterServiceRefusesToStartWithout()
    {
        using var host = new HeadlessHost();
        var settings = VrinsoftSettings.NullableInstance;
        Assert.NotNull(settings);
        // NullableInstance is read first, so this shows that Instance hands back the object
        // already loaded and does not build a second one.
        Assert.Same(settings, VrinsoftSettings.Instance);
        foreach (var value in new[]
                 {
                     settings.AndroidInterstitialAdUnitId, settings.AndroidRewardedAdUnitId, settings.AndroidBannerAdUnitId,
                     settings.AppsFlyerDevKey, settings.AppLogAppID, settings.ThinkingAppID, settings.SERVER_URL,
                     settings.PrivacyPolicyUrl, settings.TermsOfServiceUrl, settings.FeedbackEmail, settings.ProductName, settings.PackageName,
                 })
            Assert.False(string.IsNullOrEmpty(value));
        Assert.Equal(VrinsoftSettings.BuildVersion, settings.Version);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("SDK settings", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFileGivesOneEmptyObjectForTheRunAndIsLookedForOnce()
    {
        using var host = new HeadlessHost();
        UseSettingsFile(null);
        Assert.Null(VrinsoftSettings.NullableInstance);
        // The order of the reads is the point: NullableInstance gives null while nothing has been
        // created, Instance then creates the empty object, and from there on NullableInstance
        // returns that same object.
        var empty = VrinsoftSettings.Instance;
        Assert.Same(empty, VrinsoftSettings.Instance);
        Assert.Same(empty, VrinsoftSettings.NullableInstance);
        Assert.Null(empty.AndroidRewardedAdUnitId);
        Assert.Null(empty.AppsFlyerDevKey);
        // Null ids print as empty text, so the labels and separators remain with nothing between
        // them.
        Assert.Equal("Vrinsoft Settings: IOSStoreURL: , IOSInterstitialAdUnitId: , ", empty.ToString());
        // A file that appears later in the run is not read: the run keeps what it started with.
        UseSettingsFile("{\"AndroidRewardedAdUnitId\": \"late\"}");
        Assert.Null(VrinsoftSettings.Instance.AndroidRewardedAdUnitId);
        // Several reads came before this, yet the log holds a single line about the missing file,
        // which shows the lookup is not repeated.
        Assert.Single(host.Log.Lines, l => l.Contains("no VrinsoftSettings.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[\"an\", \"array\"]", "does not hold a JSON object")]
    [InlineData("", "is not valid JSON")]
    public void AnUnreadableFileCountsAsMissing(string text, string logged)
    {
        using var host = new HeadlessHost();
        UseSettingsFile(text);
        Assert.Null(VrinsoftSettings.NullableInstance);
        Assert.NotNull(VrinsoftSettings.Instance);
        Assert.True(host.Log.Contains(logged));
    }

    [Fact]
    public void AnOversizedFileIsNotRead()
    {
        using var host = new HeadlessHost();
        // The x characters alone number MaxFileBytes, and the JSON around them adds 19 more bytes,
        // so the file is valid JSON that is over the limit only by its size.
        UseSettingsFile("{\"ProductName\": \"" + new string('x', (int)VrinsoftSettings.MaxFileBytes) + "\"}");
        Assert.Null(VrinsoftSettings.NullableInstance);
        Assert.True(host.Log.Contains("not read"));
    }

    [Fact]
    public void UnknownFieldsAreIgnoredAndWrongTypesReadEmptyEachWithOneLineNamingNoValue()
    {
        using var host = new HeadlessHost();
        // Each text value that must stay out of the log contains the word "secret", so one search
        // at the end covers a good field, a wrongly typed one and an unknown one.
        UseSettingsFile("""
            {
              "AndroidRewardedAdUnitId": "rewarded-secret",
              "AndroidBannerAdUnitId": 42,
              "AndroidThinkingAppID": {"nested": "thinking-secret"},
              "AndroidVersionCode": "7",
              "ApplicationVersion": "2.4.1",
              "SomethingNew": "new-secret",
              "AlsoNew": true
            }
            """);
        var settings = VrinsoftSettings.Instance;
        Assert.Equal("rewarded-secret", settings.AndroidRewardedAdUnitId);
        Assert.Null(settings.AndroidBannerAdUnitId);
        Assert.Null(settings.ThinkingAppID);
        // The number was given as the text "7", which is not converted: the field keeps 0.
        Assert.Equal(0, settings.AndroidVersionCode);
        Assert.Equal("2.4.1", settings.Version);
        // The names are listed in the order in which the file has them, all on one line.
        Assert.Single(host.Log.Lines, l => l.Contains("unknown fields ignored: SomethingNew, AlsoNew", StringComparison.Ordinal));
        Assert.Single(host.Log.Lines, l => l.Contains("wrong type read as empty: AndroidBannerAdUnitId, AndroidThinkingAppID, AndroidVersionCode", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangeCallbacksRunInOrderAndUnregisteringTakesTheFirstEqualOne()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        VrinsoftSettings.OnChangeCallback a = () => calls.Add("a");
        VrinsoftSettings.OnChangeCallback b = () => calls.Add("b");
        VrinsoftSettings.RegisterChangeEventCallback(a);
        VrinsoftSettings.RegisterChangeEventCallback(b);
        VrinsoftSettings.RegisterChangeEventCallback(a);
        VrinsoftSettings.SettingsChanged();
        VrinsoftSettings.UnregisterChangeEventCallback(a);
        VrinsoftSettings.SettingsChanged();
        // The first round gives a, b, a. Unregistering a removes the earliest of its two
        // registrations, leaving b, a for the second round.
        Assert.Equal(["a", "b", "a", "b", "a"], calls);
    }

    [Fact]
    public void TheSdkVersionTextIsExact() => Assert.Equal("2.3.0-full-beta1", StatusConst.SDKVersion);
}
