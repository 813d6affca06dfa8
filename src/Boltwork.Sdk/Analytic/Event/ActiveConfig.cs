namespace Vrinsoft;

/// <summary>
/// The active-day events, from the remote JSON object "active_event_config"; keys left out are 0
/// or empty. Entry N-1 of a list is sent on the N-th active day (or N-th day of the streak)
/// while the install day is within the threshold.
/// </summary>
public sealed class ActiveConfig
{
    public int accrue_days_threshold;
    public int consecutive_days_threshold;

    /// <summary>Entry N-1 is sent on the N-th day with a launch.</summary>
    public List<string?>? gg_accrue_event_name;

    /// <summary>Entry N-1 is sent on the N-th day of an unbroken daily streak since the install.</summary>
    public List<string?>? gg_consecutive_event_name;

    /// <summary>Carried without behaviour.</summary>
    public List<string?>? adjust_accrue_event_token;

    /// <summary>Carried without behaviour.</summary>
    public List<string?>? adjust_consecutive_event_token;
}
