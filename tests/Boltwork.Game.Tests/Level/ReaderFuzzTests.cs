/*
 * Feeds valid, cut, altered and random texts to the readers of the level records and passes if
 * nothing throws. Texts produces the input from seed records; NoReaderThrows hands each text to
 * the readers in turn and, where a record comes back, also calls methods on it, because a reader
 * may accept odd values that only fail later. A separate test puts extreme angles through the
 * rotation arithmetic.
 */
using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game.Tests.Level;

/// <summary>Every reader of the level records takes any text without throwing.</summary>
public class ReaderFuzzTests
{
    /// <summary>
    /// Plain storage for a pose, so that SetTrans and SetTurnTrans have something to write to.
    /// </summary>
    private sealed class Pose : IPose
    {
        public Vector3 LocalPosition { get; set; }
        public Vector3 LocalEulerAngles { get; set; }
        public Vector3 LocalScale { get; set; }
    }

    /// <summary>
    /// Well-formed records for the various readers, some with the smallest and largest int to
    /// provoke overflow in later arithmetic. Each text goes to all the readers, so most of them see
    /// a foreign format too.
    /// </summary>
    private static readonly string[] s_Seeds =
    {
        "0,12,0,57,n", "12,0,57,n,3,2", "4,2_0_-2,0_0_90", "4,2_0_-2,0_0_90;3;1", "1,-4_2_0,0_0_0;3__5",
        "2,0_1_0,0_0_0;1_0_1;1_2;4", "0,1.5_0_-2,0_90_0;3_4;2;0", "2;1;4_5;0_1_0;1", "0,5,12_40_-1", "4_-1", "7_19_33",
        "2,0_1_0,0_0_0;2147483647_-2147483648_7;0;6", "3,-2147483648_0_2147483647,-2147483648_-90_270;1;2",
    };

    /// <summary>
    /// Digits and separators, plus characters that number parsing may treat specially: sign, point,
    /// exponent, brackets, space and newline.
    /// </summary>
    private const string Alphabet = "0123456789-_,;|.xe+() \n";

    private static IEnumerable<string> Texts()
    {
        // The fixed seed yields the same texts on each run, so a failure can be repeated.
        var random = new Random(20240611);
        foreach (var seed in s_Seeds)
        {
            // Cuts the seed at each length, from the empty text to the whole: "4_-1" gives five
            // texts.
            for (int i = 0; i <= seed.Length; i++) yield return seed[..i];
            for (int n = 0; n < 200; n++)
            {
                var chars = seed.ToCharArray();
                // Replaces one to three characters; the same place may be drawn twice.
                for (int k = random.Next(1, 4); k > 0; k--)
                    chars[random.Next(chars.Length)] = Alphabet[random.Next(Alphabet.Length)];
                yield return new string(chars);
            }
        }
        for (int n = 0; n < 2000; n++)
        {
            // Pure noise of 0 to 39 characters.
            var chars = new char[random.Next(0, 40)];
            for (int i = 0; i < chars.Length; i++) chars[i] = Alphabet[random.Next(Alphabet.Length)];
            yield return new string(chars);
        }
    }

    [Fact]
    public void NoReaderThrows()
    {
        using var scope = EngineContext.Enter(EngineContext.ForTest(3, out _));
        // Eight screws, so indices 0 to 7 in a text can resolve and larger or negative ones
        // cannot.
        var screws = Enumerable.Range(0, 8).Select(i => new ScrewData(i, new Vector3Int(i, 0, 0), default)).ToList();
        var modelScrews = Enumerable.Range(0, 8).Select(i => new ModelScrewData(i, default, default, new List<int>())).ToList();
        var pose = new Pose();
        long read = 0;
        // Null comes last, as one more text that the readers must take.
        foreach (var text in Texts().Append(null!))
        {
            if (LevelBase.TryParse(text, out var identity)) read += identity!.ToString().Length;
            read += GameLevel.GetConfig(0, text, 1)?.ToString().Length ?? 0;
            TransData.GetConfig(text, out _, out _, out _);
            ModelTransData.GetConfig(text, out _, out _, out _);
            ItemData.GetList(text, screws, out _);

            // Both forms of the record are read; a returned screw must also survive being printed,
            // asked for its layer and placed.
            foreach (var screw in new[] { ScrewData.GetConfig(text), ScrewData.GetData(text) })
            {
                if (screw == null) continue;
                read += screw.ToString().Length + screw.GetLayer();
                screw.SetTrans(pose);
            }
            foreach (var screw in new[] { ModelScrewData.GetConfig(text), ModelScrewData.GetData(text) })
                if (screw != null) read += screw.ToString().Length + screw.GetLayer();

            var block = BlockData.GetConfig(text, screws);
            if (block != null) read += block.ToString().Length + (int)block.GetFreezeState() + block.ScrewList.Sum(s => s.GetLayer());

            var board = BoardData.GetConfig(text, screws);
            if (board != null)
            {
                read += board.ToString().Length + (int)board.GetFreezeState() + board.GetJointData().Index;
                board.SetTurnTrans(pose, new Pose());
            }

            foreach (var part in new[] { ModelData.GetConfig(text, modelScrews), ModelData.GetData(text, modelScrews) })
                if (part != null) read += part.ToString().Length + (int)part.GetFreezeState() + part.GetJointData().Index;

            var box = BoxData.GetData(text);
            if (box != null) read += box.ToString().Length + box.GetScrewCount() + box.GetHoleRemainCount();
            read += HoleData.GetData(text)?.ToString().Length ?? 0;
            // Unlike the readers that may return null, this one must accept any text, null
            // included, and hand back a usable area.
            Assert.True(TemporaryData.GetData(text, out var area));
            read += area.ToString().Length;
        }
        // Uses the summed results; zero would mean that the calls on the records had produced
        // nothing.
        Assert.NotEqual(0, read);
    }

    [Fact]
    public void RotationArithmeticTakesExtremeAngles()
    {
        // Nine values on three axes give 729 combinations. The results are not compared; the point
        // is that negative, oblique and overflowing angles do not throw.
        int[] angles = { int.MinValue, -450, -1, 0, 45, 90, 360, 450, int.MaxValue };
        foreach (var x in angles)
            foreach (var y in angles)
                foreach (var z in angles)
                    DirectConfig.RecoverPos(new Vector3Int(1, 2, 3), new Vector3Int(x, y, z));
        // With no axis assigned, each component comes out as zero.
        Assert.Equal(new Vector3Int(0, 0, 0), DirectConfig.TurnPos(new Vector3Int(1, 2, 3), new[] { AxisType.None, AxisType.None, AxisType.None }));
        // A list holding just the value 7 still yields the three axes in the order X, Y, Z.
        Assert.Equal(new[] { AxisType.X, AxisType.Y, AxisType.Z }, DirectConfig.GetRecoverAxisArray(new[] { (AxisType)7 }));
    }
}
