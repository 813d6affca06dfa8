namespace Vrinsoft;

/// <summary>The kinds of conversion rule; each has its own remote rule list.</summary>
public enum EventType
{
    /// <summary>Accumulated advert revenue; fires at every impression once over the threshold.</summary>
    tCPA = 0,
    /// <summary>Accumulated advert revenue; fires and starts again from 0.</summary>
    tROAS = 1,
    /// <summary>Counted impressions or completed levels (<see cref="AccrueEventId"/>).</summary>
    Accrue = 2,
    /// <summary>Once per launch.</summary>
    Session = 3,
    /// <summary>The revenue of a single impression.</summary>
    Impression = 4,
}

/// <summary>What an Accrue rule listens to; a rule names it as text ("Rewarded").</summary>
public enum AccrueEventId
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
    Level = 3,
    /// <summary>Declared; nothing raises it.</summary>
    FullscreenAd = 4,
}
