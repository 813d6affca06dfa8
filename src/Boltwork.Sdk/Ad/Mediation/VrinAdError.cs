using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>
/// A load or display error as the mediation bridge reports it (a JSON object with these field
/// names). The strategies read the code, message and waterfall; the others are carried.
/// </summary>
public sealed class VrinAdError
{
    /// <summary>The code of a load cancelled for its timeout.</summary>
    public const int TimeoutCode = -99999;

    public const string TimeoutMessage = "The loading task is cancelled for timeout.";

    public int code;

    public string message = "";

    public int mediatedNetworkErrorCode;

    public string mediatedNetworkErrorMessage = "";

    public long latencyMillis;

    public string waterfall = "";

    public string ToJson() => AdJson.Write(this);

    public override string ToString() => ToJson();

    /// <summary>The error of a load cancelled for its timeout.</summary>
    public static VrinAdError Timeout() => new() { code = TimeoutCode, message = TimeoutMessage };

    /// <summary>
    /// The record of a bridge text; for a text that does not read, one warning line and an error
    /// with code 0 and an empty message, so that the callback still runs its course.
    /// </summary>
    public static VrinAdError Read(string? json)
    {
        if (AdJson.TryRead<VrinAdError>(json, AdJson.MaxRecordChars, out var error, out var why) && error != null)
        {
            error.message ??= "";
            error.mediatedNetworkErrorMessage ??= "";
            error.waterfall ??= "";
            return error;
        }
        Log.Warning($"Adverts: a bridge error record does not read ({(error == null && why.Length == 0 ? "null" : why)}): {Log.Quote(json ?? "")}; read as code 0");
        return new VrinAdError();
    }
}
