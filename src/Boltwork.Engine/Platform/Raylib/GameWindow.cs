using System.Numerics;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.Rendering.RaylibBackend;
using Raylib_cs;

namespace Boltwork.Engine.Platform;

/// <summary>What the window opens with.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Boltwork";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    /// <summary>Opens without showing (offscreen work under a display).</summary>
    public bool Hidden { get; init; }
    /// <summary>0: multisampling only as <see cref="AntiAliasing"/> asks; 1 and above: 4× multisampling.</summary>
    public int QualityLevel { get; init; }
    /// <summary>Samples per pixel asked: 2 or more asks 4× multisampling.</summary>
    public int AntiAliasing { get; init; }
}

/// <summary>
/// The native window, through raylib: opening (after the display check, since raylib cannot
/// fail softly), the letterboxed picture, fullscreen, the application settings, and the
/// mouse and keyboard turned into the engine's input events. Everything here runs on the
/// thread that opened it; only one window exists at a time.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Key)[] s_Keys = BuildKeyMap();
    private static readonly MouseButton[] s_Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private Vector2 m_LastPointer = new(float.NaN);
    private int m_AppliedFps = int.MinValue;
    private int m_AppliedVSync = -1;
    private bool m_Disposed;

    private GameWindow(RaylibRenderBackend backend) { Backend = backend; }

    public RaylibRenderBackend Backend { get; }

    /// <summary>Opens the window, or gives none and the reason (no display, or raylib failed).</summary>
    public static GameWindow? Open(WindowOptions options, out string error)
    {
        // Held until raylib has its own connection, so the server cannot reset in between.
        if (!DisplayCheck.TryOpen(out var display, out error)) return null;
        using var _ = display;
        RaylibLog.Install();
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.QualityLevel >= 1 || options.AntiAliasing >= 2) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no OpenGL 3.3?)";
            return null;
        }
        // Esc is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        error = "";
        return new GameWindow(new RaylibRenderBackend());
    }

    /// <summary>A window size of the given aspect that fits the primary monitor with some margin.</summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min(monitorWidth * 0.9f / width, monitorHeight * 0.85f / height));
        return (Math.Max(64, (int)(width * scale)), Math.Max(64, (int)(height * scale)));
    }

    /// <summary>The size of the monitor the window is on (0 when unknown).</summary>
    public static (int Width, int Height) MonitorSize()
    {
        int m = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Switches between the window and borderless fullscreen on its monitor.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Applies frame rate and vertical sync when they change.</summary>
    public void Apply(ApplicationSettings settings)
    {
        int fps = settings.TargetFrameRate > 0 ? settings.TargetFrameRate : 0;
        if (fps != m_AppliedFps)
        {
            Raylib.SetTargetFPS(fps);
            m_AppliedFps = fps;
        }
        int vsync = settings.VSyncCount > 0 ? 1 : 0;
        if (vsync != m_AppliedVSync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else if (m_AppliedVSync == 1) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            m_AppliedVSync = vsync;
        }
    }

    /// <summary>
    /// The largest rectangle of <paramref name="aspect"/> (width / height) that fits the
    /// window, centred: (x, y) from the window's top-left, in pixels.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Letterbox(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!(aspect > 0)) return (0, 0, windowWidth, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight) { h = windowHeight; w = Math.Max(1, (int)MathF.Round(windowHeight * aspect)); }
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>
    /// Queues this frame's mouse and keyboard changes as input events. The pointer is mapped
    /// from the window into the game's screen of <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/> pixels drawn at <paramref name="picture"/>, origin
    /// bottom-left, so the game sees the same numbers whatever the window's size.
    /// </summary>
    public void PumpInput(InputState input, (int X, int Y, int Width, int Height) picture, int screenWidth, int screenHeight)
    {
        // The mouse comes in window units, the picture in framebuffer pixels (they differ on
        // scaled desktops).
        var mouse = Raylib.GetMousePosition();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0) mouse *= new Vector2(Raylib.GetRenderWidth() / (float)sw, Raylib.GetRenderHeight() / (float)sh);
        var p = WindowToScreen(mouse, picture, screenWidth, screenHeight);
        if (p != m_LastPointer)
        {
            input.Queue(new InputEvent(InputEventKind.PointerMove, p));
            m_LastPointer = p;
        }
        for (int b = 0; b < s_Buttons.Length; b++)
        {
            if (Raylib.IsMouseButtonPressed(s_Buttons[b])) input.Queue(new InputEvent(InputEventKind.PointerDown, p, b));
            if (Raylib.IsMouseButtonReleased(s_Buttons[b])) input.Queue(new InputEvent(InputEventKind.PointerUp, p, b));
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Queue(new InputEvent(InputEventKind.Scroll, p, Scroll: wheel));
        foreach (var (rl, key) in s_Keys)
        {
            if (Raylib.IsKeyPressed(rl)) input.Queue(new InputEvent(InputEventKind.KeyDown, p, Key: key));
            if (Raylib.IsKeyReleased(rl)) input.Queue(new InputEvent(InputEventKind.KeyUp, p, Key: key));
        }
        // Typed characters (layout and shift applied by the system), for text fields.
        for (int guard = 0; guard < 64; guard++)
        {
            int cp = Raylib.GetCharPressed();
            if (cp <= 0) break;
            input.Queue(new InputEvent(InputEventKind.Text, p, Character: cp));
        }
    }

    public bool WasKeyPressed(Key key)
    {
        foreach (var (rl, k) in s_Keys) if (k == key) return Raylib.IsKeyPressed(rl);
        return false;
    }

    /// <summary>A window pixel (top-left origin) as a point of the game's screen (bottom-left origin).</summary>
    public static Vector2 WindowToScreen(Vector2 window, (int X, int Y, int Width, int Height) picture, int screenWidth, int screenHeight)
    {
        float sx = screenWidth / (float)Math.Max(1, picture.Width);
        float sy = screenHeight / (float)Math.Max(1, picture.Height);
        float x = (window.X - picture.X) * sx;
        float y = (picture.Height - 1 - (window.Y - picture.Y)) * sy;
        return new Vector2(x, y);
    }

    /// <summary>Lets the window system run while no frame is drawn (minimised).</summary>
    public void Idle()
    {
        Raylib.PollInputEvents();
        Thread.Sleep(30);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Backend.Dispose();
        Raylib.CloseWindow();
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        });
        return list.ToArray();
    }
}
