using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>
/// The game's A/B values. For now only the switch that the dynamic difficulty reads; until the
/// A/B service is wired it answers the default ("difficult_drop" 0: off). Tests turn it on per
/// context with <see cref="SetNoChangeDifficultDrop"/>.
/// </summary>
public static partial class ABTestManager
{
    /// <summary>The level above which the "difficult_drop" switch applies.</summary>
    public const int DifficultDropABLevel = 60;

    /// <summary>
    /// True while the dynamic difficulty must not be lowered (above level 60 with "difficult_drop" 1).
    /// No side effect.
    /// </summary>
    public static bool IsNoChangeDifficultDrop => EngineContext.Current.GetService<ABTestSwitches>().NoChangeDifficultDrop;

    /// <summary>Sets the switch for the current context (tests and the developer console).</summary>
    public static void SetNoChangeDifficultDrop(bool value) => EngineContext.Current.GetService<ABTestSwitches>().NoChangeDifficultDrop = value;

    /// <summary>Per-run state of the stand-in switches.</summary>
    public sealed class ABTestSwitches
    {
        public bool NoChangeDifficultDrop { get; set; }
    }
}
