namespace Boltwork.Game;

/// <summary>
/// A group of one, two or three hidden screws of one colour, with what stands in front of them:
/// the items to be removed first and the screws on those items that the open boxes cannot take.
/// </summary>
public sealed class ScrewGroupData
{
    public List<IScrew> ScrewList { get; }
    public int FrontItemNum { get; }
    public int FrontScrewNum { get; }

    public ScrewGroupData(List<IScrew> screwList, int frontItemNum, int frontScrewNum)
    {
        ScrewList = screwList;
        FrontItemNum = frontItemNum;
        FrontScrewNum = frontScrewNum;
    }

    /// <summary>«2_3»: items in front, then screws in front.</summary>
    public override string ToString()
        => SplitUtil.IntToString(FrontItemNum) + SplitUtil.Level1 + SplitUtil.IntToString(FrontScrewNum);
}
