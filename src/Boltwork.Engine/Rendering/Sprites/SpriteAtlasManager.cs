namespace Boltwork.Engine.Rendering;

/// <summary>
/// Late binding of sprite atlases by tag: whoever needs an atlas that is not loaded asks here
/// (<see cref="RequestAtlas"/>), and the listeners of <see cref="AtlasRequested"/> (content code
/// that knows which bundle holds the atlas of that tag) answer through the callback they are
/// handed. One per run.
/// <code>
/// SpriteAtlasManager.Current.AtlasRequested += (tag, answer) => answer(FindAtlas(tag));
/// SpriteAtlasManager.Current.RequestAtlas("preview_0", atlas => …);
/// </code>
/// </summary>
public sealed class SpriteAtlasManager
{
    public static SpriteAtlasManager Current => EngineContext.Current.GetService<SpriteAtlasManager>();

    /// <summary>An atlas of that tag is wanted: answer through the callback (none when there is no such atlas).</summary>
    public event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    /// <summary>
    /// Asks the listeners for the atlas of <paramref name="tag"/>; each may answer through
    /// <paramref name="callback"/>. False, and no answer, when nobody listens. A listener that
    /// throws is logged and the others are still asked.
    /// </summary>
    public bool RequestAtlas(string tag, Action<SpriteAtlas?> callback)
    {
        var listeners = AtlasRequested;
        if (listeners == null) return false;
        foreach (var listener in listeners.GetInvocationList())
            CallbackGuard.Invoke("SpriteAtlasManager", "atlas request", () => ((Action<string, Action<SpriteAtlas?>>)listener)(tag, callback));
        return true;
    }
}
