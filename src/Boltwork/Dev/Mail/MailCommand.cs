using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>
/// `dev mail feedback|translate|subscription`: the address the game would open for the feedback
/// mail, the translation volunteers' mail or the subscription page, without opening it, and
/// then the mail's subject and body as the mail program would show them.
/// </summary>
public sealed class MailCommand : IDevCommand
{
    public string Name => "mail";
    public string Summary => "the address the game would open for the feedback mail, the translation mail or the subscription page (not opened)";
    public CommandOptions Options { get; } = new("feedback|translate|subscription");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1 || args.Positionals[0] is not ("feedback" or "translate" or "subscription"))
            return args.Refuse(output, "dev mail needs one of: feedback, translate, subscription");
        string kind = args.Positionals[0];
        // A headless run: the address opener is its recorder, so nothing leaves the program.
        using var host = new HeadlessHost();
        switch (kind)
        {
            case "feedback": NativeUtil.SendEmail(); break;
            case "translate": NativeUtil.SendTranslateEmail(); break;
            default: NativeUtil.SubscriptionManage(); break;
        }
        var opened = AddressOpener.Recorder?.Opened;
        if (opened == null || opened.Count == 0)
        {
            foreach (var line in host.Log.Lines) output.WriteLine(line);
            output.WriteLine("nothing would be opened");
            return 1;
        }
        var address = opened[^1].AbsoluteUri;
        output.WriteLine(address);
        int query = address.IndexOf('?');
        if (!address.StartsWith("mailto:", StringComparison.Ordinal) || query < 0) return 0;
        output.WriteLine();
        output.WriteLine($"to       {Uri.UnescapeDataString(address[7..query])}");
        foreach (var part in address[(query + 1)..].Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq < 0) continue;
            string value = Uri.UnescapeDataString(part[(eq + 1)..].Replace('+', ' '));
            if (part[..eq] == "subject") output.WriteLine($"subject  \"{value}\"");
            else if (part[..eq] == "body") foreach (var line in value.Split('\n')) output.WriteLine($"| {line}");
        }
        return 0;
    }
}
