namespace Boltwork.Game;

/// <summary>One entry of a model-level plan: a mode and the model layers (1 to 4) it looks at.</summary>
public sealed class ModelNextColorData
{
    /// <summary>Every plan list ends with this entry unless it already holds an equivalent one.</summary>
    public static readonly ModelNextColorData DefaultData = new(ModelNextColorMode.Show, new List<int> { 1, 2, 3, 4 });

    public ModelNextColorMode Mode { get; }
    public List<int> LayerList { get; }

    public ModelNextColorData(ModelNextColorMode mode, List<int> layerList)
    {
        Mode = mode;
        LayerList = layerList;
    }

    public static ModelNextColorData GetDefault() => DefaultData;

    /// <summary>The default mode over at least every default layer.</summary>
    public bool IsDefault()
        => Mode == DefaultData.Mode && DefaultData.LayerList.All(LayerList.Contains);

    /// <summary>«Show;1,2,3,4»: the mode's name, then the layers.</summary>
    public override string ToString() => Mode + SplitUtil.Level3.ToString() + SplitUtil.Join(LayerList, SplitChar.Level2);
}
