namespace Vrinsoft;

/// <summary>The kind of a waterfall request.</summary>
public enum LoadState
{
    /// <summary>A pass that looks for a winner above the revenue history.</summary>
    WIN = 0,
    /// <summary>The base unit.</summary>
    BASE = 1,
    /// <summary>The next higher floor after a fill.</summary>
    TOP = 2,
}
