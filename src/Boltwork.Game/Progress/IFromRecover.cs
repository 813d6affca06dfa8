namespace Boltwork.Game;

/// <summary>A stock that comes back by itself over time.</summary>
public interface IFromRecover
{
    /// <summary>Seconds for one more to come back.</summary>
    int RecoverSeconds { get; }
    /// <summary>The stock it comes back up to.</summary>
    int RecoverMaxNum { get; }
}
