namespace Boltwork.Game;

/// <summary>What the rules need of a screw of either level kind.</summary>
public interface IScrew
{
    /// <summary>The screw's position in the level's screw list.</summary>
    int Index { get; }
    /// <summary>-1 while the screw has no colour.</summary>
    int ColorIndex { get; }
    ScrewState State { get; }
    void SetColorIndex(int colorIndex);
    void SetState(ScrewState state);
    void SetTrans(IPose transform);
}

public static class GameExtensionMethod
{
    /// <summary>True while the screw is still on its block, board or part.</summary>
    public static bool IsInLayout(this ScrewState state) => state == ScrewState.None;
}
