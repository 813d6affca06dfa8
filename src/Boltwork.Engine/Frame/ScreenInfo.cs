namespace Boltwork.Engine;

/// <summary>
/// The size of the drawing surface in pixels, as the window backend reports it (the headless
/// host keeps the reference 1080 × 1920).
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;

    /// <summary>Rises on every change of size, so layouts can tell when to redo their work.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Screen size {width}x{height} refused; kept {Width}x{Height}");
            return;
        }
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}

/// <summary>The screen of the current engine run.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.Screen.Width;
    public static int Height => EngineRuntime.Current.Screen.Height;
}
