namespace Vrinsoft.Standins;

/// <summary>
/// The eCPM under which a unit never fills: none, a fixed value, or the unit's "ecpm" in the
/// remote "ads_config_info" ladder (none when the ladder does not list the unit), so that a
/// waterfall climbs and fails as it would against real floors.
/// </summary>
public readonly record struct AdFloor(bool FromLadder, double? Ecpm)
{
    public static AdFloor None => new(false, null);

    public static AdFloor Ladder => new(true, null);

    public static AdFloor At(double ecpm) => new(false, double.IsFinite(ecpm) ? Math.Clamp(ecpm, 0, EcpmDraw.MaxEcpm) : 0);

    /// <summary>As the settings file writes it: null, "ladder" or a number.</summary>
    public string Describe() => FromLadder ? "\"ladder\"" : Ecpm is { } e ? e.ToString("G15", System.Globalization.CultureInfo.InvariantCulture) : "null";
}
