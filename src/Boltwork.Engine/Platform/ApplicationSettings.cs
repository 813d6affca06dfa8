namespace Boltwork.Engine.Platform;

/// <summary>
/// The application settings the window honours, one set per run: the target frame rate
/// (0 or less: as fast as possible), vertical sync (0 off, 1 on), the graphics quality level
/// and multi-touch. The window applies changes at the next frame, except the quality level,
/// which is read when the window opens (it decides multisampling, which OpenGL fixes then).
/// Quality level 0 means bilinear texture filtering and no shadows, and multisampling only as
/// <see cref="AntiAliasing"/> asks; 1 and above ask for 4× multisampling whatever it says.
/// Multi-touch is kept as a setting: a mouse is one pointer.
/// </summary>
public sealed class ApplicationSettings
{
    public static ApplicationSettings Current => EngineContext.Current.GetService<ApplicationSettings>();

    public int TargetFrameRate { get; set; } = 120;

    public int VSyncCount { get; set; }

    public int QualityLevel { get; set; }

    /// <summary>
    /// Samples per pixel asked of the window when it opens (2 or more asks 4×, which the driver
    /// gives where it can; 0 or 1 none). Smooth edges on screws and blocks are worth the cost,
    /// so 4 unless a run says otherwise.
    /// </summary>
    public int AntiAliasing { get; set; } = 4;

    public bool MultiTouchEnabled { get; set; }
}
