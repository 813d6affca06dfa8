using System.Text.Json;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>The answer the network drew for one load: a fill, a failure, or none ever, after its delay.</summary>
public sealed record AdLoadDraw(OutcomeKind Outcome, float Delay, AdFill? Fill, AdLoadError? Error);

/// <summary>The answer the network drew for one show: displayed (confirmed or never), or failed.</summary>
public sealed record AdDisplayDraw(OutcomeKind Outcome, float Delay, string Reason);

public sealed partial class AdNetworkStandin
{
    /// <summary>The code of a failed display.</summary>
    public const int DisplayFailedCode = -4205;

    /// <summary>The code of a show of an advert that is not loaded (unknown, destroyed, or already shown).</summary>
    public const int NotReadyCode = -24;

    /// <summary>The code of a show while another full-screen advert is on screen.</summary>
    public const int AlreadyShowingCode = -23;

    /// <summary>The code of a load asked before the mediation SDK has started.</summary>
    public const int NotInitializedCode = -5201;

    private readonly Dictionary<string, int> m_Turns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> m_LastCacheTime = new(StringComparer.Ordinal);
    private (string Text, Dictionary<string, double> Floors)? m_Ladder;

    /// <summary>
    /// Draws the answer to one load of <paramref name="unit"/> and records every value drawn:
    /// the script first (a queued answer fills without the chance draws), then the never-answers
    /// and fill chances, the eCPM against the floor, the network and whether it is cached.
    /// </summary>
    public AdLoadDraw DrawLoad(AdUnitKind kind, string unit, string via)
    {
        Seen(unit, kind);
        var profile = ProfileOf(kind, unit);
        string op = Script.HasNext("load:" + unit) ? "load:" + unit : "load";
        bool queued = Script.HasNext(op);
        var outcome = Script.Draw(op, Settings.Rule("load"), profile.LoadSeconds);
        float delay = outcome.Delay ?? profile.LoadSeconds;
        long latency = (long)Math.Round(delay * 1000.0);
        var fields = new List<(string, object?)> { ("via", via), ("format", kind.Label()), ("unit", unit), ("delay", delay) };
        if (queued) fields.Add(("scripted", outcome.Describe()));
        AdLoadDraw answer;
        if (outcome.Kind == OutcomeKind.Never) answer = new AdLoadDraw(OutcomeKind.Never, delay, null, null);
        else if (outcome.Kind == OutcomeKind.Fail) answer = NoFill(profile, outcome.Reason is "" or "error" ? profile.FailMessage : outcome.Reason, delay, latency);
        else if (!queued && Chance(profile.NeverAnswersChance, "neverDraw", fields)) answer = new AdLoadDraw(OutcomeKind.Never, delay, null, null);
        else if (!queued && !Chance(profile.Fill, "fillDraw", fields)) answer = NoFill(profile, profile.FailMessage, delay, latency);
        else
        {
            double ecpm = NextEcpm(profile);
            fields.Add(("ecpm", ecpm));
            double? floor = FloorOf(profile);
            if (floor != null) fields.Add(("floor", floor));
            if (floor is { } f && ecpm < f) answer = NoFill(profile, profile.FailMessage, delay, latency);
            else
            {
                bool cached = !Chance(profile.NotCachedChance, "notCachedDraw", fields);
                var fill = new AdFill(kind, unit, ecpm, PickNetwork(profile), profile.Waterfall, cached, NextCacheTime(unit), latency);
                answer = new AdLoadDraw(OutcomeKind.Answer, delay, fill, null);
            }
        }
        fields.Add(("outcome", answer.Outcome switch { OutcomeKind.Answer => "fill", OutcomeKind.Fail => "noFill", _ => "never" }));
        if (answer.Fill is { } filled) fields.AddRange([("revenue", filled.Revenue), ("network", filled.Network), ("isCached", filled.IsCached), ("cacheTime", filled.CacheTime)]);
        if (answer.Error is { } error) fields.AddRange([("code", error.Code), ("message", error.Message)]);
        Record("load", fields.ToArray());
        return answer;
    }

    /// <summary>
    /// Draws an advert shown without a load (a unit <see cref="AdUnitSettings.Preloaded"/>, or the
    /// first advert manager's): its eCPM and network only, cached, recorded as "impression".
    /// </summary>
    public AdFill DrawImpression(AdUnitKind kind, string unit, string via)
    {
        Seen(unit, kind);
        var profile = ProfileOf(kind, unit);
        var fill = new AdFill(kind, unit, NextEcpm(profile), PickNetwork(profile), profile.Waterfall, true, NextCacheTime(unit), 0);
        Record("impression", ("via", via), ("format", kind.Label()), ("unit", unit), ("ecpm", fill.Ecpm), ("revenue", fill.Revenue), ("network", fill.Network), ("cacheTime", fill.CacheTime));
        return fill;
    }

