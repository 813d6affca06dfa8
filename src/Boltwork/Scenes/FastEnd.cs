using Boltwork.Engine;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// `--scene play --end win|lose`: the level ends on the frame after it starts, through the
/// controller's own end (a win with its records and the success screen, or a declined revive and
/// the failure screen), so the end screens can be looked at frame by frame.
/// </summary>
public sealed class FastEnd : Component
{
    public bool IsWin { get; set; }

    private bool m_Started;
    private int m_EndFrame = -1;

    /// <summary>The fast end of this run, if the play road added one.</summary>
    public static FastEnd? Find() => SceneController.CheckInstance() ? SceneController.Instance.Node.GetComponent<FastEnd>() : null;

    /// <summary>Whether the level ended at least <paramref name="frames"/> frames ago.</summary>
    public bool HasEnded(int frames) => m_EndFrame >= 0 && Time.FrameCount - m_EndFrame >= frames;

    protected override void Start() => EventManager.Instance.RegisterEvent(EventName.GameStart, _ => m_Started = true);

    protected override void Update()
    {
        if (!m_Started || m_EndFrame >= 0 || !GameHandler.CheckInstance()) return;
        m_EndFrame = Time.FrameCount;
        var handler = GameHandler.Instance;
        Log.Info($"FastEnd: the level ends as {(IsWin ? "won" : "lost")} at frame {m_EndFrame}");
        if (IsWin)
        {
            handler.GameSuccess();
            handler.ShowSuccessUI();
        }
        else
        {
            handler.GameFailure();
            handler.ShowFailureUI();
        }
    }
}
