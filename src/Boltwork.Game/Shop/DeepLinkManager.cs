namespace Boltwork.Game;

/// <summary>
/// Links that open the application and show a sale. It starts the first time a level starts
/// (or, later, when home finishes its entrance), not at start-up, so a link that opened the
/// application is handled only once the player is somewhere it may open a dialog. No platform
/// hands links over here, so nothing is ever pending: its start only marks it started.
/// <code>
/// DeepLinkManager.Instance.Init();   // once; later calls do nothing
/// </code>
/// </summary>
public sealed class DeepLinkManager : MonoSingleton<DeepLinkManager>
{
    /// <summary>The last link received (none yet).</summary>
    public string m_DeeplinkURL = "";

    protected override void OnInit()
    {
        base.OnInit();
        FeatureCalls.Record(nameof(DeepLinkManager), nameof(Init));
    }
}
