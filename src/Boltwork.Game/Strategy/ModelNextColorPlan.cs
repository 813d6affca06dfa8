namespace Boltwork.Game;

/// <summary>One plan of a model-level stage: chance, optional repeat limit, layers and modes.</summary>
public sealed class ModelNextColorPlan
{
    public int Index { get; }
    /// <summary>Percent.</summary>
    public int Probability { get; }
    /// <summary>How often the plan may be drawn in one stage; 0 = unlimited.</summary>
    public int MaxTimes { get; }
    public List<int> LayerList { get; }
    /// <summary>Layers added to <see cref="LayerList"/> for a second, wider entry; none for no such entry.</summary>
    public List<int>? LayerExtraList { get; }
    public ModelNextColorMode Mode { get; }
    /// <summary><see cref="ModelNextColorMode.None"/> when the plan has no extra mode.</summary>
    public ModelNextColorMode Extra { get; }

    public ModelNextColorPlan(int index, int probability, List<int> layerList, List<int>? layerExtraList, ModelNextColorMode mode, ModelNextColorMode extra)
        : this(index, probability, 0, layerList, layerExtraList, mode, extra) { }

    public ModelNextColorPlan(int index, int probability, List<int> layerList, List<int>? layerExtraList, ModelNextColorMode mode)
        : this(index, probability, 0, layerList, layerExtraList, mode, ModelNextColorMode.None) { }

    public ModelNextColorPlan(int index, int probability, int maxTimes, List<int> layerList, List<int>? layerExtraList, ModelNextColorMode mode)
        : this(index, probability, maxTimes, layerList, layerExtraList, mode, ModelNextColorMode.None) { }

    public ModelNextColorPlan(int index, int probability, int maxTimes, List<int> layerList, List<int>? layerExtraList,
        ModelNextColorMode mode, ModelNextColorMode extra)
    {
        Index = index;
        Probability = probability;
        MaxTimes = maxTimes;
        LayerList = layerList;
        LayerExtraList = layerExtraList;
        Mode = mode;
        Extra = extra;
    }

    /// <summary>True while the plan's mode has been drawn fewer than <see cref="MaxTimes"/> times in the stage.</summary>
    public bool IsEnable(List<ModelNextColorMode> stageModeList) => NextColorTrigger.IsEnable(MaxTimes, Mode, stageModeList);
}
