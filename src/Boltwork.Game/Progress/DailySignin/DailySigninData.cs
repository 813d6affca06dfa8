using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Boltwork.Game;

/// <summary>
/// The saved sign-in record, JSON under "DailySigninData" with its members in this order. The
/// times are wall-clock readings of the game clock: written as ISO 8601 without a zone and read
/// back as written, whatever zone the device is in.
/// </summary>
public sealed class DailySigninData
{
    /// <summary>When the calendar was last shown.</summary>
    [JsonConverter(typeof(WallClockTimeConverter))]
    public DateTime m_DialogShowTime = DateTime.MinValue;

    /// <summary>When the last claim was made.</summary>
    [JsonConverter(typeof(WallClockTimeConverter))]
    public DateTime m_ClaimTime = DateTime.MinValue;

    /// <summary>The day (<see cref="DailySigninConfig.m_Id"/>) the next claim pays, 0 to 6.</summary>
    public int m_DailySigninCount;

    /// <summary>Claims ever made.</summary>
    public int m_TotalClaim;

    /// <summary>Writes the record under its key and makes it the manager's record.</summary>
    public void Save()
    {
        PlayerPrefsUtil.Set(DailySigninManager.Const.DailySigninData, this);
        DailySigninManager.SetDailySigninData(this);
    }

    public DailySigninData Copy() => (DailySigninData)MemberwiseClone();
}

/// <summary>
/// A time as the clock shows it: "2025-03-02T07:59:40" (fractions when there are any). A text
/// with a zone or an offset is read as the clock time written in it, so a record never shifts
/// when the device's zone changes.
/// </summary>
public sealed class WallClockTimeConverter : JsonConverter<DateTime>
{
    private const string Format = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a time is a text");
        var text = reader.GetString();
        if (text != null && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal, out var moment))
            return DateTime.SpecifyKind(moment.DateTime, DateTimeKind.Unspecified);
        throw new JsonException($"not a time: {text}");
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.ToString(Format, CultureInfo.InvariantCulture));
}
