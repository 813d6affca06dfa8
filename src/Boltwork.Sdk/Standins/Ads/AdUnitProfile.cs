/*
 * Merges the settings that apply to one advert unit into a single record, which the network's
 * load, impression and display draws then read. AdNetworkStandin.ProfileOf passes the code layers
 * nearest first and calls Resolve for each draw, so a changed setting counts from the next draw
 * on. Within Resolve, local helpers handle numbers, texts and JSON shapes, while the floor and the
 * preloaded flag follow paths of their own. A file value that is refused gets a warning and leaves
 * the wider setting in force, so bad settings never stop a draw by themselves.
 */
using System.Globalization;
using System.Text.Json;

namespace Vrinsoft.Standins;

/// <summary>
/// How the simulated network serves one unit now, every value resolved: the code's settings
/// (the unit's, its kind's, every unit's), then the settings file (the unit's "units" entry,
/// then the "ads" section), then the defaults of <see cref="AdDefaults"/>.
/// </summary>
public sealed record AdUnitProfile(
    string Unit,
    AdUnitKind Kind,
    double Fill,
    EcpmDraw Ecpm,
    AdFloor Floor,
    float LoadSeconds,
    int FailCode,
    string FailMessage,
    double NotCachedChance,
    double NeverAnswersChance,
    double DisplayFailChance,
    float DisplayedSeconds,
    IReadOnlyList<string> Networks,
    string Waterfall,
    bool Preloaded)
{
    /// <summary>
    /// A longer list is refused whole when it comes from the file, but cut to this length by
    /// CleanNetworks.
    /// </summary>
    public const int MaxNetworks = 16;

    /// <summary>The keys a unit's entry under "units" may set.</summary>
    public static readonly string[] UnitKeys =
        ["fill", "ecpm", "floor", "loadSeconds", "failCode", "failMessage", "notCachedChance", "neverAnswersChance", "displayFailChance", "displayedSeconds", "networks", "waterfall"];

    /// <summary>Resolves a unit's profile; <paramref name="layers"/> are the code's settings, nearest first.</summary>
    public static AdUnitProfile Resolve(AdUnitKind kind, string unit, SettingsSection section, params AdUnitSettings[] layers)
    {
        // An unknown key is only reported; the rest of the entry still counts. "preloaded" is not
        // among the known keys, because only code can set it.
        var own = section.Nested("units").Nested(unit);
        foreach (var key in own.Keys)
            if (!UnitKeys.Contains(key)) own.Warn(key, "a unit setting (" + string.Join(", ", UnitKeys) + ")");
        // Nearest first, like the layers. The loops below walk it backwards, so the section is
        // read first and the unit's own entry, read last, overrides it.
        SettingsSection[] files = [own, section];

        // The first layer with a value ends the search, and min and max are not applied to it
        // here. Otherwise each file's result becomes the fallback of the next: with "fill" 0.5 in
        // the section and 0.2 in the unit's entry, value goes from the default to 0.5 to 0.2.
        double Number(string key, Func<AdUnitSettings, double?> code, double fallback, double min, double max)
        {
            foreach (var layer in layers)
                if (code(layer) is { } v) return v;
            double value = fallback;
            for (int i = files.Length - 1; i >= 0; i--) value = files[i].Number(key, value, min, max);
            return value;
        }

        string Text(string key, Func<AdUnitSettings, string?> code, string fallback, int maxLength)
        {
            foreach (var layer in layers)
                if (code(layer) is { } v) return v;
            string value = fallback;
            for (int i = files.Length - 1; i >= 0; i--)
            {
                string read = files[i].Text(key, value);
                // An overlong text is dropped, not cut: a unit's "failMessage" of 201 characters
                // leaves the section's message, or the default, in place.
                if (read.Length <= maxLength) value = read;
                else files[i].Warn(key, $"a text of at most {maxLength} characters");
            }
            return value;
        }

        // Null has to mean "not set" in a layer, hence the class constraint; AdFloor is a struct
        // and is resolved separately below.
        T Shaped<T>(string key, Func<AdUnitSettings, T?> code, T fallback, TryReadShape<T> read, string expected) where T : class
        {
            foreach (var layer in layers)
                if (code(layer) is { } v) return v;
            T value = fallback;
            for (int i = files.Length - 1; i >= 0; i--)
            {
                // A key without a raw value is skipped silently, so the wider value stays.
                if (files[i].Raw(key) is not { } raw) continue;
                // The result goes through shaped, since a failed read also assigns its out value
                // and must not overwrite the value found so far.
                if (read(raw, out var shaped)) value = shaped;
                else files[i].Warn(key, expected);
            }
            return value;
        }

        AdFloor floor = AdDefaults.Floor;
        bool floorFromCode = false;
        foreach (var layer in layers)
        {
            // Null here means the layer says nothing; code that wants no floor sets AdFloor.None,
            // which is a value and ends the search.
            if (layer.Floor is not { } f) continue;
            floor = f;
            floorFromCode = true;
            break;
        }
        if (!floorFromCode)
        {
            // Written as null, the floor is none: the key's presence is what counts.
            for (int i = files.Length - 1; i >= 0; i--)
            {
                // With "floor" 5 in the section and null in the unit's entry, the unit ends with
                // no floor; skipping null as Shaped does would leave it at 5.
                if (!files[i].Keys.Contains("floor")) continue;
                if (TryReadFloor(files[i].Raw("floor"), out var read)) floor = read;
                else files[i].Warn("floor", "a number from 0 to 100000, \"ladder\" or null");
            }
        }

        // Must keep the same precedence as AdNetworkStandin.IsPreloaded, which does this lookup on
        // its own without building a profile.
        bool preloaded = false;
        foreach (var layer in layers)
        {
            if (layer.Preloaded is not { } p) continue;
            preloaded = p;
            break;
        }

        // The bounds given for "failCode" keep a file's number within what the cast to int can
        // hold, and a double represents each int exactly. The three chances default to 0, for
        // which the network's Chance returns false without using up a random number.
        return new AdUnitProfile(
            unit,
            kind,
            Number("fill", l => l.Fill, AdDefaults.Fill, 0, 1),
            Shaped("ecpm", l => l.Ecpm, AdDefaults.Ecpm, (JsonElement v, out EcpmDraw d) => EcpmDraw.TryRead(v, out d, out _), "a number from 0 to 100000, a list of such numbers or {\"min\", \"max\"}"),
            floor,
            (float)Number("loadSeconds", l => l.LoadSeconds, AdDefaults.LoadSeconds, 0, OperationRule.MaxDelay),
            (int)Number("failCode", l => l.FailCode, AdDefaults.FailCode, int.MinValue, int.MaxValue),
            Text("failMessage", l => l.FailMessage, AdDefaults.FailMessage, 200),
            Number("notCachedChance", l => l.NotCachedChance, 0, 0, 1),
            Number("neverAnswersChance", l => l.NeverAnswersChance, 0, 0, 1),
            Number("displayFailChance", l => l.DisplayFailChance, 0, 0, 1),
            (float)Number("displayedSeconds", l => l.DisplayedSeconds, AdDefaults.DisplayedSeconds, 0, OperationRule.MaxDelay),
            Shaped<IReadOnlyList<string>>("networks", l => l.Networks, AdDefaults.Networks, TryReadNetworks, "a list of 1 to 16 network names of at most 64 characters"),
            Text("waterfall", l => l.Waterfall, AdDefaults.Waterfall, 80),
            preloaded);
    }

    /// <summary>
    /// Declared because a Func cannot have an out parameter.
    /// </summary>
    private delegate bool TryReadShape<T>(JsonElement value, out T shaped);

    /// <summary>
    /// On false the out value is None but means nothing, and the caller keeps the floor it had. The
    /// word must match exactly, so "Ladder" is refused.
    /// </summary>
    private static bool TryReadFloor(JsonElement? value, out AdFloor floor)
    {
        floor = AdFloor.None;
        if (value is not { } v) return true; // null: no floor
        if (v.ValueKind == JsonValueKind.String && v.GetString() == "ladder")
        {
            floor = AdFloor.Ladder;
            return true;
        }
        // The range is checked before AdFloor.At, which would clamp: a file's -1 is refused with a
        // warning instead of quietly becoming 0.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var ecpm) && double.IsFinite(ecpm) && ecpm is >= 0 and <= EcpmDraw.MaxEcpm)
        {
            floor = AdFloor.At(ecpm);
            return true;
        }
        return false;
    }

    private static bool TryReadNetworks(JsonElement value, out IReadOnlyList<string> networks)
    {
        networks = AdDefaults.Networks;
        // An empty list is refused because PickNetwork needs at least one name to choose from.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is 0 or > MaxNetworks) return false;
        var names = new List<string>();
        foreach (var entry in value.EnumerateArray())
        {
            // One bad entry rejects the whole list, so names gathered before it are not used.
            if (entry.ValueKind != JsonValueKind.String || entry.GetString() is not { Length: > 0 and <= 64 } name) return false;
            names.Add(name);
        }
        networks = names;
        return true;
    }

    /// <summary>Network names as code may give them: blank ones dropped, at most 16, each cut to 64 characters; none when nothing is left.</summary>
    internal static IReadOnlyList<string>? CleanNetworks(IEnumerable<string> names)
    {
        // Blank names go before the count is taken, so they use up none of the 16 places.
        var kept = names.Where(n => !string.IsNullOrWhiteSpace(n)).Take(MaxNetworks).Select(n => n.Length <= 64 ? n : n[..64]).ToArray();
        // Null instead of an empty list makes the setting read as unset, so Resolve moves on to
        // the next layer.
        return kept.Length > 0 ? kept : null;
    }

    /// <summary>The values that shape the unit's fills, for the debugger: "fill 1 · eCPM 1–20 · floor ladder · load 1 s · displayed 0.2 s".</summary>
    public string Summary()
    {
        // Relies on the exact text Describe writes for a range: {"min":1,"max":20} loses its first
        // key, gets a dash for the second and drops the brace, giving 1–20. A change of spacing or
        // key order there would show up here.
        string ecpm = Ecpm.IsRange ? Ecpm.Describe().Replace("{\"min\":", "").Replace(",\"max\":", "–").TrimEnd('}') : Ecpm.Describe();
        // A floor of 0 prints as "0"; only a missing number prints as "none".
        string floor = Floor.FromLadder ? "ladder" : Floor.Ecpm is { } f ? f.ToString("0.###", CultureInfo.InvariantCulture) : "none";
        return string.Create(CultureInfo.InvariantCulture, $"fill {Fill:0.##} · eCPM {ecpm} · floor {floor} · load {LoadSeconds:0.##} s · displayed {DisplayedSeconds:0.##} s");
    }
}
