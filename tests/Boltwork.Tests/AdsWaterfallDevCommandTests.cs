using Boltwork.Engine;

namespace Boltwork.Tests;

/// <summary>`dev ads waterfall`: the waterfall's passes against scripted fills, in a run of its own.</summary>
public sealed class AdsWaterfallDevCommandTests
{
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(1, out _));
        var output = new StringWriter { NewLine = "\n" };
        int code = Program.Run(["dev", "ads", "waterfall", .. args], output);
        return (code, output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ThePassesPrintTheirRequestsAnswersAndWinnersAndAShowStartsTheNextPass()
    {
        var (code, lines) = Run("--floors", "10,5,2", "--history", "0.004", "--ecpm", "3,7,12", "--shows", "1", "--seconds", "20");
        Assert.Equal(0, code);
        Assert.Equal("ladder     inter-10 (floor 10), inter-5 (floor 5), inter-2 (floor 2); base unit local-interstitial-unit", lines[0]);
        Assert.Equal("history    0.004 (the last 3 count; best eCPM 4)", lines[1]);
        // Without the times. Each pass starts at the first floor not above the history's best
        // eCPM and climbs; each unit answers 3, 7, 12 in turn, no fill under its floor. With three
        // winners cached the loader rests, the best is shown, and its close starts pass 4.
        var steps = lines.Skip(3).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"^\d+\.\d\d s\s+", "")).ToArray();
        Assert.Equal(
        [
            "pass 1",
            "request  1_0 inter-2_2",
            "filled 0.003 (eCPM 3), 1 ready",
            "request  1_1 inter-5_5",
            "no fill: No Fill",
            "winner   inter-2_2 0.003 (eCPM 3) of 1 fill",
            "pass 2",
            "request  1_0 inter-2_2",
            "filled 0.007 (eCPM 7), 2 ready",
            "request  1_1 inter-10_10",
            "no fill: No Fill",
            "winner   inter-2_2 0.007 (eCPM 7) of 1 fill",
            "pass 3",
            "request  1_0 inter-5_5",
            "filled 0.007 (eCPM 7), 3 ready",
            "request  1_1 inter-10_10",
            "no fill: No Fill",
            "winner   inter-5_5 0.007 (eCPM 7) of 1 fill",
            "show     inter-2 0.007 (eCPM 7) (best of 3 ready)",
            "closed",
            "pass 4",
            "request  1_0 inter-5_5",
            "filled 0.012 (eCPM 12), 3 ready",
            "request  1_1 inter-10_10",
            "filled 0.012 (eCPM 12), 4 ready",
            "winner   inter-5_5 0.012 (eCPM 12) of 2 fills",
        ], steps[..^1]);
        Assert.StartsWith("after 20.0 s: ", lines[^1]);
    }

    [Theory]
    [InlineData("--floors", "10,x")]
    [InlineData("--floors", "-1")]
    [InlineData("--history", "NaN")]
    [InlineData("--fill", "2")]
    [InlineData("extra", "")]
    public void BadValuesAreRefused(string option, string value)
    {
        var (code, lines) = Run(value.Length == 0 ? [option] : [option, value]);
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.Contains("dev ads", StringComparison.Ordinal));
    }
}
