using System.Globalization;

namespace Vrinsoft;

/// <summary>
/// One conversion rule, read from a remote JSON list: the JSON keys are the field names as
/// written here ("thresold" included), and a key a rule leaves out keeps the default below.
/// <code>
/// {"event_name":"aeo_troas","thresold_float":0.01}                        // tROAS: every 0.01 USD
/// {"id":"Rewarded","event_name":"aeo_daily_rewarded","is_single":true,"event_reset_period":24,"thresold_int":4}
/// </code>
/// The rule's saved keys are formed from <see cref="event_name"/> (<see cref="EventConst"/>).
/// </summary>
public sealed class EventConfig
{
    /// <summary>Accrue and level rules: the <see cref="AccrueEventId"/> name the rule listens to.</summary>
    public string? id = "None";

    /// <summary>The analytics event sent, and the stem of the rule's saved keys; a rule without it never fires.</summary>
    public string? event_name;

    /// <summary>Carried and shown in the text form only.</summary>
    public string? adjust_event_token;

    /// <summary>When set, each firing also goes to attribution under this name.</summary>
    public string? af_event_name;

    /// <summary>Accrue rules: "AddedToWishlist" or "AddedToCart" also sends the social network's daily event.</summary>
    public string? fb_map_event;

    /// <summary>Fires at most once per period (per install without a period).</summary>
    public bool is_single;

    /// <summary>Counts the firing instead of sending it (other rules can require the count).</summary>
    public bool is_hide;

    /// <summary>Accrue rule with id "Level": fires on completing the level numbered <see cref="thresold_int"/>.</summary>
    public bool is_id;

    /// <summary>Start of the rule's window since first open, in days or hours (<see cref="is_date"/>).</summary>
    public int time_begin;

    /// <summary>End of the window, exclusive; <see cref="time_begin"/> &gt;= this means no window.</summary>
    public int time_end = -1;

    /// <summary>Accrue: the count needed; level rules: the level number.</summary>
    public int thresold_int;

    /// <summary>tROAS and Impression: the formats counted (a text that must contain the impression's format); empty: all.</summary>
    public string? ad_format;

    /// <summary>tCPA and tROAS: the accumulated revenue needed; Impression: the revenue of the single impression needed.</summary>
    public float thresold_float;

    /// <summary>When above 0, the value reported instead of the revenue.</summary>
    public float event_value;

    /// <summary>Period length in hours since first open; above 0, the counters restart at each new period.</summary>
    public int event_reset_period = -1;

    /// <summary>Rules that are not single: the counters restart after each firing.</summary>
    public bool event_reset_sent;

    /// <summary>Impression rules: the rule also takes purchase revenue.</summary>
    public bool is_purchase;

    /// <summary>The window counts calendar days since the first-open date, else hours.</summary>
    public bool is_date;

    /// <summary>Multiplier on every reported revenue value.</summary>
    public float value_rate = 1f;

    /// <summary>Events that must have been logged often enough.</summary>
    public List<PreEvent>? pre_events;

    /// <summary>Advert fills at an eCPM floor that must have happened often enough.</summary>
    public List<PreFillEcpm>? pre_ecpm;

    /// <summary>The count of an event (each logged send and each hidden firing adds one) must be at least <see cref="send_threshold"/>.</summary>
    public sealed class PreEvent
    {
        public string? event_name;
        public int send_threshold;
    }

    /// <summary>The fill count of a format at an eCPM floor must be at least <see cref="threshold"/>.</summary>
    public sealed class PreFillEcpm
    {
        /// <summary>0 interstitial, 1 rewarded, 2 any other format.</summary>
        public int format;

        /// <summary>The floor, in the revenue's currency per thousand impressions.</summary>
        public float ecpm;

        public int threshold = 1;
    }

    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture,
               "id:{0}, event_name:{1}, af_event_name:{2}, adjust_event_token:{3}, fb_map_event:{4}, is_single:{5}, time_begin:{6}, time_end:{7}, thresold_int:{8}, ",
               id, event_name, af_event_name, adjust_event_token, fb_map_event, is_single, time_begin, time_end, thresold_int)
           + string.Format(CultureInfo.InvariantCulture, "thresold_float:{0}, event_reset_period:{1}, is_date:{2}, is_hide:{3}",
               thresold_float, event_reset_period, is_date, is_hide);
}
