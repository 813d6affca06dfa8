using System.Numerics;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// A level that holds only what the colour strategy reads of one: the colours still to be
/// dealt, the progress, the difficulty and its scale. Lets the developer console, the
/// benchmarks and the tests run a colour choice on a census built by hand, without a board.
/// </summary>
public sealed class CensusLevelData : LevelData
{
    private CensusLevelData(int difficulty, bool isNewDifficulty, OrderedDictionary<int, int> colorDic, int screwNum, int findScrewNum)
        : base(0, new List<int>(colorDic.Keys), difficulty, PlaceholderScrews(screwNum), Vector3.Zero, 1f, isNewDifficulty, colorDic,
            DefaultBoxes(), DefaultHoles(), new TemporaryData(), findScrewNum)
    { }

    /// <param name="colorDic">Colour to the number of its boxes still to be dealt, in dealing order.</param>
    /// <param name="findScrewNum">Screws collected out of <paramref name="screwNum"/>.</param>
    public static CensusLevelData Create(int difficulty, bool isNewDifficulty, OrderedDictionary<int, int> colorDic, int findScrewNum = 0,
        int screwNum = 100)
        => new(difficulty, isNewDifficulty, colorDic, Math.Max(0, screwNum), Math.Clamp(findScrewNum, 0, Math.Max(0, screwNum)));

    private static List<IScrew> PlaceholderScrews(int screwNum)
    {
        var list = new List<IScrew>(screwNum);
        for (int i = 0; i < screwNum; i++) list.Add(new ScrewData(i, Vector3Int.Zero, Vector3Int.Zero));
        return list;
    }

    private static List<BoxData> DefaultBoxes()
    {
        var list = new List<BoxData>(GameConst.MaxBoxNum);
        for (int i = 0; i < GameConst.MaxBoxNum; i++)
            list.Add(new BoxData(i, i < GameConst.DefaultBoxNum ? GameConst.DefaultColorIndex : GameConst.VideoColorIndex));
        return list;
    }

    private static List<HoleData> DefaultHoles()
    {
        var list = new List<HoleData>(GameConst.DefaultHoleNum);
        for (int i = 0; i < GameConst.DefaultHoleNum; i++) list.Add(new HoleData(i));
        return list;
    }

    // No board: nothing to place, and the strategy is driven directly rather than through the level.
    public override List<IScrew> GuideBroom() => new();
    public override void UseProp(PropType propType) { }
    public override void UseRevive() { }
    public override int GetNextColorIndex(OrderedDictionary<int, int> boxDataDic) => -1;
    public override int GetNewBoxColorIndex(List<int> boxColorList) => -1;
    public override string ToString() => "";
}
