/*
 * Checks EncryptTools, which scrambles content file names and enciphers file bytes, and
 * CipherSettings, which finds and validates the keys that both depend on. Tests that compare
 * scrambled or enciphered literals open a ContentFixture first, because those literals hold only
 * under fixed test keys, and one test swaps the key midway through UseSettings. The settings tests
 * go from parsing a text, through choosing between two files, to the shipped file, which is read
 * with only a headless host. Failures are expected as null, false or a log line, not as
 * exceptions.
 */
using System.Text;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Content;

public class EncryptToolsTests
{
    public static TheoryData<string, string> ScrambledNames => new()
    {
        // plain name, its stored name under the test name key (worked out apart from this code)
        { "version_manifest.txt", "BxIXAR0WGzYCEQ8aAgMUHEQfFA4" },   // 20 bytes: 3k + 2, one "=" dropped
        { "levelconfig_3", "HRITFxgaGgcJGQYsVw" },                  // 13 bytes: 3k + 1, "==" dropped
        { "Château_2", "Mh-m0AAcFBwwQg" },                          // 10 bytes (é is two): "-" in place of "+"
    };

    [Theory]
    [MemberData(nameof(ScrambledNames))]
    public void ANameIsStoredUnderItsScrambledForm(string plain, string stored)
    {
        // The variable is not read, but the stored names hold only under one name key, so the test
        // has to run inside a content fixture.
        using var content = new ContentFixture();
        Assert.Equal(stored, EncryptTools.EncryptText(plain));
        Assert.Equal(plain, EncryptTools.DecryptText(stored));
    }

