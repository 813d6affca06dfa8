namespace Boltwork.Game;

/// <summary>A reward a rewarded video pays.</summary>
public interface IFromVideo
{
    /// <summary>The amount one video pays.</summary>
    int VideoToNum { get; }
}
