using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Play.LevelScreen;

/// <summary>
/// A headless run with the level screen's templates and the screw pool: boxes and holes made
/// from their templates, block screws shown from records, and the frames stepped at 1/60 s.
/// </summary>
internal sealed class ScreenStage : IDisposable
{
    public const float Frame = 1f / 60f;

    public ScreenStage(int seed = 1)
    {
        Host = new HeadlessHost(seed);
        GameLayers.Define();
        LevelScreenTemplates.EnsureRegistered();
        Root = new Node("Root");
    }

    public HeadlessHost Host { get; }
    public Node Root { get; }
    public List<int> Recycled { get; } = new();

    public BoxItem Box(int index, BoxData data, params IScrewItem?[] screws)
    {
        var box = EngineRuntime.Current.Templates.Instantiate<BoxItem>(LevelScreenTemplates.BoxItemPath, Root)!;
        box.Init(index, Recycled.Add);
        var slots = new IScrewItem?[GameConst.BoxScrewNum];
        for (int i = 0; i < screws.Length; i++) slots[i] = screws[i];
        box.Show(data, slots);
        return box;
    }

    public HoleItem Hole(HoleData data, int count, IScrewItem? screw = null)
    {
        var hole = EngineRuntime.Current.Templates.Instantiate<HoleItem>(LevelScreenTemplates.HoleItemPath, Root)!;
        hole.Show(data, count, screw);
        return hole;
    }

    public ScrewItem Screw(int index, int colour = 0)
    {
        var item = AssetManager.Instance.UseScrewItem(Root)!;
        var data = new ScrewData(index, new Vector3Int(index, 0, 0), Vector3Int.Zero);
        data.SetColorIndex(colour);
        item.Show(data);
        return item;
    }

    /// <summary>A box of that colour whose slots hold the given screws (−1 for free).</summary>
    public static BoxData BoxData(int index, int colour, params int[] screws)
    {
        var data = new BoxData(index, colour);
        for (int i = 0; i < screws.Length; i++) data.ScrewIndexs[i] = screws[i];
        return data;
    }

    /// <summary>The names heard on the bus, in order, for the events given.</summary>
    public List<string> Hear(params string[] names)
    {
        var heard = new List<string>();
        foreach (var name in names) EventManager.Instance.RegisterEvent(name, e => heard.Add(e.Name));
        return heard;
    }

    /// <summary>Steps until <paramref name="condition"/> holds; the seconds it took.</summary>
    public float StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        int frames = 0;
        while (!condition() && frames < maxFrames)
        {
            Host.Step();
            frames++;
        }
        Assert.True(condition(), $"not reached in {maxFrames} frames");
        return frames * Frame;
    }

    /// <summary>Reached in the frame at or just after <paramref name="expected"/> seconds, not one frame earlier.</summary>
    public static void AssertAt(float expected, float measured)
        => Assert.True(measured >= expected - 1e-5f && measured - Frame < expected - 1e-5f, $"at {measured} s, not {expected} s");

    public void Dispose() => Host.Dispose();
}
