using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>The colour strategy of one level in play.</summary>
public class DifficultyData
{
    /// <summary>
    /// The colour strategy's log line, written in every build: "DifficultyLog: " and the message
    /// composed from <paramref name="format"/> and its arguments.
    /// </summary>
    public static void ShowLog(string format, params object?[] args)
    {
        Log.Info("DifficultyLog: " + StrategyLog.Compose(format, args));
    }
}
