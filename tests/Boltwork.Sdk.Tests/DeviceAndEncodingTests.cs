/*
 * Checks StatusManager's small text and time helpers on fixed inputs, then the feedback mail it
 * builds from the settings, the device and the locale. The mail tests never open a mail program:
 * they read the address from AddressOpener's recorder and take it apart. A headless host supplies
 * the clock, screen and log where a test needs them.
 */
using Boltwork.Engine.Hosting;
using Vrinsoft;

namespace Boltwork.Sdk.Tests;

public class DeviceAndEncodingTests
{
    /// <summary>
    /// A character outside ASCII is hashed as a question mark, so different texts can share a
    /// digest, as the last two rows do.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("é", "D1457B72C3FB323A2671125AEF3EAB5D")] // counts as "?"
    [InlineData("?", "D1457B72C3FB323A2671125AEF3EAB5D")]
    public void Md5IsUpperCaseHexOfTheAsciiBytes(string input, string digest)
        => Assert.Equal(digest, StatusManager.Md5(input));

    /// <summary>
    /// Null and empty fall back to "en". In "-x" nothing stands before the hyphen, so the whole
    /// text is returned instead of an empty code.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("-x", "-x")]
    [InlineData("de", "de")]
    public void TheLanguageCodeIsTheTextBeforeTheFirstHyphen(string? full, string code)
        => Assert.Equal(code, StatusManager.ExtractLanguageCode(full));

    /// <summary>
    /// "iPhone OS 9.3.5" gives 9, which is below 15. "Android 14" has no dot, so no number is read
    /// and the answer is false although 14 is smaller.
    /// </summary>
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
        // The clock starts one second after the start of 1970, hence 1000; two frames of 0.25 s
        // add the other 500.
        using var host = new HeadlessHost(localNow: new DateTime(1970, 1, 1, 0, 0, 1));
        Assert.Equal(1000, StatusManager.CurrentTimeMillis());
        host.StepSeconds(0.5, 0.25f);
        Assert.Equal(1500, StatusManager.CurrentTimeMillis());
    }
}

public class FeedbackMailTests
{
    [Fact]
    public void TheMailGoesToTheSettingsMailboxWithTheProductInItsSubjectAndTheDeviceInItsBody()
    {
        using var host = new HeadlessHost();
        Boltwork.Engine.Platform.SystemLocale.Current.OverrideLanguageCode("pt-BR");
        StatusManager.Feedback();
        var mail = Assert.Single(Boltwork.Engine.Platform.AddressOpener.Recorder!.Opened);
        Assert.Equal("mailto", mail.Scheme);
        var settings = VrinsoftSettings.Instance;
        Assert.StartsWith("mailto:" + settings.FeedbackEmail + "?subject=", mail.OriginalString);
        // Blanks must be written as %20, because mail programs show a plus sign in a mailto
        // address as it stands.
        Assert.DoesNotContain("+", mail.OriginalString, StringComparison.Ordinal);

        // Splitting at the ampersand works because subject and body are escaped, so one inside
        // their text would appear as %26.
        var query = mail.OriginalString[(mail.OriginalString.IndexOf('?') + 1)..].Split('&');
        Assert.Equal("subject=" + Uri.EscapeDataString("[USERFEED] " + settings.ProductName), query[0]);
        var body = Uri.UnescapeDataString(query[1]["body=".Length..]).Split('\n');
        // The first six lines are fixed by the settings and the locale: "pt-BR" gives both the
        // country and the language. Device and system differ between machines, so only their
        // labels are checked.
        Assert.Equal(["", "", "----------------------", "Version: " + settings.Version, "Country: BR", "Language: Portuguese"], body[..6]);
        Assert.StartsWith("Device: ", body[6]);
        Assert.StartsWith("OS: ", body[7]);
        Assert.Equal(["Screen: 1080 x 1920", "ID: " + ThinkingDataPlatform.DistinctId(), ""], body[8..]);
    }

    /// <summary>
    /// The last two rows begin with a proper mailbox but would carry further mail fields into the
    /// address, so they are refused like a missing one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a mailbox")]
    [InlineData("help@boltwork.example?cc=someone@else.example")]
    [InlineData("help@boltwork.example&body=hi")]
    public void WithoutAPlainMailboxNoMailOpensAndTheReasonIsLogged(string? mailbox)
    {
        using var host = new HeadlessHost();
        VrinsoftSettings.Use(new VrinsoftSettings { FeedbackEmail = mailbox, ProductName = "P" });
        StatusManager.Feedback();
        Assert.Empty(Boltwork.Engine.Platform.AddressOpener.Recorder!.Opened);
        Assert.True(host.Log.Contains("no plain feedback mailbox"));
    }
}
