namespace Vrinsoft.Standins;

/// <summary>The mediation SDK's local extra parameters of units (a bid's response or error, …): bounded, texts shortened, recorded as given.</summary>
internal sealed class LocalParameters
{
    private readonly Dictionary<string, Dictionary<string, string?>> m_Units = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string?> Of(string unit)
        => m_Units.TryGetValue(unit, out var p) ? p : new Dictionary<string, string?>();

    /// <summary>Sets one parameter; false (nothing kept) for a refused unit or key, or past the limits.</summary>
    public bool Set(string unit, string key, string? value)
    {
        if (!MediationSdkStandin.IsKey(unit, "unit") || !MediationSdkStandin.IsKey(key, "local extra parameter")) return false;
        if (!m_Units.TryGetValue(unit, out var parameters))
        {
            if (m_Units.Count >= MediationSdkStandin.MaxEntries) return false;
            m_Units[unit] = parameters = new Dictionary<string, string?>(StringComparer.Ordinal);
        }
        if (parameters.Count >= MediationSdkStandin.MaxEntries && !parameters.ContainsKey(key)) return false;
        parameters[key] = value == null ? null : StandinFiles.Shorten(value);
        return true;
    }
}
