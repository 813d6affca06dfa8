using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Content;

public class ServerManagerTests
{
    public static TheoryData<string, object?[], string> Lines => new()
    {
        // format, values, the line written
        { "Castle{1_3", [], "ServerLog-Tag: Castle{1_3" },                               // a name as the format is written as it is
        { "Url_{0}, Result_{1}", ["http://x/a", 3], "ServerLog-Tag: Url_http://x/a, Result_3" },
        { "DayNum: {0}, Ratio: {1}", [2, 1.5], "ServerLog-Tag: DayNum: 2, Ratio: 1.5" },  // invariant numbers
        { "Lost {0} and {1}", ["a"], "ServerLog-Tag: Lost {0} and {1} [a]" },             // does not fit: written raw with its values
        { "Odd {", [7], "ServerLog-Tag: Odd { [7]" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ALogLineIsItsTagAndItsMessageWhateverTheFormatHolds(string format, object?[] args, string line)
    {
        using var host = new HeadlessHost();
        ServerManager.ShowLog("Tag", format, args);
        Assert.Equal([line], host.Log.Lines);
    }
}
