namespace Boltwork.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyMotion
{
    /// <summary>Never moves on its own; posed by code.</summary>
    Static,
    /// <summary>Held: posed by code every step (e.g. from its node), pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Free: gravity and contacts move it.</summary>
    Dynamic,
}
