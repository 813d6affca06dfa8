using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>Awaitable loads of the templates shipped with the application.</summary>
public static class ExtensionResources
{
    /// <summary>
    /// Loads the template at <paramref name="path"/> and completes, on the main thread in a later
    /// frame, with it when it is a T: a <see cref="Node"/> (the template's tree, outside the scene:
    /// place it with <see cref="Node.SetParent"/>) or a component on it. Otherwise none, with a log
    /// line. A template that fails to build fails the task with that failure.
    /// </summary>
    public static async Task<T?> LoadResourcesAsync<T>(string path) where T : class
    {
        var request = EngineRuntime.Current.Templates.LoadAsync(path);
        await request;
        if (request.Error != null) ExceptionDispatchInfo.Throw(request.Error);
        switch (request.Asset)
        {
            case T asset:
                return asset;
            case Node root:
                var found = root.GetComponent<T>() ?? root.GetComponentInChildren<T>(includeInactive: true);
                if (found != null) return found;
                Log.Warning($"Template \"{path}\" holds no {typeof(T).Name}");
                root.Destroy();
                return null;
            default:
                return null;
        }
    }

    /// <summary>Makes a load request awaitable.</summary>
    public static ResourcesRequestAwaiter GetAwaiter(this ResourceRequest request) => new(request);
}

/// <summary>
/// The awaiter of a <see cref="ResourceRequest"/>: the continuation given last runs when the
/// request completes, on the main thread.
/// </summary>
public sealed class ResourcesRequestAwaiter : INotifyCompletion
{
    public ResourcesRequestAwaiter(ResourceRequest request)
    {
        ResourceRequest = request ?? throw new ArgumentNullException(nameof(request));
        request.Completed += _ => Continuation?.Invoke();
    }

    public ResourceRequest ResourceRequest { get; }

    public Action? Continuation { get; private set; }

    public bool IsCompleted => ResourceRequest.IsDone;

    public void OnCompleted(Action continuation) => Continuation = continuation;

    /// <summary>Nothing: the loaded object is read from the request.</summary>
    public void GetResult() { }
}
