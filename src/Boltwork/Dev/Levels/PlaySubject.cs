using Boltwork.Game;

namespace Boltwork.Dev;

/// <summary>A level being played from the console: the level, and what its view would decide.</summary>
internal abstract class PlaySubject
{
    public abstract LevelData Level { get; }

    /// <summary>The view's exposure test; <paramref name="cover"/> names what covers a refused screw.</summary>
    public abstract bool CanClick(IScrew screw, out string cover);

    /// <summary>The screws of block or part <paramref name="item"/>; none when there is no such item.</summary>
    public abstract IReadOnlyList<IScrew>? ItemScrews(int item);

    /// <summary>One line on the level's make-up.</summary>
    public abstract string Describe();

    /// <summary>Replaces the level with the one its save text restores; false (reason printed) when the save is refused.</summary>
    public abstract bool Resume(string saveText, TextWriter output);

    /// <summary>What the level view does after each action besides playing the scripts.</summary>
    public virtual void AfterAction(TextWriter output) { }
}
