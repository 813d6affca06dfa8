namespace Vrinsoft.Standins;

/// <summary>The Java classes of the maker's libraries that the phone bridge answers for, by the names the SDK calls them.</summary>
public static class BridgeClasses
{
    /// <summary>The maker's utility class: web pages, the policy dialog, the stored TCF values.</summary>
    public const string Utils = "com.vrinsoft.utils.VrinUtils";

    /// <summary>The maker's A/B analytics bridge library (static calls).</summary>
    public const string AbBridge = "com.vrinsoft.applog.library.HostPlugin";

    /// <summary>The A/B analytics SDK's own plug-in (instance calls).</summary>
    public const string AbPlugin = "com.bytedance.applog.game.HostPlugin";

    /// <summary>The maker's mediation bridge library (static calls, callbacks by function name).</summary>
    public const string MediationBridge = "com.vrinsoft.max.mediation.library.VrinMaxAdsManager";

    /// <summary>The bridge library's callback interface, as the SDK's proxy names it.</summary>
    public const string MediationBridgeCallback = "com.vrinsoft.max.mediation.library.VrinMaxAdsManager$VrinBackgroundCallback";

    internal static void RegisterAll(PhoneBridge bridge)
    {
        bridge.Register(MediationBridge, MediationBridgeStandin.Current);
        bridge.Register(Utils, new UtilityClassStandin());
        var ab = AbAnalyticsStandin.Current;
        bridge.Register(AbBridge, ab.Bridge);
        bridge.Register(AbPlugin, ab.Plugin);
    }
}
