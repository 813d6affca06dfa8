using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Storage;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Vrinsoft;

namespace Boltwork.Game.Tests.Startup;

/// <summary>A headless run from the first scene, with the player's level and saved state set up first.</summary>
internal sealed class RoadRig : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneController Controller { get; private set; } = null!;
    public List<string> Scenes { get; } = new();

    /// <param name="noticeAccepted">The privacy notice was accepted on an earlier run (so it does not stop the road).</param>
    public RoadRig(int level = 0, PreferencesStore? store = null, string version = "1.0.0", bool noticeAccepted = true)
    {
        // The level content loads on workers during the loading screen: each frame waits for them.
        Host = new HeadlessHost(preferences: store) { StepsAwaitWork = true };
        StatusManager.Reset(version);
        if (level > 0) PlayerPrefsUtil.SetInt("CurrentLevel_1", level);
        if (noticeAccepted) Host.Preferences.SetInt(PrivacyManager.PrivacyPolicyShown, 1);
    }

    /// <summary>Presses a button as a player would: down and up on its centre.</summary>
    public void Press(Node button) => Host.Tap(UIRect.Of(button).ScreenPointAt(new System.Numerics.Vector2(0.5f, 0.5f)));

    public RoadRig Start()
    {
        EventManager.Instance.RegisterEvent(EventName.SCENE_CHANGED, _ => Scenes.Add(SceneController.Instance.CurrentScene.ToString()));
        Controller = StartScene.Build();
        return this;
    }

    public GameScene Current => Controller.CurrentScene;

    public LoadSceneUI Load => (LoadSceneUI)Controller.GetSceneUI(GameScene.Load)!;

    public bool StepUntilScene(GameScene scene, double maxSeconds = 10)
        => Host.StepUntil(() => Current == scene, 1f / 60f, (int)(maxSeconds * 60));

    public List<(int Id, string Name)> Steps => LoadingJournal.Steps();

    public void Dispose() => Host.Dispose();
}
