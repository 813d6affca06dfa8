using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class PrivacyManagerTests
{
    [Fact]
    public void EachPageAskedForIsRecordedInOrderLoggedAndOpened()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        PrivacyManager.ShowTermsOfServiceView();
        PrivacyManager.ShowPrivacyPolicyView();
        Assert.Equal([WebPage.TermsOfService, WebPage.PrivacyPolicy], WebViewStandin.Current.Opened);
        Assert.True(log.Contains("Web view: privacy policy asked for"));
        Assert.Equal(
            [PrivacyManager.Pages.TermsOfServiceUrl, PrivacyManager.Pages.PrivacyPolicyUrl],
            AddressOpener.Recorder!.Opened.Select(u => u.OriginalString));
    }

    [Fact]
    public void TheSystemLanguageIsTheCultureUnlessTheCommandLineSaysOtherwise()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Assert.Equal(System.Globalization.CultureInfo.CurrentUICulture.Name, Vrinsoft.StatusManager.SystemLanguage);
        SystemLocale.Current.OverrideLanguageCode("ms-MY");
        Assert.Equal("ms-MY", Vrinsoft.StatusManager.SystemLanguage);
    }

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
        Assert.Equal(country.Length == 0, log.Contains("Country: no country"));
    }

    [Fact]
    public void AFailedCountryLookupIsLoggedOncePerRun()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        SystemLocale.Current.OverrideLanguageCode("xx-QQQ");
        Assert.Equal("", Vrinsoft.StatusManager.GetCountry());
        Assert.Equal("", Vrinsoft.StatusManager.GetCountry());
        Assert.Single(log.Lines, l => l.Contains("Country: no country"));
    }
}
