/*
 * Supplies the piece tests with a small level: Root carries the pieces in place and Pool takes
 * those let go. A test makes a BoardData first, shows it through Board, and may hand screws from
 * its list to Block, so that both pieces read the same records. Disposing the stage ends its host.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;

namespace Boltwork.Game.Tests.Play.Pieces;

/// <summary>
/// A headless run with the asset manager's pools and a level root: boards and blocks made from
/// level records with a screw in every hole, as the block view shows them.
/// </summary>
internal sealed class PieceStage : IDisposable
{
    /// <summary>
    /// Its count is the next screw's index, so indices run on across the boards of one stage.
    /// </summary>
    private readonly List<ScrewData> m_Screws = new();
    private int m_Boards, m_Blocks;

    public PieceStage(int seed = 1)
    {
        // Comes first, so that the layers, asset manager and nodes are set up within this host's
        // run.
        Host = new HeadlessHost(seed);
        GameLayers.Define();
        Assets = AssetManager.Instance;
        Root = new Node("Root");
        Pool = new Node("FreedomPool");
    }

    public HeadlessHost Host { get; }
    public AssetManager Assets { get; }
    public Node Root { get; }
    public Node Pool { get; }

    public BoardData BoardData(BoardType type, Vector3Int position, Vector3Int facing, Vector3Int turn = default)
    {
        var rotation = DirectConfig.GetConfigForVector(facing)!.Angle;
        var screws = new List<ScrewData>();
        foreach (var hole in BoardHoleLayout.GetPlacedHoles(type, position, rotation, turn)!)
        {
            var screw = new ScrewData(m_Screws.Count, hole.Position, DirectConfig.GetConfigForVector(hole.Facing)!.Angle);
            // Keeps colours within 0 to 11: screw 13 gets colour 1.
            screw.SetColorIndex(m_Screws.Count % 12);
            m_Screws.Add(screw);
            screws.Add(screw);
        }
        return new BoardData(m_Boards++, position, rotation, turn, screws, type);
    }

    public BoardItem Board(BoardData data)
    {
        var item = Assets.UseBoardItem(data.Type, Root)!;
        item.Show(data);
        return item;
    }

    public BlockItem Block(Vector3Int position, params ScrewData[] screws)
    {
        var item = Assets.UseBlockItem(Root)!;
        item.Show(new BlockData(m_Blocks++, position, default, screws.ToList()));
        return item;
    }

    public void Dispose() => Host.Dispose();
}
