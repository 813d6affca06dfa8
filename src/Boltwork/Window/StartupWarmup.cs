using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// While the window opens (a few hundred milliseconds of the platform's own work), a second
/// thread draws the loading screen once in a throwaway headless run: the screens' pictures are
/// made and the code of the first frame is compiled before the window needs it, so the loading
/// screen appears sooner; it then builds the level's pieces once, so their pictures and meshes
/// are ready, the pictures of the sign-in calendar and the wheel, and those of the counters, the level strip and the prop buttons. The run shares nothing with the game's but the finished pictures and meshes.
/// </summary>
internal static class StartupWarmup
{
    public static Task Start() => Task.Run(Warm);

    private static void Warm()
    {
        try
        {
            using var host = new HeadlessHost();
            host.Context.LogSink = NullLogSink.Instance;
            SceneTemplates.Register();
            var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var canvas = new Node("Canvas");
            canvas.AddComponent<UIScaler>();
            canvas.AddComponent<UICanvas>().WorldCamera = camera;
            host.Runtime.Templates.Instantiate<SceneUIBase>(SceneTemplates.PathOf(GameScene.Load), canvas);
            host.Step();
            RenderSystem.Current.Render(new FrameTarget(Screen.Width, Screen.Height, default));
            // The level's pieces: their drawn pictures and meshes are made once per process, and the
            // pools' code is compiled, before the first level needs them.
            _ = AssetManager.Instance;
            // The pictures of the home's daily popups (about half a second each to draw).
            _ = IconArt.Atlas;
            _ = WheelArt.Atlas;
            // The counters' and the level screen's strip and prop buttons' pictures.
            CounterArt.Warm();
            HudArt.Warm();
        }
        catch (Exception e)
        {
            // Only a head start: the window draws the same screen anyway.
            Console.Error.WriteLine($"boltwork: start-up warm-up failed: {e.Message}");
        }
    }
}
