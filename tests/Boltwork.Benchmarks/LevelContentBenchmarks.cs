using BenchmarkDotNet.Attributes;
using Boltwork.Content.Evaluation;
using Boltwork.Content.Levels;
using Boltwork.Content.Models;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// The shipped set's costs: the obstacle cast of a model screw as the view and the content tool
/// make it (a 0.3 sphere swept 0.4 through a model's mesh colliders, four hits kept), and one
/// honest play of a block and of a model level with the real rules and strategy (what
/// `content evaluate` repeats 200 times per level).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelContentBenchmarks
{
    private ModelCastScene m_Scene = null!;
    private List<(System.Numerics.Vector3 Position, System.Numerics.Vector3 Forward)> m_Screws = null!;
    private string m_BlockLine = "", m_ModelLine = "";
    private int m_BlockDifficulty, m_ModelDifficulty;
    private LevelEvaluator.LevelFactory m_ModelFactory = null!;
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Boltwork.slnx"))) dir = dir.Parent;
        var tables = LevelTables.Read(Path.Combine(dir!.FullName, "assets", "levels"));
        var block = tables.Entries.First(e => e.Level == 92);
        var model = tables.Entries.First(e => e.Level == 94);
        (m_BlockLine, m_BlockDifficulty) = (tables.LineOf(block)!, block.Difficulty);
        (m_ModelLine, m_ModelDifficulty) = (tables.LineOf(model)!, model.Difficulty);
        var asset = tables.ReadModel(model.Name, out _)!;
        var geometry = ModelLineGeometry.Read(m_ModelLine, asset, out _)!;
        m_Scene = new ModelCastScene(geometry.Model, geometry.Level.Physical);
        m_Screws = geometry.Level.ScrewList.OfType<ModelScrewData>().Select(s => (s.Position, ModelLineGeometry.Forward(s.Rotation))).ToList();
        m_ModelFactory = ModelPlayables.FactoryForLine(m_ModelLine, asset, out _)!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Scene.Dispose();

    /// <summary>One screw's obstacle cast (the screws of level 94's robot in turn).</summary>
    [Benchmark]
    public int ObstacleCast()
    {
        var (p, f) = m_Screws[m_Next++ % m_Screws.Count];
        return m_Scene.Cast(p, f).Count;
    }

    [Benchmark]
    public bool PlayBlockLevel() => LevelEvaluator.Evaluate(m_BlockLine, m_BlockDifficulty, TutorialStart.None, 1, m_Next++, LevelEvaluator.LoadBlock).Wins > 0;

    [Benchmark]
    public bool PlayModelLevel() => LevelEvaluator.Evaluate(m_ModelLine, m_ModelDifficulty, TutorialStart.None, 1, m_Next++, m_ModelFactory).Wins > 0;
}
