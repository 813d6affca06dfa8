namespace Vrinsoft;

/// <summary>The SDK's saved keys of its install record.</summary>
public static class StatusConst
{
    /// <summary>The key older app versions wrote the first-install version under; only read.</summary>
    public const string AppFirstInstallVersionDeprecated = "AppFirstInstallVersion";

    /// <summary>The application version of the installation's first launch.</summary>
    public const string AppFirstInstallVersion = "VrinsoftAppFirstInstallVersion";
}
