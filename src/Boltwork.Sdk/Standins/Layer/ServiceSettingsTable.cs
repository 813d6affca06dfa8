/*
 * Holds one fixed table of rows and answers lookups over it by section and key. ServicesSettings
 * asks it, each time it applies settings, which sections and keys are declared, and only logs
 * those that are not. ServiceStandin reads a rule row's default for the delay used when neither
 * code nor file gives one. DefaultFileText turns the flat rows back into nested JSON, so row order
 * is also the order of the text. The table is built once when the class is first used; the lookups
 * scan it anew on each call and keep no state.
 */
namespace Vrinsoft.Standins;

/// <summary>One setting of the stand-in services: its section, key, default (as JSON) and meaning.</summary>
public sealed record ServiceSetting(string Section, string Key, string Default, string Help);

/// <summary>
/// Every setting of the stand-in services with its default: what `dev services status` prints,
/// what the shipped "services.json" holds, and what the settings file is checked against (an
/// unknown key is logged). A section's "rules" object holds one rule per operation: "delay"
/// (unscaled seconds), "failFirst", "failChance", "failReason", "neverAnswers".
/// </summary>
public static class ServiceSettingsTable
{
    /// <summary>
    /// The rows below spell this word out in their keys, while ServiceStandin.DefaultDelay and
    /// ServicesSettings build "rules.OP" from the constant. Changing the constant alone would make
    /// those lookups miss: default delays would drop to 0 and a file's rules would be logged as
    /// unknown.
    /// </summary>
    public const string RulesKey = "rules";

    /// <summary>
    /// Each default must be valid JSON, so a text carries its own quotes ("\"other\"") and a rule
    /// is an object. For example, "rules.fetch" of "remote" holds {"delay":0.3}, so
    /// DefaultDelay("fetch") there gives 0.3 seconds. Plain values are not looked up here by
    /// ServicesLayer: it passes its own fallbacks for pollSeconds (1) and seed (0), so a new
    /// default for those must be changed in both places. Keep section and key pairs unique:
    /// DefaultDelay takes the first match, DefaultFileText the last. AdDefaults.Rows() runs during
    /// this initialiser, when All is still null.
    /// </summary>
    public static readonly IReadOnlyList<ServiceSetting> All = new ServiceSetting[]
    {
        new("journal", "maxFileBytes", "1048576", "a record file moves aside to NAME.1.jsonl at this size (at least 4096)"),
        new("layer", "seed", "0", "seed of the layer's random draws (0: the run's own)"),
        new("layer", "pollSeconds", "1", "how often a running game looks at the settings, values and inbox files"),

        new("device", "reachability", "null", "the network: null the machine's own, 0 none, 1 carrier data, 2 local network (also: dev services net 0|1|2)"),
        new("device", "model", "\"Desktop\"", "the device text"),
        new("device", "os", "\"\"", "the operating-system text (empty: the machine's)"),
        new("device", "safeLeft", "0", "safe-area inset in pixels, left"),
        new("device", "safeTop", "0", "safe-area inset in pixels, top"),
        new("device", "safeRight", "0", "safe-area inset in pixels, right"),
        new("device", "safeBottom", "0", "safe-area inset in pixels, bottom"),
        new("device", "tablet", "false", "the device is a tablet (the banner's header bid asks 728 x 90 instead of 320 x 50)"),

        new("analytics", "dependencyStatus", "\"Available\"", "the dependency check's answer: Available, or Disabled, Invalid, Missing, Permission, UpdateRequired, Updating, Other (never ready)"),
        new("analytics", "rules.checkDependencies", "{\"delay\":0}", "the dependency check"),

        new("social", "appId", "\"local-social-app\"", "the social SDK's application id"),
        new("social", "deferredLink", "\"\"", "the deferred app link handed once a run (e.g. analysis://authority?campaign=c1&adset=s1)"),
        new("social", "rules.init", "{\"delay\":0.2}", "initialise (a failure leaves the SDK uninitialised)"),
        new("social", "rules.appLink", "{\"delay\":0.5}", "fetch the deferred app link"),

        new("applog", "abFile", "\"ab.json\"", "the local A/B file in the data folder: {\"key\": {\"value\": V, \"vid\": N}}"),
        new("applog", "idFirstZero", "false", "onIdLoaded first sends the device id \"0\", then onRemoteIdGet the real one"),
        new("applog", "rules.idLoaded", "{\"delay\":0.5}", "onIdLoaded after initialise"),
        new("applog", "rules.pull", "{\"delay\":0.5}", "an A/B pull, answered with onRemoteAbConfigGet"),

        new("remote", "valuesFile", "\"remote.json\"", "the served values in the data folder: {\"key\": value} (also: dev services remote set KEY VALUE)"),
        new("remote", "throttleSeconds", "3600", "how long a throttled fetch keeps fetches refused"),
        new("remote", "rules.setDefaults", "{\"delay\":0}", "the completion of set-defaults (the defaults apply at once)"),
        new("remote", "rules.fetch", "{\"delay\":0.3}", "a fetch; failReason error, invalid, throttled or pending"),
        new("remote", "rules.activate", "{\"delay\":0}", "an activation"),

        new("attribution", "campaign", "\"\"", "the campaign of the conversion data (empty: organic)"),
        new("attribution", "adset", "\"\"", "the ad set of the conversion data"),
        new("attribution", "adgroupId", "\"\"", "the ad group id of the conversion data"),
        new("attribution", "appOpenAttribution", "\"\"", "when set, this text comes as onAppOpenAttribution after the start"),
        new("attribution", "responseStatus", "200", "the status code of request and in-app responses"),
        new("attribution", "rules.request", "{\"delay\":0.3}", "the response to the start's request"),
        new("attribution", "rules.conversion", "{\"delay\":1}", "conversion data after the start; a failure calls onConversionDataFail"),
        new("attribution", "rules.appOpen", "{\"delay\":1.5}", "the app-open attribution; a failure calls onAppOpenAttributionFailure"),

        new("push", "secondToken", "false", "a second token follows the first (for the one-token rule)"),
        new("push", "inboxFile", "\"push-inbox.jsonl\"", "the inbox in the data folder, one message a line (also: dev services push)"),
        new("push", "rules.token", "{\"delay\":1}", "the token after the listeners register"),
        new("push", "rules.subscribe", "{\"delay\":0.2}", "a topic subscription"),
        new("push", "rules.unsubscribe", "{\"delay\":0.2}", "a topic unsubscription"),

        new("notifications", "grantedBefore", "true", "the permission was granted before: no question"),
        new("notifications", "answer", "\"granted\"", "the answer when asked: granted, denied, deniedDontAsk, or dialog (two buttons in the window)"),
        new("notifications", "pendingFrames", "3", "frames the last responded notification stays pending"),
        new("notifications", "bannerSeconds", "4", "how long an arrival's banner stays in the window"),
        new("notifications", "rules.permission", "{\"delay\":0}", "the answer to the permission question"),

        new("consent", "region", "\"other\"", "regulated or other"),
        new("consent", "answer", "\"consent\"", "the player's answer in the regulated region: consent, refuse, dialog (two buttons in the window), or dismiss (the form closes unanswered)"),
        new("consent", "rules.refresh", "{\"delay\":0}", "a refresh of the consent information"),
        new("consent", "rules.form", "{\"delay\":0}", "loading and showing the consent form"),
        new("consent", "rules.optionsForm", "{\"delay\":0}", "the privacy-options form"),

        new("links", "open", "\"desktop\"", "desktop: the window hands pages and mails to the system's programs; record: only recorded"),
    }.Concat(AdDefaults.Rows()).ToArray();

