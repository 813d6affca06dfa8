/*
 * Builds the world the popup tests run in and gives them short ways to tap, to let time pass and
 * to count events. The constructor starts the host, sets up the camera, hooks the event recorder
 * and then takes the popup manager. Tests own the fixture and dispose it, which disposes the host.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;

namespace Boltwork.Game.Tests.UI;

/// <summary>A headless run at 1080 × 1920 with the level camera, the popup manager and its events recorded.</summary>
public sealed class PopupFixture : IDisposable
{
    public PopupFixture()
    {
        Host = new HeadlessHost();
        StatusManager.Reset("1.9.9");
        var camNode = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 5, -20) };
        Camera = camNode.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        // The recorder is registered before the manager is first taken here, and Events is never
        // emptied, so counts run from the start of the test.
        foreach (var name in new[] { EventName.UI_EVENT_EXIST_SHOW_DIALOG, EventName.DialogList, EventName.UI_EVENT_CLOSE_ALL_DIALOG, EventName.UI_EVENT_CLOSE_DIALOG })
            EventManager.Instance.RegisterEvent(name, e => Events.Add(e.Name));
        Manager = UIManager.Instance;
        Host.Step();
        Audio.AudioBundles.Preload(Host);
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public UIManager Manager { get; }
    public List<string> Events { get; } = new();

    public int Count(string name) => Events.Count(e => e == name);

    /// <summary>
    /// The fractions run across the component's rectangle: 0.5, 0.5 is its middle and 0.05, 0.05
    /// lies near a corner. The node must carry a UIRect.
    /// </summary>
    public Vector2 PointOf(Component c, float fx = 0.5f, float fy = 0.5f)
        => c.Node.GetComponent<UIRect>()!.ScreenPointAt(new Vector2(fx, fy), Camera);

    public void Tap(Component c) => Host.Tap(PointOf(c));

    /// <summary>
    /// Time passes in frames of 1/60 s, so 0.5 s is about 30 frames.
    /// </summary>
    public void Seconds(double s) => Host.StepSeconds(s, 1f / 60f);

    public void Dispose() => Host.Dispose();
}
