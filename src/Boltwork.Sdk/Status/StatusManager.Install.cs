using Boltwork.Engine.Storage;

namespace Vrinsoft;

public static partial class StatusManager
{
    /// <summary>
    /// The application version saved at the installation's first launch (the current key, else the
    /// older one); empty when none is saved.
    /// </summary>
    public static string FirstInstallVersion()
    {
        var store = PreferencesStore.Current;
        var version = store.GetString(StatusConst.AppFirstInstallVersion, "");
        return string.IsNullOrEmpty(version) ? store.GetString(StatusConst.AppFirstInstallVersionDeprecated, "") : version;
    }
}
