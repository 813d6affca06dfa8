namespace Boltwork.Engine.UI;

/// <summary>
/// The UI of one engine run: the live canvases and hit testers, the layouts waiting for a
/// rebuild and the event system. It joins the frame twice: before the updates it places the
/// canvases in front of their camera, rebuilds what changed and dispatches this frame's
/// pointer events; after the end-of-frame routines it places and rebuilds again, so what is
/// drawn matches the frame's last camera and layout. Made on first use, per context.
/// </summary>
public sealed class UISystem
{
    private readonly List<UICanvas> m_Canvases = new();
    private readonly List<UIHitTester> m_HitTesters = new();

    public UISystem()
    {
        Runtime = EngineRuntime.Current;
        Events = new UIEventSystem(this);
        Layout = new UILayoutQueue();
        Runtime.Driver.AddSystem(FramePhase.PreUpdate, new Phase(this, dispatch: true));
        Runtime.Driver.AddSystem(FramePhase.EndOfFrame, new Phase(this, dispatch: false));
    }

    /// <summary>The UI of the current context's run.</summary>
    public static UISystem Current => EngineContext.Current.GetService<UISystem>();

    /// <summary>The UI of the current run when one has been made; none otherwise (nothing is made).</summary>
    internal static UISystem? Existing => EngineContext.Current.TryGetService<UISystem>(out var s) ? s : null;

    public EngineRuntime Runtime { get; }
    public UIEventSystem Events { get; }
    internal UILayoutQueue Layout { get; }

    internal IReadOnlyList<UICanvas> Canvases => m_Canvases;
    internal IReadOnlyList<UIHitTester> HitTesters => m_HitTesters;

    internal void Add(UICanvas canvas)
    {
        if (!m_Canvases.Contains(canvas)) m_Canvases.Add(canvas);
    }

    internal void Remove(UICanvas canvas) => m_Canvases.Remove(canvas);

    internal void Add(UIHitTester tester)
    {
        if (!m_HitTesters.Contains(tester)) m_HitTesters.Add(tester);
    }

    internal void Remove(UIHitTester tester) => m_HitTesters.Remove(tester);

    /// <summary>Places every root canvas and rebuilds the layouts marked since the last time.</summary>
    public void Refresh()
    {
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            try { c.Place(); }
            catch (Exception e) { CallbackGuard.Report(e, c, "canvas placement"); }
        }
        Layout.RebuildDirty();
    }

    private sealed class Phase : IFrameSystem, ICallbackOwner
    {
        private readonly UISystem m_System;
        private readonly bool m_Dispatch;

        public Phase(UISystem system, bool dispatch) { m_System = system; m_Dispatch = dispatch; }

        public void Tick(float deltaTime)
        {
            m_System.Refresh();
            if (m_Dispatch) m_System.Events.Process(m_System.Runtime.Input);
        }

        public string DescribeOwner() => m_Dispatch ? "the UI event system" : "the UI layout";
    }
}
