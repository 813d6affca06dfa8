using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Sdk.Tests;

public class DeviceAndEncodingTests
{
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("é", "D1457B72C3FB323A2671125AEF3EAB5D")] // counts as "?"
    [InlineData("?", "D1457B72C3FB323A2671125AEF3EAB5D")]
    public void Md5IsUpperCaseHexOfTheAsciiBytes(string input, string digest)
        => Assert.Equal(digest, StatusManager.Md5(input));

    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("-x", "-x")]
    [InlineData("de", "de")]
    public void TheLanguageCodeIsTheTextBeforeTheFirstHyphen(string? full, string code)
        => Assert.Equal(code, StatusManager.ExtractLanguageCode(full));

    [Theory]
    [InlineData("iOS 14.2", true)]
    [InlineData("iPhone OS 9.3.5", true)]
    [InlineData("iOS 15.0", false)]
    [InlineData("17", false)]
    [InlineData("Android 14", false)]
    [InlineData(null, false)]
    public void BelowVersion15NeedsANumberBeforeTheFirstDot(string? os, bool below)
        => Assert.Equal(below, StatusManager.IsBelowIOS15(os));

    [Fact]
    public void MillisecondsFollowTheEngineClock()
    {
        using var host = new HeadlessHost(localNow: new DateTime(1970, 1, 1, 0, 0, 1));
        Assert.Equal(1000, StatusManager.CurrentTimeMillis());
        host.StepSeconds(0.5, 0.25f);
        Assert.Equal(1500, StatusManager.CurrentTimeMillis());
    }
}
