using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The values the remote-configuration service would serve once it has started (key to number,
/// text or boolean). Empty on the desktop, so every key answers its default; tests set values here.
/// One per run.
/// </summary>
public sealed class RemoteConfigStandin
{
    public static RemoteConfigStandin Current => EngineContext.Current.GetService<RemoteConfigStandin>();

    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
}