    /// <summary>The sections in table order.</summary>
    public static IEnumerable<string> Sections => All.Select(s => s.Section).Distinct();

    /// <summary>The keys a section knows (the rule operations as "rules.OP").</summary>
    public static IEnumerable<ServiceSetting> Of(string section) => All.Where(s => s.Section == section);

    /// <summary>The settings file with every default, as shipped under "assets/Standins/services.json".</summary>
    public static string DefaultFileText()
    {
        // A JsonObject keeps its properties in the order they were added, which is what carries
        // the table's order into the text.
        var root = new System.Text.Json.Nodes.JsonObject();
        // Distinct yields a section once, at its first row, and Of gathers its rows from the whole
        // table, so rows of one section that stand apart still end up in one object.
        foreach (var section in Sections)
        {
            // Both objects are made afresh for each section, because a JSON node can have only one
            // parent and attaching it a second time throws.
            var part = new System.Text.Json.Nodes.JsonObject();
            var rules = new System.Text.Json.Nodes.JsonObject();
            foreach (var setting in Of(section))
            {
                // The default "null" parses to a C# null, which the indexer stores as a JSON null,
                // so "reachability" still appears in the text. A default that is not valid JSON
                // throws here.
                var value = System.Text.Json.Nodes.JsonNode.Parse(setting.Default);
                // The slice skips "rules" and its dot, 6 characters: "rules.fetch" is stored as
                // "fetch" inside the rules object, while "valuesFile" goes straight into the
                // section.
                if (setting.Key.StartsWith(RulesKey + ".", StringComparison.Ordinal)) rules[setting.Key[(RulesKey.Length + 1)..]] = value;
                else part[setting.Key] = value;
            }
            // Added after the loop, so the rules come last in their section, and a section without
            // operations gets no empty "rules" object.
            if (rules.Count > 0) part[RulesKey] = rules;
            root[section] = part;
        }
        // Indented with a closing newline, the same form ServicesSettings.TrySetValue writes.
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Whether "rules.OP" of a section is declared.</summary>
    public static bool IsDeclared(string section, string key) => All.Any(s => s.Section == section && s.Key == key);
}
