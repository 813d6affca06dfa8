/*
 * Checks PrivacyManager's web pages and its consent dialog, along with the language and country
 * that StatusManager reports. Tests that need no frames enter an EngineContext for their length,
 * while the dialog tests use a HeadlessHost because their callbacks may have to cross threads.
 * Nothing real is opened: WebViewStandin notes the page asked for, AddressOpener.Recorder the
 * address handed to the system, and StandinJournal the call over the phone bridge. A page can thus
 * be asked for and still not be opened, and the tests keep those two apart.
 */
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class PrivacyManagerTests
{
    /// <summary>
    /// One request leaves traces in three places. The system opener gets the addresses from
    /// PrivacyManager.Pages, the bridge call those from PrivacyManager's own properties. For the
    /// latter, the journal line is cut from just after "args": (7 characters) to the "known" field,
    /// leaving the bare argument list.
    /// </summary>
    [Fact]
    public void EachPageAskedForIsRecordedInOrderLoggedAndOpened()
    {
        // Here _ is a real variable, not a discard: it holds the entered context until the test
        // ends.
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        PrivacyManager.ShowTermsOfServiceView();
        PrivacyManager.ShowPrivacyPolicyView();
        Assert.Equal([WebPage.TermsOfService, WebPage.PrivacyPolicy], WebViewStandin.Current.Opened);
        Assert.True(log.Contains("Web view: privacy policy asked for"));
        Assert.Equal(
            [PrivacyManager.Pages.TermsOfServiceUrl, PrivacyManager.Pages.PrivacyPolicyUrl],
            AddressOpener.Recorder!.Opened.Select(u => u.OriginalString));
        // Both go through the utility class, the flag telling the policy from the terms.
        Assert.Equal(
            [$"[\"{PrivacyManager.TermsOfServiceUrl}\",false]", $"[\"{PrivacyManager.PrivacyPolicyUrl}\",true]"],
            StandinJournal.Current.Lines(PhoneBridge.Stream).Where(l => l.Contains("\"openWebView\"")).Select(l => l[(l.IndexOf("\"args\":", StringComparison.Ordinal) + 7)..l.IndexOf(",\"known\"", StringComparison.Ordinal)]));
    }

    [Fact]
    public void TheAddressesAreTheSettingsOfTheApp()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        // Replaced after the context is entered and before the first read, so both properties must
        // take their value from these settings.
        VrinsoftSettings.Use(new VrinsoftSettings { PrivacyPolicyUrl = "https://maker.test/p", TermsOfServiceUrl = "https://maker.test/t" });
        Assert.Equal(("https://maker.test/p", "https://maker.test/t"), (PrivacyManager.PrivacyPolicyUrl, PrivacyManager.TermsOfServiceUrl));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EitherButtonOfTheUtilityDialogContinuesOnTheMainThread(bool positive)
    {
        using var host = new HeadlessHost();
        VrinLogger.SetVerboseLogging(true);
        Vrinsoft.StatusManager.SessionStart();
        // Makes the bridge answer from a worker thread; otherwise the callback could run on the
        // main thread by itself and the check would prove nothing.
        ServicesLayer.Current.BridgeCallbacksOnWorker = true;
        // The test's own thread steps the host and therefore counts as the main thread.
        int main = Environment.CurrentManagedThreadId;
        var continued = new List<int>();
        PrivacyManager.ShowPrivacyDialog("Boltwork", PrivacyManager.TermsOfServiceUrl, PrivacyManager.PrivacyPolicyUrl, () => continued.Add(Environment.CurrentManagedThreadId));
        Assert.Contains("[VSLog] ShowPrivacyDialog ", host.Log.Lines);
        var dialog = Assert.Single(StandinDialog.Open);
        dialog.Press(positive);
        // The answer has to travel from the worker to the main thread, which needs frames to run
        // there.
        host.StepWorkFrames(3);
        // One entry equal to main shows both that the action ran once and that it ran on the right
        // thread.
        Assert.Equal([main], continued);
    }

    [Fact]
    public void OnlyTheTwoButtonNamesContinue()
    {
        using var host = new HeadlessHost();
        int continued = 0;
        PrivacyManager.ShowPrivacyDialog("Boltwork", "t", "p", () => continued++);
        // The listener is called directly, without the dialog. An unknown name, a button name with
        // an extra argument and a null must each be ignored without using up the waiting action.
        IBridgeListener proxy = PrivacyManager.DialogCallback;
        proxy.OnCallback("OnDismissed", []);
        proxy.OnCallback(DialogCallbackProxy.PositiveButton, ["extra"]);
        PrivacyManager.HandleDialogCallback(null);
        Assert.Equal(0, continued);
        // No frame is stepped before the count is read: called on the main thread, the listener
        // continues inside the call.
        proxy.OnCallback(DialogCallbackProxy.NegativeButton, []);
        Assert.Equal(1, continued);
    }

    /// <summary>
    /// Plain http is refused along with script, file and mail addresses and an empty text; only
    /// https pages are opened.
    /// </summary>
    [Theory]
    [InlineData("http://www.boltwork.example/terms")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:help@boltwork.example")]
    [InlineData("")]
    public void APageAddressThatIsNoHttpsPageIsLoggedAndNotOpened(string address)
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        PrivacyManager.Pages.TermsOfServiceUrl = address;
        PrivacyManager.ShowTermsOfServiceView();
        // The request is recorded even though its address is refused, so this list alone doesn't
        // prove that a page was opened.
        Assert.Equal([WebPage.TermsOfService], WebViewStandin.Current.Opened);
        Assert.Empty(AddressOpener.Recorder!.Opened);
        Assert.True(log.Contains("is not an https page; nothing is opened"));
    }

    [Fact]
    public void TheSystemLanguageIsTheCultureUnlessTheCommandLineSaysOtherwise()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Assert.Equal(System.Globalization.CultureInfo.CurrentUICulture.Name, Vrinsoft.StatusManager.SystemLanguage);
        SystemLocale.Current.OverrideLanguageCode("ms-MY");
        Assert.Equal("ms-MY", Vrinsoft.StatusManager.SystemLanguage);
    }

    /// <summary>
    /// The region is not simply the second part, as zh-Hant-TW shows. A locale without a region,
    /// such as de, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "BR")]
    [InlineData("en-US", "US")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("de", "")]
    public void TheCountryIsTheRegionOfTheDevicesLocale(string locale, string country)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        SystemLocale.Current.OverrideLanguageCode(locale);
        Assert.Equal(country, Vrinsoft.StatusManager.GetCountry());
        // The line is expected exactly when the country is empty, so a successful lookup must not
        // write it.
        Assert.Equal(country.Length == 0, log.Contains("Country: no country"));
    }

    [Fact]
    public void AFailedCountryLookupIsLoggedOncePerRun()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        SystemLocale.Current.OverrideLanguageCode("xx-QQQ");
        Assert.Equal("", Vrinsoft.StatusManager.GetCountry());
        // The repeated lookup still answers with an empty text, but must not add a second line to
        // the log.
        Assert.Equal("", Vrinsoft.StatusManager.GetCountry());
        Assert.Single(log.Lines, l => l.Contains("Country: no country"));
    }
}
