namespace Boltwork.Engine.Physics;

/// <summary>
/// How hard a free body looks for contacts along its path in one step. Both continuous modes
/// turn on the engine's predicted (speculative) contacts for the body, so a fast piece meets what
/// lies in its way instead of passing through; there is no separate mode against moving bodies.
/// </summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts where the body stands at each step.</summary>
    Discrete,
    /// <summary>Predicted contacts along the step (blocks).</summary>
    Continuous,
    /// <summary>The same predicted contacts (boards ask for it; they get what blocks get).</summary>
    ContinuousDynamic,
}
