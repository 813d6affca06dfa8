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

    /// <summary>True while the screw waits in a spare hole or the temporary area.</summary>
    public static bool IsInWait(this ScrewState state) => state is ScrewState.Hole or ScrewState.Temporary;

    /// <summary>True once the screw has reached a box, collected or not.</summary>
    public static bool IsFind(this ScrewState state) => state is ScrewState.Box or ScrewState.Collect;

    public static bool IsCollect(this ScrewState state) => state == ScrewState.Collect;
}
