using Boltwork.Engine;
using Boltwork.Engine.Platform;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Sdk.Tests;

public class PrivacyManagerTests
{
    [Fact]
    public void EachPageAskedForIsRecordedInOrderAndLogged()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        PrivacyManager.ShowTermsOfServiceView();
        PrivacyManager.ShowPrivacyPolicyView();
        Assert.Equal([WebPage.TermsOfService, WebPage.PrivacyPolicy], WebViewStandin.Current.Opened);
        Assert.True(log.Contains("Web view: privacy policy asked for"));
    }

    [Fact]
    public void TheSystemLanguageIsTheCultureUnlessTheCommandLineSaysOtherwise()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        Assert.Equal(System.Globalization.CultureInfo.CurrentUICulture.Name, Vrinsoft.StatusManager.SystemLanguage);
        SystemLocale.Current.OverrideLanguageCode("ms-MY");
        Assert.Equal("ms-MY", Vrinsoft.StatusManager.SystemLanguage);
    }
}
