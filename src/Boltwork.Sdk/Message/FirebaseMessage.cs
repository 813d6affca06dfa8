using System.Text.Json;
using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Vrinsoft.Standins;

namespace Vrinsoft;

/// <summary>
/// Push messaging (<see cref="PushStandin"/> on the desktop), started once by the main analytics
/// platform when its service is ready. Each registration token goes to attribution for uninstall
/// measurement (which takes one per process); messages are only logged, they do not reach the
/// game. Topics can be subscribed to and unsubscribed from. Tokens are logged by their first
/// characters only.
/// </summary>
public static class FirebaseMessage
{
    public const string TAG = "FirebaseMessage";

    /// <summary>The saved list of subscribed topics (a JSON list of texts). Nothing in the SDK writes it; <see cref="GetSubscribedTopics"/> only reads it.</summary>
    public const string SubscribedTopicsKey = "FCM_SubscribedTopics";

    /// <summary>A saved topic list longer than this is not read.</summary>
    public const int MaxTopicsChars = 64 * 1024;

    private sealed class State
    {
        public bool isInitialized;
    }

    private static State Current => EngineContext.Current.GetService<State>();

    public static bool IsInitialized() => Current.isInitialized;

    /// <summary>Registers the token and message listeners, then raises the hub's message-initialised event. Once a run.</summary>
    public static void Initialize()
    {
        var state = Current;
        if (state.isInitialized) return;
        VrinLogger.Log(TAG, "Initialize");
        PushStandin.Current.RegisterListeners(OnTokenReceived, OnMessageReceived);
        state.isInitialized = true;
        VrinEventHandler.MessageInitializedEvent();
    }

    /// <summary>A registration token: logged by its first characters and handed to attribution.</summary>
    public static void OnTokenReceived(string token)
    {
        VrinLogger.Log(TAG, "Received Registration Token: " + StandinJournal.Mask(token));
        AttributionManager.SendNotificationToken(token);
    }

    /// <summary>A message: its sender and recipient, then each data entry, in the map's order. Nothing else happens.</summary>
    public static void OnMessageReceived(PushMessage message)
    {
        if (message == null) return;
        if (!string.IsNullOrEmpty(message.From)) VrinLogger.Log(TAG, "from: " + message.From + " to: " + message.To);
        if (message.Data is not { Count: > 0 } data) return;
        VrinLogger.Log(TAG, "data:");
        foreach (var (key, value) in data) VrinLogger.Log(TAG, key + ": " + value);
    }

    /// <summary>Starts a subscription and returns at once; success is logged, a failure ends it quietly (nothing is retried).</summary>
    public static void SubscribeTopic(string topic)
    {
        if (!IsTopic(topic, "subscribe")) return;
        VrinLogger.Log(TAG, "Start Subscribed to: " + topic);
        PushStandin.Current.Subscribe(topic, succeeded =>
        {
            if (succeeded) VrinLogger.Log(TAG, "Subscribed to: " + topic + " successfully");
        });
    }

    /// <summary>Starts an unsubscription and returns at once; its result is logged on the main thread.</summary>
    public static void UnsubscribeTopic(string topic)
    {
        if (!IsTopic(topic, "unsubscribe")) return;
        // The service answers on the main thread.
        PushStandin.Current.Unsubscribe(topic, succeeded =>
            VrinLogger.Log(TAG, string.Format("Unsubscribe to: {0}, result: {1}", topic, succeeded ? "True" : "False")));
    }

    /// <summary>
    /// The topics of the saved list "FCM_SubscribedTopics"; an empty list, without a log line,
    /// when nothing is saved, and with an error line when the saved text is not a list of texts.
    /// </summary>
    public static List<string> GetSubscribedTopics()
    {
        var topics = new List<string>();
        var store = PreferencesStore.Current;
        if (!store.HasKey(SubscribedTopicsKey)) return topics;
        string text = store.GetString(SubscribedTopicsKey, "");
        try
        {
            if (text.Length > MaxTopicsChars) throw new FormatException($"the list is {text.Length} characters, over {MaxTopicsChars}");
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("not a JSON list");
            foreach (var item in document.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw new FormatException("an entry is not a text");
                topics.Add(item.GetString()!);
            }
            VrinLogger.Log(TAG, string.Format("All Subscribed topics: {0}", string.Join(", ", topics)));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            VrinLogger.LogError(TAG, "获取主题列表失败: " + e.Message);
            Log.Warning($"Push: the saved topic list \"{SubscribedTopicsKey}\" cannot be read ({e.Message}); no topics");
            topics.Clear();
        }
        return topics;
    }

    private static bool IsTopic(string? topic, string what)
    {
        if (!string.IsNullOrEmpty(topic)) return true;
        Log.Warning($"Push: {what} without a topic was ignored");
        return false;
    }
}
