using System.Globalization;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The content server's client. For now it holds only the log line of content delivery, which
/// every content routine writes through: "ServerLog-{tag}: {message}", in every build.
/// </summary>
public sealed class ServerManager : MonoSingleton<ServerManager>
{
    /// <summary>
    /// Writes "ServerLog-{tag}: {message}". With no values the format is the message as it is (a
    /// downloaded name may hold "{"); with values it is formatted in the invariant culture, and a
    /// format that does not fit them is written as it is, followed by the values.
    /// </summary>
    public static void ShowLog(string tag, string format, params object?[] args)
    {
        format ??= "";
        string message;
        if (args == null || args.Length == 0) message = format;
        else
        {
            try
            {
                message = string.Format(CultureInfo.InvariantCulture, format, args);
            }
            catch (FormatException)
            {
                message = format + " [" + string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + "]";
            }
        }
        Log.Info($"ServerLog-{tag}: {message}");
    }
}
