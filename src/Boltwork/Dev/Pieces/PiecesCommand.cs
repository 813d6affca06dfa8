/*
 * Steps a small physics level without a display and reports how its pieces move once two screws
 * are out. Run builds the level in a PiecesRig, starts it, notes the resting state, takes the
 * screws and then loops over the frames, stepping the host before updating the rig. Pieces that
 * went back to their pools are reported in the frame they appear in the rig's list, while
 * positions are printed at the chosen interval.
 */
using System.Numerics;
using static System.FormattableString;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;
using Boltwork.Window;

namespace Boltwork.Dev;

/// <summary>
/// `dev pieces fall [--frames N] [--every N]`: the small level of the pieces scene played headless
/// at 1/60 s a frame. At frame 0 the domino's second screw and the top right board's screw are
/// taken: the domino swings on its last screw, and the top right board and its block fall, below
/// −50, back into their pools. Prints the bodies' heights, the domino's swing and what went back.
/// </summary>
public sealed class PiecesCommand : IDevCommand
{
    public const string Fall = "fall";

    private readonly CommandOption<int> m_Frames;
    private readonly CommandOption<int> m_Every;

    public PiecesCommand()
    {
        m_Frames = Options.Int("--frames", "N", "frames to step at 1/60 s", 300, 1, 100_000);
        m_Every = Options.Int("--every", "N", "print every N frames", 30, 1, 100_000);
    }

    public string Name => "pieces";
    public string Summary => "fall: a board left with one screw swings on it, a freed block falls and goes back to its pool (headless)";
    public CommandOptions Options { get; } = new("fall");

    public int Run(CommandArgs args, TextWriter output)
    {
        if (args.Positionals.Count != 1 || args.Positionals[0] != Fall) return args.Refuse(output, "say what to play: fall");
        int frames = args.Get(m_Frames), every = args.Get(m_Every);

        using var host = new HeadlessHost();
        GameLayers.Define();
        var rig = new PiecesRig(PiecesScene.LevelName, Vector3.Zero, 1f, new Node("FreedomPool"));
        var (swing, hinge, drop, _) = rig.BuildSmallLevel();
        rig.Start();
        // The pieces are looked up before any screw is taken, because the match is on Data, and a
        // piece back in its pool is recognised below by its Data being null.
        var domino = rig.Boards.First(b => b.Data == swing.Board);
        var block = rig.Blocks.First(b => b.Data == drop.Block);
        var board = rig.Boards.First(b => b.Data == drop.Board);
        // Read before the screws come out, so that the swing is measured from the resting pose.
        var rest = domino.m_Rigid.Node.Rotation;
        int idleBefore = rig.Assets.IdleBlockCount;
        rig.TakeOut(swing);
        rig.TakeOut(drop);
        output.WriteLine(Invariant($"took screw {swing.Index} ({domino.Node.Name} hangs on screw {hinge.Index} at {Show(rig.Root.TransformPoint(ToFloat(hinge.Position)))}) and screw {drop.Index} ({board.Node.Name} and {block.Node.Name} fall)"));

        // Counts the entries of rig.Returned already printed. It lives outside the frame loop so
        // that each return is printed once.
        int reported = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            host.Step(1f / 60f);
            rig.Update();
            for (; reported < rig.Returned.Count; reported++)
                output.WriteLine(Invariant($"frame {frame}: {rig.Returned[reported]} fell below {PieceTemplates.FallLimit} and went back to its pool"));
            // The last frame is printed whatever the interval: 100 frames with --every 30 give 30,
            // 60, 90 and 100. Returns are printed above this test, so they show on skipped frames
            // too.
            if (frame % every != 0 && frame != frames) continue;
            float angle = Rotation.Angle(rest, domino.m_Rigid.Node.Rotation);
            var pivots = domino.m_Joint.Hinge?.Pivots;
            // The distance between the hinge's two pivot points shows how far the joint has
            // drifted apart; 0 means it holds exactly.
            string pivot = pivots is { } p ? Invariant($"pivot off by {Vector3.Distance(p.OnFrame, p.OnBody):0.0000}") : "no hinge";
            output.WriteLine(Invariant($"frame {frame}: {domino.Node.Name} body y {domino.m_Rigid.Node.Position.Y:0.00}, swung {angle:0.0}°, {pivot}; ")
                + $"{Height(block.m_Rigid.Node, block.Data != null)}; {Height(board.m_Rigid.Node, board.Data != null, board.Node.Name)}");
        }
        output.WriteLine($"idle blocks: {idleBefore} before, {rig.Assets.IdleBlockCount} after");
        return 0;
    }

    /// <summary>
    /// The body and its parent are read only while the piece is in play. The block passes no name,
    /// so it shows its parent's name in play and plain "block" once pooled.
    /// </summary>
    private static string Height(Node body, bool inPlay, string? name = null)
        => inPlay ? Invariant($"{name ?? body.Parent!.Name} body y {body.Position.Y:0.00}") : $"{name ?? "block"} back in its pool";

    private static Vector3 ToFloat(Vector3Int v) => new(v.X, v.Y, v.Z);

    private static string Show(Vector3 v) => Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
