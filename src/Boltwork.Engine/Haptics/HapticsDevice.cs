namespace Boltwork.Engine.Haptics;

/// <summary>A device that can play haptic patterns. Implementations may throw; callers contain it.</summary>
public interface IHapticsBackend
{
    /// <summary>Readies the haptic engine (once, at start-up).</summary>
    void Prepare();

    void Play(HapticKind kind);
}

/// <summary>
/// The desktop has no vibration motor: this twin keeps, in order, every pattern it was asked for,
/// so tests and the developer scenes can see what a phone would have felt.
/// </summary>
public sealed class RecordingHaptics : IHapticsBackend
{
    private readonly List<HapticKind> m_Played = new();

    /// <summary>At most this many requests are kept; older ones are dropped first.</summary>
    public const int MaxRecorded = 1024;

    public bool IsPrepared { get; private set; }

    public IReadOnlyList<HapticKind> Played => m_Played;

    public void Prepare() => IsPrepared = true;

    public void Play(HapticKind kind)
    {
        if (m_Played.Count >= MaxRecorded) m_Played.RemoveAt(0);
        m_Played.Add(kind);
    }

    public void Clear() => m_Played.Clear();
}

/// <summary>The haptics device of the current run (the recording twin unless one is set).</summary>
public static class HapticsDevice
{
    private sealed class Holder
    {
        public IHapticsBackend Backend = new RecordingHaptics();
    }

    public static IHapticsBackend Current
    {
        get => EngineContext.Current.GetService<Holder>().Backend;
        set => EngineContext.Current.GetService<Holder>().Backend = value ?? new RecordingHaptics();
    }

    /// <summary>The recording twin when it is the current device; otherwise none.</summary>
    public static RecordingHaptics? Recorder => Current as RecordingHaptics;
}
