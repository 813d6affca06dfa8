/*
 * Checks how SystemLocale turns a language code into a SystemLanguage and how a code given from
 * outside replaces the current one. The first test maps codes directly through FromCode; the
 * second needs an entered EngineContext, because it works on SystemLocale.Current and reads the
 * log.
 */
using Boltwork.Engine.Platform;

namespace Boltwork.Engine.Tests.Platform;

public class SystemLocaleTests
{
    /// <summary>
    /// For Chinese a script outranks the region: zh-Hant-HK and zh-Hans-HK differ although both
    /// name HK. Without a script TW gives traditional, CN or no region simplified.
    /// </summary>
    [Theory]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("in-ID", SystemLanguage.Indonesian)]
    [InlineData("ms-MY", SystemLanguage.Unknown)]
    [InlineData("jv", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("de; rm -rf", SystemLanguage.Unknown)]
    public void CodesAreNamedAsTheDeviceWouldNameThem(string code, SystemLanguage expected)
        => Assert.Equal(expected, SystemLocale.FromCode(code));

    [Fact]
    public void TheCommandLineOverridesTheCultureAndABadCodeChangesNothing()
    {
        using var _ = EngineContext.Enter(EngineContext.ForTest(1, out var log));
        var locale = SystemLocale.Current;
        Assert.True(locale.OverrideLanguageCode("fr-CA"));
        Assert.Equal(("fr-CA", SystemLanguage.French), (locale.LanguageCode, locale.Language));
        Assert.False(locale.OverrideLanguageCode("../../etc"));
        Assert.Equal("fr-CA", locale.LanguageCode);
        Assert.True(log.Contains("Not a language code: \"../../etc\""));
    }
}
