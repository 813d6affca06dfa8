namespace Boltwork.Game;

/// <summary>One plan of a block-level stage: its chance, an optional repeat limit, and the modes it names.</summary>
public sealed class NextColorPlan
{
    public int Index { get; }
    /// <summary>Percent.</summary>
    public int Probability { get; }
    /// <summary>How often the plan may be drawn in one stage; 0 = unlimited.</summary>
    public int MaxTimes { get; }
    public NextColorMode Mode { get; }
    public NextColorMode Extra { get; }

    public NextColorPlan(int index, int probability, NextColorMode mode, NextColorMode extra) : this(index, probability, 0, mode, extra) { }

    public NextColorPlan(int index, int probability, NextColorMode mode) : this(index, probability, 0, mode, NextColorMode.Show) { }

    public NextColorPlan(int index, int probability, int maxTimes, NextColorMode mode) : this(index, probability, maxTimes, mode, NextColorMode.Show) { }

    public NextColorPlan(int index, int probability, int maxTimes, NextColorMode mode, NextColorMode extra)
    {
        Index = index;
        Probability = probability;
        MaxTimes = maxTimes;
        Mode = mode;
        Extra = extra;
    }

    /// <summary>True while the plan's mode has been drawn fewer than <see cref="MaxTimes"/> times in the stage.</summary>
    public bool IsEnable(List<NextColorMode> stageModeList) => NextColorTrigger.IsEnable(MaxTimes, Mode, stageModeList);
}
