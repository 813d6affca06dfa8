using BenchmarkDotNet.Attributes;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Benchmarks;

/// <summary>
/// The asset manager's pools in steady state: a piece taken, shown from its record and given back
/// (each case one piece), and a fresh run's set-up of all six pools and both finders (the drawn
/// art and shared meshes already made in the process, as after the start-up's warm-up).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PieceBenchmarks
{
    [Params("Block", "Board", "Screw", "Key", "AddPropUI")]
    public string Case { get; set; } = "Block";

    private HeadlessHost m_Host = null!;
    private AssetManager m_Assets = null!;
    private Node m_Root = null!;
    private BlockData m_Block = null!;
    private BoardData m_Board = null!;
    private ScrewData m_Screw = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        GameLayers.Define();
        m_Assets = AssetManager.Instance;
        m_Root = new Node("Root");
        m_Screw = new ScrewData(0, new Vector3Int(0, 0, -1), DirectConfig.GetAngle(DirectType.Back));
        m_Screw.SetColorIndex(3);
        var other = new ScrewData(1, new Vector3Int(2, 0, -1), DirectConfig.GetAngle(DirectType.Back));
        m_Board = new BoardData(0, new Vector3Int(0, 0, -1), DirectConfig.GetAngle(DirectType.Back), default, new List<ScrewData> { m_Screw, other }, BoardType.Board_2_0);
        m_Block = new BlockData(0, new Vector3Int(0, 0, 0), default, new List<ScrewData> { m_Screw });
        for (int i = 0; i < 4; i++) TakeShowGiveBack();
        m_Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void TakeShowGiveBack()
    {
        switch (Case)
        {
            case "Block":
                var block = m_Assets.UseBlockItem(m_Root)!;
                block.Show(m_Block);
                m_Assets.RecycleBlockItem(block);
                break;
            case "Board":
                var board = m_Assets.UseBoardItem(BoardType.Board_2_0, m_Root)!;
                board.Show(m_Board);
                m_Assets.RecycleBoardItem(board);
                break;
            case "Screw":
                var screw = m_Assets.UseScrewItem(m_Root)!;
                screw.Show(m_Screw);
                m_Assets.RecycleScrewItem(screw);
                break;
            case "Key":
                var key = m_Assets.UseCollectKeyItem(m_Root)!;
                key.Show(m_Screw);
                m_Assets.RecycleCollectKeyItem(key);
                break;
            default:
                m_Assets.RecycleAddPropUI(m_Assets.UseAddPropUI(m_Root));
                break;
        }
    }
}

/// <summary>A fresh run's asset manager: every pool filled with its start count, then both finders.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class AssetManagerStartupBenchmarks
{
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Warm()
    {
        using var host = new HeadlessHost();
        _ = AssetManager.Instance;
    }

    [IterationSetup]
    public void Fresh() => m_Host = new HeadlessHost();

    [IterationCleanup]
    public void Done() => m_Host?.Dispose();

    [Benchmark]
    public AssetManager BuildPoolsAndFinders() => AssetManager.Instance;
}
