namespace Boltwork.Game;

/// <summary>A screw view of either level kind, as the level screen moves it about.</summary>
public interface IScrewItem
{
    /// <summary>The screw shown, or none while the view is pooled.</summary>
    IScrew? Data { get; }

    /// <summary>The screw's animations.</summary>
    ScrewAni Ani { get; }
}
