/*
 * Checks that the lang command picks its language from the device's language code and prints the
 * text of a key in it, and that it refuses words that are no keys.
 */
using Boltwork.Dev;
using Boltwork.Engine;
using Boltwork.Engine.Platform;

namespace Boltwork.Tests;

public class LangCommandTests
{
    [Theory]
    [InlineData("de", "playing in   German", "Einstellungen")]
    [InlineData("ko-KR", "playing in   Korean (table \"Korean\", font set 1: NotoSansCJKjp-Regular)", "설정")]
    [InlineData("zh-Hant-TW", "playing in   ChineseTraditional (table \"Traditional Chinese\", font set 2: NotoSansCJKtc-Regular)", "設定")]
    [InlineData("ms-MY", "playing in   Malay", "Tetapan")]
    public void TheDevicesLanguageChoosesTheTexts(string code, string chosen, string settings)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        // The override must be in place before the command runs, since the command takes its
        // language from it.
        SystemLocale.Current.OverrideLanguageCode(code);
        var output = new StringWriter();
        Assert.Equal(0, DevConsole.Run(["lang", "k_setting"], output));
        Assert.Contains(chosen, output.ToString());
        // The run of spaces is part of the expectation, so a change to the width of the key column
        // fails here.
        Assert.Contains($"k_setting                {settings}", output.ToString());
    }

    [Fact]
    public void AWordThatIsNoKeyIsSaid()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter();
        // Both unknown words must be reported in the one run, so the command may not stop at the
        // first.
        Assert.Equal(2, DevConsole.Run(["lang", "k_nothing", "5"], output));
        Assert.Contains("k_nothing: not a text key", output.ToString());
        Assert.Contains("5: not a text key", output.ToString());
    }
}
