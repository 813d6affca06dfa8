using Boltwork.Engine;

namespace Boltwork.Game;

/// <summary>Screen definitions, fixed texts, heart maxima and the run's banner flag.</summary>
public static class GameDefine
{
    public const float ScreenHeight = 10f;
    public const float PlaneDistance = 10f;
    /// <summary>UI reference width.</summary>
    public const int ScreenUIWidth = 1080;
    /// <summary>UI reference height.</summary>
    public const int ScreenUIHeight = 1920;
    /// <summary>The reference size of full-screen backgrounds.</summary>
    public static readonly System.Numerics.Vector2 BGSize = new(1600f, 2000f);
    public const int DefaultHeartMax = 5;
    /// <summary>Hearts at most while the battle pass is bought.</summary>
    public const int BPHeartMax = 8;

    public const string CoinNotEnough = "Not enough coins.";
    public const string AdsNotLoad = "Sorry, no ads available.";
    public const string PurchaseFailure = "Payment Failed";
    public const string PurchaseSuccess = "Purchase Successful";
    public const string Restore_Start = "Restoring the purchase";
    public const string Restore_Failure = "Failed to restore the purchase";
    public const string Restore_Success = "Successfully restored the purchase";

    /// <summary>The application's identifier in the store.</summary>
    public const string ApplicationIdentifier = "com.boltwork.screwpuzzle";

    /// <summary>The store's page where the user manages subscriptions.</summary>
    public const string SubscriptionManageUrl = "https://play.google.com/store/account/subscriptions";

    /// <summary>The game's own store page.</summary>
    public static readonly string storeUrl = "https://play.google.com/store/apps/details?id=" + ApplicationIdentifier;

    /// <summary>Set by the level play when it first asks for the banner in a run; later loads show it again only then.</summary>
    public static bool IsBannerShown
    {
        get => EngineContext.Current.GetService<RunFlags>().IsBannerShown;
        set => EngineContext.Current.GetService<RunFlags>().IsBannerShown = value;
    }

    /// <summary>The game's application-pause flag; the dismiss handler of a shown interstitial clears it.</summary>
    public static bool HasApplicationPause
    {
        get => EngineContext.Current.GetService<RunFlags>().HasApplicationPause;
        set => EngineContext.Current.GetService<RunFlags>().HasApplicationPause = value;
    }

    /// <summary>Per-run flags (per context, so tests start clean).</summary>
    private sealed class RunFlags
    {
        public bool IsBannerShown { get; set; }
        public bool HasApplicationPause { get; set; }
    }
}

/// <summary>Advert pacing.</summary>
public static class InterConfig
{
    /// <summary>The level from which banners and interstitials may show when no campaign sets another.</summary>
    public static int Threshold { get; } = 13;

    /// <summary>The least number of seconds between two interstitials.</summary>
    public static int AllCD { get; } = 60;
}

/// <summary>The template paths of popups.</summary>
public static class UIPath
{
    public const string FolderName = "PopUI";
    public const string ToastPath = "PopUI/MessageToast";

    /// <summary>"PopUI/Dialog/{Name}Dialog".</summary>
    public static string GetPath(Dialog dialog) => string.Format("{0}/Dialog/{1}Dialog", FolderName, dialog);

    /// <summary>"PopUI/Panel/{Name}Panel".</summary>
    public static string GetPath(Panel panel) => string.Format("{0}/Panel/{1}Panel", FolderName, panel);
}
