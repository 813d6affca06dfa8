namespace Boltwork.Engine.Platform;

/// <summary>
/// The application settings the window honours, one set per run: the target frame rate
/// (0 or less: as fast as possible), vertical sync (0 off, 1 on), the graphics quality level
/// and multi-touch. The window applies changes at the next frame, except the quality level,
/// which is read when the window opens (it decides multisampling, which OpenGL fixes then).
/// Quality level 0 means no multisampling, bilinear texture filtering and no shadows; 1 and
/// above ask for 4× multisampling. Multi-touch is kept as a setting: a mouse is one pointer.
/// </summary>
public sealed class ApplicationSettings
{
    public static ApplicationSettings Current => EngineContext.Current.GetService<ApplicationSettings>();

    public int TargetFrameRate { get; set; } = 120;

    public int VSyncCount { get; set; }

    public int QualityLevel { get; set; }

    public bool MultiTouchEnabled { get; set; }
}
