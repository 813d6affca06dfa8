using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>Small helpers on engine types used across the game.</summary>
public static partial class ExtensionMethod
{
    /// <summary>Adds a new <see cref="ForwardTimer"/> to the node and returns it.</summary>
    public static ForwardTimer CreateForwardTimer(this Node node) => node.AddComponent<ForwardTimer>();
}
