using System.Text.Json;
using System.Text.Json.Nodes;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Startup;

/// <summary>
/// The game's analytics events as the main platform logged them, each with the game's own
/// parameters only: the common block the platform puts first (the game's common parameters,
/// then "network_state", "sdk_version" and maybe "user_idfv") is left out.
/// </summary>
internal static class GameEvents
{
    /// <summary>The logged events named <paramref name="name"/>, oldest first, as their own parameters.</summary>
    public static List<JsonElement> Of(string name)
        => AnalyticsServiceStandin.LoggedEvents().Where(e => e.Name == name).Select(e => Own(e.Params)).ToList();

    /// <summary>The parameters after the common block (all of them for an event without one).</summary>
    public static JsonElement Own(JsonElement parameters)
    {
        var names = parameters.EnumerateObject().Select(p => p.Name).ToList();
        int end = names.IndexOf(FirebasePlatform.SdkVersion) + 1;
        if (end > 0 && end < names.Count && names[end] == FirebasePlatform.UserIdfv) end++;
        var own = new JsonObject();
        foreach (var property in parameters.EnumerateObject().Skip(end)) own[property.Name] = JsonNode.Parse(property.Value.GetRawText());
        return JsonDocument.Parse(own.ToJsonString()).RootElement;
    }
}
