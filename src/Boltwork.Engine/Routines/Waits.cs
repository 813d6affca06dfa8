namespace Boltwork.Engine;

// What a routine may yield. A plain `yield return null` waits for the next frame; a nested
// IEnumerator runs as a sub-routine; a Routine waits until that routine ends. The wait objects
// hold only their settings, so one instance can be kept and yielded again and again without
// allocating per frame.

/// <summary>Waits this many seconds of scaled game time (0 or less: the next frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits this many seconds of unscaled time (time scale ignored).</summary>
public sealed class WaitForUnscaledSeconds
{
    public WaitForUnscaledSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits this many frames (1 or less: the next frame).</summary>
public sealed class WaitForFrames
{
    public WaitForFrames(int frames) { Frames = frames; }
    public int Frames { get; }
}

/// <summary>Resumes at the end of the current frame, after every update, routine and fixed step.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; the wait has no settings.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// Waits until the predicate holds. It is tested at once when yielded (so a condition already
/// true costs no frame) and then once per frame.
/// </summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) { Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public Func<bool> Predicate { get; }
}

/// <summary>Waits while the predicate holds; tested at once and then once per frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) { Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }
    public Func<bool> Predicate { get; }
}

/// <summary>A wait of its own kind (an HTTP reply, a load): tested at once and then once per frame.</summary>
public abstract class CustomWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}
