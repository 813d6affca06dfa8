using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>One push message: sender, recipient and its data.</summary>
public sealed record PushMessage(string From, string To, IReadOnlyDictionary<string, string> Data);

/// <summary>
/// The push-messaging service. A token is made once per install and kept; it is handed over
/// about 1 s after the listeners register (push.secondToken adds another a little later, for the
/// one-token rule). Messages come from an inbox file in the data folder (push.inboxFile, one JSON
/// object a line: {"from", "to", "data": {…}}), taken whole when the game polls it, or from
/// `dev services push`. Topics subscribe and unsubscribe later. One per run.
/// </summary>
public sealed class PushStandin : ServiceStandin
{
    public const string Service = "push";
    public const long MaxInboxBytes = 256 * 1024;
    public const int MaxMessages = 100;

    private Action<string>? m_OnToken;
    private Action<PushMessage>? m_OnMessage;

    public PushStandin() : base(Service) { }

    public static PushStandin Current => EngineContext.Current.GetService<PushStandin>();

    /// <summary>This install's token (made on first need and kept).</summary>
    public string Token => StandinState.GetOrMake(Service, "token", () => StandinState.NewId("push-token"));

    public string? InboxPath => StandinFiles.PathIn(ServicesLayer.Current.DataFolder, Settings.Text("inboxFile", "push-inbox.jsonl"), "push-inbox.jsonl", "push.inboxFile");

    /// <summary>Registers the listeners; the token follows later, and messages as they arrive.</summary>
    public void RegisterListeners(Action<string> onToken, Action<PushMessage> onMessage)
    {
        m_OnToken = onToken ?? throw new ArgumentNullException(nameof(onToken));
        m_OnMessage = onMessage ?? throw new ArgumentNullException(nameof(onMessage));
        Record("registerListeners");
        Respond("token", outcome =>
        {
            if (!outcome.Succeeds) return;
            Hand(Token);
            if (Settings.Flag("secondToken", false))
                ServicesLayer.Current.Deliver(0.5f, () => Hand(StandinState.NewId("push-token")), "second push token");
        });
        ServicesLayer.Current.AddPoller(Service, PollInbox);
    }

    /// <summary>Delivers a message now, as the service would (dev commands, tests).</summary>
    public void Receive(PushMessage message)
    {
        Record("message", ("from", message.From), ("to", message.To), ("data", message.Data.ToDictionary(p => p.Key, p => p.Value)));
        var listener = m_OnMessage;
        if (listener != null) ServicesLayer.Current.Deliver(0, () => Call("message", listener, message), "push message");
    }

    public void Subscribe(string topic, Action<bool> done) => Topic("subscribe", topic, done);

    public void Unsubscribe(string topic, Action<bool> done) => Topic("unsubscribe", topic, done);

    /// <summary>Takes the inbox (moves it aside, reads it, deletes it) and delivers its messages in order.</summary>
    internal void PollInbox()
    {
        var path = InboxPath;
        if (path == null || !File.Exists(path)) return;
        string taken = path + ".taken";
        try
        {
            File.Move(path, taken, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // a writer holds it; the next poll takes it
        }
        bool read = StandinFiles.TryReadText(taken, MaxInboxBytes, out var text, out var reason);
        try { File.Delete(taken); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Stand-in push: {taken} not removed ({e.Message})"); }
        if (!read)
        {
            Log.Warning($"Stand-in push: the inbox {path} cannot be used ({reason}); its messages are dropped");
            return;
        }
        foreach (var message in ParseInbox(text).Take(MaxMessages)) Receive(message);
    }

    /// <summary>The messages of inbox text, one JSON object a line; a line that does not read is skipped with a log line.</summary>
    public static IEnumerable<PushMessage> ParseInbox(string text)
    {
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!StandinFiles.TryParseObject(line, out var root, out var reason))
            {
                Log.Warning($"Stand-in push: inbox line {number} skipped ({reason})");
                continue;
            }
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var map) && map.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in map.EnumerateObject())
                    data[entry.Name] = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() ?? "" : entry.Value.GetRawText();
            }
            yield return new PushMessage(Text(root, "from"), Text(root, "to"), data);
        }
    }

    private static string Text(JsonElement root, string name)
        => root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private void Hand(string token)
    {
        Record("tokenHanded", ("token", token));
        var listener = m_OnToken;
        if (listener != null) Call("token", listener, token);
    }

    private void Topic(string operation, string topic, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Respond(operation, outcome => Call(operation, done, outcome.Succeeds), ("topic", topic));
    }
}