    /// <summary>Draws how a show of <paramref name="unit"/> goes: its displayed confirmation after its delay, never, or a failed display.</summary>
    public AdDisplayDraw DrawDisplay(AdUnitKind kind, string unit, string via)
    {
        var profile = ProfileOf(kind, unit);
        string op = Script.HasNext("display:" + unit) ? "display:" + unit : "display";
        bool queued = Script.HasNext(op);
        var outcome = Script.Draw(op, Settings.Rule("display"), profile.DisplayedSeconds);
        float delay = outcome.Delay ?? profile.DisplayedSeconds;
        var fields = new List<(string, object?)> { ("via", via), ("format", kind.Label()), ("unit", unit), ("delay", delay) };
        if (queued) fields.Add(("scripted", outcome.Describe()));
        var kindDrawn = outcome.Kind;
        string reason = outcome.Kind == OutcomeKind.Fail && outcome.Reason is not ("" or "error") ? outcome.Reason : "Ad display failed";
        if (kindDrawn == OutcomeKind.Answer && !queued && Chance(profile.DisplayFailChance, "displayFailDraw", fields)) kindDrawn = OutcomeKind.Fail;
        fields.Add(("outcome", kindDrawn switch { OutcomeKind.Answer => "displayed", OutcomeKind.Fail => "failed", _ => "neverConfirmed" }));
        Record("display", fields.ToArray());
        return new AdDisplayDraw(kindDrawn, delay, reason);
    }

    /// <summary>Draws the answer to one header-bidding request: a bid or none, after its delay.</summary>
    internal (bool Success, float Delay, bool Never, string Reason) DrawBid(string slot, string kind)
    {
        var show = ShowProfile();
        bool queued = Script.HasNext("bid");
        var outcome = Script.Draw("bid", Settings.Rule("bid"), show.BidSeconds);
        float delay = outcome.Delay ?? show.BidSeconds;
        var fields = new List<(string, object?)> { ("slot", slot), ("kind", kind), ("delay", delay) };
        bool success = outcome.Succeeds && (queued || Chance(show.BidSuccess, "bidDraw", fields));
        string reason = outcome.Kind == OutcomeKind.Fail && outcome.Reason is not ("" or "error") ? outcome.Reason : "No bid";
        fields.Add(("outcome", outcome.Kind == OutcomeKind.Never ? "never" : success ? "bid" : "noBid"));
        Record("bid", fields.ToArray());
        return (success, delay, outcome.Kind == OutcomeKind.Never, reason);
    }

    private static AdLoadDraw NoFill(AdUnitProfile profile, string message, float delay, long latency)
        => new(OutcomeKind.Fail, delay, null, new AdLoadError(profile.FailCode, message, profile.Waterfall, latency));

    /// <summary>True with probability <paramref name="chance"/>; a draw is made (and recorded) only strictly between 0 and 1.</summary>
    private bool Chance(double chance, string name, List<(string, object?)> fields)
    {
        if (chance <= 0) return false;
        if (chance >= 1) return true;
        double drawn = ServicesLayer.Current.Random.NextDouble();
        fields.Add((name, Math.Round(drawn, 6)));
        return drawn < chance;
    }

    private double NextEcpm(AdUnitProfile profile)
    {
        // A list is taken in turn per unit; a changed list starts again from its first value.
        string key = profile.Unit + "\n" + profile.Ecpm.Describe();
        int turn = m_Turns.TryGetValue(key, out var t) ? t : 0;
        m_Turns[key] = turn + 1;
        return profile.Ecpm.Next(ServicesLayer.Current.Random, turn);
    }

    private string PickNetwork(AdUnitProfile profile)
    {
        var networks = profile.Networks;
        return networks.Count == 1 ? networks[0] : networks[ServicesLayer.Current.Random.Range(0, networks.Count)];
    }

    /// <summary>Unix milliseconds of the engine clock, never the same twice for a unit.</summary>
    private long NextCacheTime(string unit)
    {
        long now = new DateTimeOffset(DateTime.SpecifyKind(EngineRuntime.Current.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        if (m_LastCacheTime.TryGetValue(unit, out var last) && now <= last) now = last + 1;
        m_LastCacheTime[unit] = now;
        return now;
    }

    /// <summary>The unit's floor: its own number, or its "ecpm" in the served "ads_config_info" ladder.</summary>
    private double? FloorOf(AdUnitProfile profile)
    {
        if (!profile.Floor.FromLadder) return profile.Floor.Ecpm;
        if (!RemoteConfigStandin.Current.TryGetServed("ads_config_info", out var text) || text.Length == 0) return null;
        if (m_Ladder is not { } ladder || ladder.Text != text)
        {
            ladder = (text, ReadLadder(text));
            m_Ladder = ladder;
        }
        return ladder.Floors.TryGetValue(profile.Unit, out var floor) ? floor : null;
    }

    /// <summary>Unit to floor from an "ads_config_info" text: its "interstitial" and "rewarded" lists of {"aid", "ecpm"}; unreadable text gives none, with a line.</summary>
    private static Dictionary<string, double> ReadLadder(string text)
    {
        var floors = new Dictionary<string, double>(StringComparer.Ordinal);
        if (text.Length > ServicesSettings.MaxFileBytes)
        {
            Log.Warning("Stand-in adverts: remote ads_config_info is too long to read; no ladder floors");
            return floors;
        }
        if (!StandinFiles.TryParseObject(text, out var root, out var reason))
        {
            Log.Warning($"Stand-in adverts: remote ads_config_info does not read ({reason}); no ladder floors");
            return floors;
        }
        foreach (var list in new[] { "interstitial", "rewarded" })
        {
            if (!root.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array) continue;
            foreach (var entry in entries.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("aid", out var aid) || aid.ValueKind != JsonValueKind.String
                    || !entry.TryGetProperty("ecpm", out var ecpm) || ecpm.ValueKind != JsonValueKind.Number
                    || !ecpm.TryGetDouble(out var value) || !double.IsFinite(value)) continue;
                floors.TryAdd(aid.GetString()!, value);
            }
        }
        return floors;
    }
}
