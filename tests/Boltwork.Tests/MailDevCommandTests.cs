/*
 * Runs `dev mail` through the dev console with a string writer for its output, then checks the
 * exit code and a fragment of the text: known kinds end with 0, while a missing kind, an unknown
 * one or an unexpected option ends with 2.
 */
using Boltwork.Dev;

namespace Boltwork.Tests;

public class MailDevCommandTests
{
    [Theory]
    [InlineData("mail feedback", 0, "mailto:feedback@boltwork.example?subject=%5BUSERFEED%5D%20Boltwork&body=%0A%0A")]
    [InlineData("mail translate", 0, "subject  \"[Translation] Boltwork Volunteer activity \"")]
    [InlineData("mail subscription", 0, "https://play.google.com/store/account/subscriptions")]
    [InlineData("mail", 2, "dev mail needs one of")]
    [InlineData("mail letter", 2, "dev mail needs one of")]
    [InlineData("mail feedback --to x", 2, "--to")]
    public void TheAddressIsPrintedNotOpened(string line, int code, string expected)
    {
        var output = new StringWriter();
        Assert.Equal(code, DevConsole.Run(line.Split(' '), output));
        Assert.Contains(expected, output.ToString());
    }
}
