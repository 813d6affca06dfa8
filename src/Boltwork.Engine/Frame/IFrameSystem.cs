namespace Boltwork.Engine;

/// <summary>Where in a frame an engine system runs (see <see cref="FrameDriver.Step"/>).</summary>
public enum FramePhase
{
    /// <summary>After posted work and input, before the component updates (UI event dispatch).</summary>
    PreUpdate,

    /// <summary>After the updates and routines, before the late updates (tweens).</summary>
    PostUpdate,

    /// <summary>Zero or more times per frame with the fixed step (physics).</summary>
    FixedStep,

    /// <summary>After the end-of-frame routines (last work before drawing).</summary>
    EndOfFrame,
}

/// <summary>An engine system ticked by the frame driver in one phase.</summary>
public interface IFrameSystem
{
    /// <param name="deltaTime">The scaled frame time, or the fixed step in <see cref="FramePhase.FixedStep"/>.</param>
    void Tick(float deltaTime);
}
