using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// Warnings about a level's data that the screens draw around (a colour without pictures or
/// materials): said once per topic and level in play, never thrown.
/// </summary>
public static class LevelWarning
{
    private sealed class RunState
    {
        public readonly Dictionary<string, object> WarnedFor = new(StringComparer.Ordinal);
    }

    private static readonly object s_NoLevel = new();

    /// <summary>Logs <paramref name="message"/> unless this topic was already said for the level in play (the run, without one).</summary>
    public static void Once(string topic, string message)
    {
        var warned = EngineContext.Current.GetService<RunState>().WarnedFor;
        object level = PlayerModule.CheckInstance() ? (object?)PlayerModule.Instance.NowLevelData ?? s_NoLevel : s_NoLevel;
        if (warned.TryGetValue(topic, out var said) && ReferenceEquals(said, level)) return;
        warned[topic] = level;
        Log.Warning(message);
    }
}