    [Fact]
    public void ScrambledNamesAreUrlSafeWithoutPaddingForEveryLength()
    {
        using var content = new ContentFixture();
        // The names cover every remainder of the byte count by three, and characters of several
        // bytes: "模型_1" is 3 + 3 + 1 + 1 = 8 bytes and must give (32 + 2) / 3 = 11 characters.
        foreach (var name in new[] { "", "a", "ab", "abc", "model_manifest_12.txt", "preview_group_3_7", "模型_1", "robot🤖_2" })
        {
            var stored = EncryptTools.EncryptText(name);
            int bytes = Encoding.UTF8.GetByteCount(name);
            Assert.Equal((4 * bytes + 2) / 3, stored.Length); // ceil(4n / 3)
            Assert.All(stored, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', $"'{c}' in {stored}"));
            // The empty name is left out because decoding an empty string takes a path of its own
            // that logs an error.
            if (name.Length > 0) Assert.Equal(name, EncryptTools.DecryptText(stored));
        }
    }

    [Fact]
    public void AnEmptyScrambledNameIsLoggedAndGivenBackAndAMalformedOneGivesNone()
    {
        using var content = new ContentFixture();
        Assert.Equal("", EncryptTools.DecryptText(""));
        // Whole log entries are compared here, so the trailing space belongs to the expected text.
        Assert.Contains("ph:cs DecryptText [input] IsNullOrEmpty ", content.Host.Log.Of(LogLevel.Error));
        // The asterisk is outside the base64 alphabet, so decoding fails and the answer is null.
        Assert.Null(EncryptTools.DecryptText("not*base64"));
    }

    [Fact]
    public void FilesDecipherUnderTheirKeyOnly()
    {
        using var content = new ContentFixture();
        var stored = EncryptTools.EncryptBytes("level tables"u8.ToArray());
        // Twelve bytes of text and four of padding make one block of 16, which base64 writes as 24
        // characters.
        Assert.Equal("NMel+fvl+9t2c/Or70jHrQ==", Convert.ToBase64String(stored)); // worked out apart from this code
        Assert.Equal("level tables"u8.ToArray(), EncryptTools.DecryptBytes(stored));

        // A plain size of whole blocks gains a whole block of padding.
        Assert.Equal(32, EncryptTools.EncryptBytes(new byte[16]).Length);
        // Even an empty input gains a padding block, so an empty stored array cannot be a cipher
        // result and is answered with null below.
        Assert.Equal(16, EncryptTools.EncryptBytes([]).Length);

        Assert.Null(EncryptTools.DecryptBytes(stored[..15]));          // not whole blocks
        Assert.Null(EncryptTools.DecryptBytes(null));
        Assert.Null(EncryptTools.DecryptBytes([]));
        // A copy is damaged because the wrong-key check at the end still needs the intact stored
        // bytes.
        var badPadding = (byte[])stored.Clone();
        badPadding[^1] ^= 0x5A;
        Assert.Null(EncryptTools.DecryptBytes(badPadding));
        // The IV and the name key keep their test values, so only the changed key can account for
        // a different result.
        EncryptTools.UseSettings(ContentFixture.Settings("ZYXWVUTSRQPONMLKJIHGFEDCBAzyxwvu", ContentFixture.TestIv, ContentFixture.TestNameKey));
        Assert.NotEqual("level tables"u8.ToArray(), EncryptTools.DecryptBytes(stored)); // none, or (rarely) garbage that passed the padding check
    }

    [Fact]
    public void TheDigestIsTheBase64OfTheMd5OfTheStoredBytes()
    {
        Assert.Equal("1B2M2Y8AsgTpgAmY7PhCfg==", EncryptTools.GetMD5Hash([]));
        Assert.Equal("XrY7u+Ae7tCTyyK7j1rNww==", EncryptTools.GetMD5Hash("hello world"u8));
    }

    /// <summary>
    /// Bad text values carry the marker LEAK so that the error can be searched for it. The rows
    /// separate the rules: the 32-character key fails on its digits, the 12-character IV on its
    /// length and the 25-character name key on its capitals, while a numeric IV counts as missing.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        // the settings file, the setting its message must name
        { """{"IV": "ghijklmnopqrstuv", "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}""", "ENCRYPTION_KEY is missing" },
        { """{"ENCRYPTION_KEY": "LEAKLEAKLEAKLEAKLEAKLEAKLEAKLE12", "IV": "ghijklmnopqrstuv", "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}""", "ENCRYPTION_KEY must be 32 ASCII letters" },
        { """{"ENCRYPTION_KEY": "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef", "IV": "LEAKLEAKLEAK", "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}""", "IV must be 16 ASCII letters" },
        { """{"ENCRYPTION_KEY": "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef", "IV": "ghijklmnopqrstuv", "TEXT_SECRET_KEY": "LEAKEDuiopasdfghjklzxcvbn"}""", "TEXT_SECRET_KEY must be 25 lower-case ASCII letters" },
        { """{"ENCRYPTION_KEY": "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef", "IV": 12, "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}""", "IV is missing" },
        { """{"ENCRYPTION_KEY": "LEAK""", "not valid JSON" },
        { """["LEAK"]""", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void SettingsNotOfTheirFormsAreRefusedNamingTheSettingNeverTheValue(string json, string message)
    {
        Assert.False(CipherSettings.TryParse(json, "ContentCipher.json", out var settings, out var error));
        Assert.Null(settings);
        Assert.Contains(message, error);
        Assert.DoesNotContain("LEAK", error);
    }

    [Fact]
    public void TheDataFoldersSettingsWinOverTheShippedOnesAndBadOnesStopTheCipher()
    {
        using var content = new ContentFixture();
        var shipped = content.Write(Path.Combine(content.Assets, "Settings", "ContentCipher.json"),
            Encoding.UTF8.GetBytes("""{"ENCRYPTION_KEY": "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef", "IV": "ghijklmnopqrstuv", "TEXT_SECRET_KEY": "qwertyuiopasdfghjklzxcvbn"}"""));
        // Asked before the data folder has a file of its own; the same call answers differently
        // after the next write.
        Assert.Equal(shipped, CipherSettings.DefaultPath());
        var own = content.Write(Path.Combine(content.Data, "ContentCipher.json"), Encoding.UTF8.GetBytes("""{"ENCRYPTION_KEY": "short"}"""));
        // The data folder's file is chosen because it exists, whatever it holds, so a bad one
        // gives an error and no fallback to the shipped keys.
        Assert.Equal(own, CipherSettings.DefaultPath());
        Assert.False(CipherSettings.TryLoad(own, out _, out var error));
        Assert.Contains(own, error);
        Assert.Contains("ENCRYPTION_KEY must be 32 ASCII letters", error);
    }

    [Fact]
    public void TheShippedSettingsReadAndAreMarkedAsDevelopmentValues()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Assert.True(EncryptTools.CheckSettings(out var error), error);
        var text = File.ReadAllText(CipherSettings.DefaultPath());
        Assert.Contains("Development values", text);
        Assert.Equal("version_manifest.txt", EncryptTools.DecryptText(EncryptTools.EncryptText("version_manifest.txt")));
    }
}
