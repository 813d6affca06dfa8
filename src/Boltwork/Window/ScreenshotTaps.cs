using System.Globalization;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// `--tap X,Y` and `--shot-at S,S,…` of a screenshot run: when the level starts ("GameStart"),
/// each tap (window pixels from the top left, as the level logs its screws and the window
/// drivers click) is pressed and released on the next frames, one every <see cref="TapEvery"/>
/// seconds; then a picture is taken at each time after the last tap's release, so a flight,
/// a landing and a box change can be looked at frame by frame.
/// </summary>
internal sealed class ScreenshotTaps
{
    /// <summary>Taps are this far apart, so each screw is on its way before the next is taken.</summary>
    public const float TapEvery = 0.5f;

    private readonly IReadOnlyList<Vector2> m_Taps;
    private readonly IReadOnlyList<double> m_ShotAt;
    private readonly int m_ScreenHeight;
    private int m_StartFrame = -1;
    private int m_ReleasedFrame = -1;
    private int m_NextShot;

    public ScreenshotTaps(IReadOnlyList<Vector2> taps, IReadOnlyList<double> shotAt, int screenHeight)
    {
        m_Taps = taps;
        m_ShotAt = shotAt.OrderBy(s => s).ToArray();
        m_ScreenHeight = screenHeight;
        if (m_Taps.Count > 0) EventManager.Instance.RegisterEvent(EventName.GameStart, _ => m_StartFrame = Time.FrameCount);
    }

    /// <summary>Taps or pictures are still to come (none before the level has started).</summary>
    public bool IsPending => m_Taps.Count > 0 && (m_StartFrame < 0 || m_ReleasedFrame < 0 || m_NextShot < m_ShotAt.Count);

    /// <summary>Queues this frame's press or release, if one is due.</summary>
    public void BeforeFrame(InputState input)
    {
        if (m_StartFrame < 0 || m_ReleasedFrame >= 0) return;
        int frame = Time.FrameCount + 1 - m_StartFrame;
        int every = (int)MathF.Round(TapEvery * 60f);
        if (frame % every is not (1 or 2)) return;
        int tap = frame / every;
        if (tap >= m_Taps.Count) return;
        var at = new Vector2(m_Taps[tap].X, m_ScreenHeight - m_Taps[tap].Y);
        bool press = frame % every == 1;
        input.Queue(new InputEvent(press ? InputEventKind.PointerDown : InputEventKind.PointerUp, at));
        if (!press && tap == m_Taps.Count - 1) m_ReleasedFrame = Time.FrameCount + 1;
    }

    /// <summary>The picture due after this frame: its seconds after the last tap, or none.</summary>
    public double? ShotDue()
    {
        if (m_ReleasedFrame < 0 || m_NextShot >= m_ShotAt.Count) return null;
        double after = (Time.FrameCount - m_ReleasedFrame) / 60.0;
        if (after + 1e-6 < m_ShotAt[m_NextShot]) return null;
        return m_ShotAt[m_NextShot++];
    }

    /// <summary>"out.png" at 0.6 s after the tap is "out-0.6s.png".</summary>
    public static string ShotPath(string screenshot, double seconds)
    {
        string dir = Path.GetDirectoryName(screenshot) ?? "";
        string name = Path.GetFileNameWithoutExtension(screenshot);
        return Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{name}-{seconds:0.###}s.png"));
    }

    /// <summary>"X,Y": window pixels from the top left.</summary>
    public static bool TryParseTap(string text, out Vector2? tap)
    {
        tap = null;
        var parts = text.Split(',');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y) || x < 0 || y < 0) return false;
        tap = new Vector2(x, y);
        return true;
    }

    /// <summary>"0.6,1.2,1.3": seconds, none negative.</summary>
    public static bool TryParseTimes(string text, out double[] times)
    {
        times = Array.Empty<double>();
        var list = new List<double>();
        foreach (var part in text.Split(','))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0 || t > 600) return false;
            list.Add(t);
        }
        times = list.ToArray();
        return times.Length > 0;
    }
}
