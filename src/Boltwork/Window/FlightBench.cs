using System.Globalization;
using Boltwork.Engine;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// The level in play with screws in flight, after the frame bench's measure of it at rest: the
/// row of holes grown to eight, one screw taken and followed until it lands (the bytes of one
/// flight), then the takeable screws taken one a frame, up to twelve, and the frames timed
/// until the last has landed.
/// </summary>
internal static class FlightBench
{
    private const int MaxScrews = 12;
    private const int MaxFrames = 600;

    public static void Run(TextWriter output, in FrameTarget target, GameWindow window, (int X, int Y, int Width, int Height) picture)
    {
        if (!GameHandler.CheckInstance() || GameHandler.Instance.LevelData is not BlockLevelData level)
        {
            output.WriteLine("flights: no block level in play; not measured");
            return;
        }
        var handler = GameHandler.Instance;
        var ui = handler.m_LevelUI;
        var runtime = EngineRuntime.Current;
        var render = RenderSystem.Current;
        while (level.CreateHole(out var hole) && hole != null) ui.PlayUseDrillAni(hole);
        int holes = level.HoleList.Count;
        for (int i = 0; i < 60; i++) FrameBench.Frame(runtime, render, target, window, picture, null);

        // One flight alone: the tap (the rules, the save, the step's start), then its frames to the landing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        if (Take(handler, level) == 0)
        {
            output.WriteLine("flights: no screw could be taken; not measured");
            return;
        }
        long tap = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        while (InFlight(ui) > 0 && frames++ < MaxFrames) FrameBench.Frame(runtime, render, target, window, picture, null);
        long one = GC.GetAllocatedBytesForCurrentThread() - before;
        int oneFrames = frames;
        for (int i = 0; i < 30; i++) FrameBench.Frame(runtime, render, target, window, picture, null);

        // Many at once.
        var samples = new FrameBench.Samples(MaxFrames);
        int taken = 0, most = 0;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (frames = 0; frames < MaxFrames; frames++)
        {
            if (taken < MaxScrews && handler.GameState == GameState.Start) taken += Take(handler, level);
            int flying = InFlight(ui);
            most = Math.Max(most, flying);
            if (flying == 0 && (taken >= MaxScrews || handler.GameState != GameState.Start)) break;
            FrameBench.Frame(runtime, render, target, window, picture, samples);
            samples.Draws = Math.Max(samples.Draws, render.LastDrawCount);
        }
        long many = GC.GetAllocatedBytesForCurrentThread() - before;
        var r = FrameBench.Summarise(samples, Math.Max(1, samples.Update.Count));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flights: {ui.m_BoxItemList.Count} boxes, {holes} holes; one tap allocates {tap} bytes, its flight {one} bytes over {oneFrames} frames; {taken} screws taken one a frame, at most {most} in flight, {samples.Update.Count} frames until all landed"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flying update median {r.UpdateMedian:0.000} ms p99 {r.UpdateP99:0.000} ms | draw median {r.DrawMedian:0.000} ms p99 {r.DrawP99:0.000} ms | at most {r.Draws} draws | {many} bytes allocated in all"));
    }

    /// <summary>Takes the first takeable screw of the layout as a tap would; 1 when one set off.</summary>
    private static int Take(GameHandler handler, BlockLevelData level)
    {
        var ui = handler.m_LevelUI;
        foreach (var screw in level.ScrewList)
        {
            if (screw is not ScrewData data || !data.State.IsInLayout() || !level.CanClick(data)) continue;
            if (ui.GetScrewItem(data.Index) is not Component item) continue;
            var collider = item.Node.GetComponentInChildren<BoxCollider>();
            if (collider == null) continue;
            handler.m_BlockHander.OnTouchDown(collider.Node, System.Numerics.Vector2.Zero);
            handler.m_BlockHander.OnTouchClick();
            return data.State.IsInLayout() ? 0 : 1;
        }
        return 0;
    }

    private static int InFlight(LevelUI ui)
    {
        int n = 0;
        // The dictionary itself: its struct enumerator allocates nothing.
        foreach (var item in ui.m_ScrewItemDic.Values)
            if (item.Ani.IsOnTheWay()) n++;
        return n;
    }
}
