using Boltwork.Engine;

namespace Vrinsoft;

/// <summary>An empty component on the SDK's persistent host node; it only runs the SDK's timed waits.</summary>
public sealed class BehaviourWrapper : Component
{
}
