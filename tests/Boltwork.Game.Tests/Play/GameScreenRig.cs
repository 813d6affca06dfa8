using Boltwork.Engine;
using Boltwork.Engine.Storage;
using Boltwork.Game.Tests.Audio;
using Vrinsoft;
using Vrinsoft.Standins;

namespace Boltwork.Game.Tests.Play;

/// <summary>
/// The game screen over a played level (<see cref="PlayRig"/>): its head-up display and end
/// screens, the events it fires, the sounds it starts, and the level's end as the controller
/// makes it. Frames step at 1/60 s.
/// </summary>
internal sealed class GameScreenRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>What the screen tells the controller and the counters.</summary>
    public static readonly string[] ScreenEvents =
    [
        EventName.LoadLevel, EventName.PlayEnterAni, EventName.ViewSliderChange, EventName.ClickLocateBtn, EventName.UseProp,
        EventName.DoAddBox, EventName.PlayPropAniOver, EventName.GameExit, EventName.PlayAddCurrencyAni,
    ];

    private readonly List<string> m_Fired = new();

    public PlayRig Play { get; }

    public GameScreenRig(int level = 4, string version = "1.0.0", Action? beforeStart = null, bool enter = true)
    {
        Play = new PlayRig(level, version: version, beforeStart: beforeStart);
        AudioBundles.Preload(Host);
        foreach (var name in ScreenEvents)
            EventManager.Instance.RegisterEvent(name, e => m_Fired.Add(name + (e.ValueList != null ? " " + EventPayload.Describe(e) : e.Value != null ? " " + EventPayload.Describe(e) : "")));
        if (enter) Play.Enter();
    }

    public Engine.Hosting.HeadlessHost Host => Play.Host;
    public GameSceneUI Screen => (GameSceneUI)SceneController.Instance.GetSceneUI(GameScene.Game)!;
    public GameUI Hud => Screen.m_GameUI!;
    public GameSuccessUI Success => Screen.m_GameSuccessUI!;
    public GameFailureUI Failure => Screen.m_GameFailureUI!;

    /// <summary>The screen's events since the last take, as "Name [values]".</summary>
    public List<string> TakeFired()
    {
        var taken = m_Fired.ToList();
        m_Fired.Clear();
        return taken;
    }

    /// <summary>The effect sounds asked for since the last take, with the time each was asked at.</summary>
    public List<SoundRequest> TakeSounds()
    {
        var taken = SoundRequests.Current.Requested.ToList();
        SoundRequests.Current.Clear();
        return taken;
    }

    public void Frames(int n) => Host.StepFrames(n, Frame);

    public void Seconds(double s) => Host.StepSeconds(s, Frame);

    /// <summary>The level is won as the winning tap wins it (its records and base reward), then its animations end.</summary>
    public void Win()
    {
        Play.Handler.GameSuccess();
        Play.Handler.ShowSuccessUI();
    }

    /// <summary>The level is lost with the revive declined.</summary>
    public void Lose()
    {
        Play.Handler.GameFailure();
        Play.Handler.ShowFailureUI();
    }

    /// <summary>The advert layer started, with the stand-in network's script applied.</summary>
    public void StartAdverts(Action<AdNetworkStandin>? script = null)
    {
        script?.Invoke(AdNetworkStandin.Current);
        AdManager.Initialize(new AdSdkConfig());
        Assert.True(Host.StepUntil(AdManager.IsInitialized, maxFrames: 600));
    }

    /// <summary>The advert gates open: level 13 and later, the eighth install day.</summary>
    public static void OpenAdvertGates() => PlayerPrefsUtil.SetDateTime("FirstOpenAppTime", TimeCenter.Instance.GetNowTime().Date.AddDays(-7));

    public void Dispose() => Play.Dispose();
}
