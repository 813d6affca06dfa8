using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>One effect the audio manager was asked for: its name and the run's scaled time then, in seconds.</summary>
public readonly record struct SoundRequest(string Name, double Time);

/// <summary>
/// Every effect the audio manager was asked to play in this run, in order, whether or not a clip
/// or the sound setting let it sound: what a player would have heard, for tests and the
/// developer console, as the haptics device keeps what a phone would have felt.
/// </summary>
public sealed class SoundRequests
{
    /// <summary>At most this many requests are kept; older ones are dropped first.</summary>
    public const int MaxRecorded = 1024;

    private readonly List<SoundRequest> m_Requested = new();

    /// <summary>The requests of the current run.</summary>
    public static SoundRequests Current => EngineContext.Current.GetService<SoundRequests>();

    public IReadOnlyList<SoundRequest> Requested => m_Requested;

    public void Record(string name)
    {
        if (m_Requested.Count >= MaxRecorded) m_Requested.RemoveAt(0);
        m_Requested.Add(new SoundRequest(name, Time.ScaledTimeAsDouble));
    }

    /// <summary>How many times the effect of that name was asked for.</summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var r in m_Requested) if (r.Name == name) n++;
        return n;
    }

    public void Clear() => m_Requested.Clear();
}
