using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Boltwork.Engine.Platform;

/// <summary>
/// Whether a window can be opened. raylib crashes the whole process (inside native code,
/// beyond any handler) when it cannot reach a display, so the program asks first: on Linux
/// DISPLAY must be set and an X connection must open (XOpenDisplay from libX11.so.6).
/// Other systems always have a desktop.
/// </summary>
/// <remarks>
/// An X server with no desktop around it (Xvfb) resets when its last client leaves and for a
/// moment refuses new connections (up to half a second on a heavily loaded machine). So the check
/// tries again for a while before it gives up, and its connection can be kept open
/// (<see cref="TryOpen"/>) until raylib has its own: closing it first would let the server
/// reset under raylib's connection.
/// </remarks>
public static unsafe class DisplayCheck
{
    private static readonly TimeSpan s_RetryFor = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan s_RetryEvery = TimeSpan.FromMilliseconds(25);

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why.</summary>
    public static bool TryFindDisplay(out string reason)
    {
        if (!TryOpen(out var connection, out reason)) return false;
        connection.Dispose();
        return true;
    }

    /// <summary>
    /// As <see cref="TryFindDisplay"/>, keeping the connection open until it is disposed
    /// (nothing to hold where there is no X server to ask).
    /// </summary>
    public static bool TryOpen(out DisplayConnection connection, out string reason)
        => TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), out connection, out reason);

    /// <summary>The check of a display named here (a test's own server) rather than by DISPLAY.</summary>
    internal static bool TryOpen(string? display, out DisplayConnection connection, out string reason)
    {
        connection = DisplayConnection.None;
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display: DISPLAY is not set (run it on a desktop, or under xvfb-run)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            reason = "no display: libX11.so.6 is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            reason = "no display: libX11.so.6 lacks XOpenDisplay";
            return false;
        }
        var xOpen = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        var waited = Stopwatch.StartNew();
        var handle = xOpen(name);
        while (handle == IntPtr.Zero && waited.Elapsed < s_RetryFor)
        {
            Thread.Sleep(s_RetryEvery);
            handle = xOpen(name);
        }
        Marshal.FreeCoTaskMem(name);
        if (handle == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            reason = $"no display: cannot open the X display \"{display}\"";
            return false;
        }
        connection = new DisplayConnection(lib, handle, (delegate* unmanaged[Cdecl]<IntPtr, int>)close);
        return true;
    }
}

/// <summary>An open X connection from <see cref="DisplayCheck.TryOpen"/>; closed on dispose.</summary>
public sealed unsafe class DisplayConnection : IDisposable
{
    private readonly IntPtr m_Library;
    private IntPtr m_Display;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> m_Close;

    /// <summary>Nothing held (no X server on this system).</summary>
    internal static DisplayConnection None => new(IntPtr.Zero, IntPtr.Zero, null);

    internal DisplayConnection(IntPtr library, IntPtr display, delegate* unmanaged[Cdecl]<IntPtr, int> close)
    {
        m_Library = library;
        m_Display = display;
        m_Close = close;
    }

    public void Dispose()
    {
        if (m_Display == IntPtr.Zero) return;
        m_Close(m_Display);
        m_Display = IntPtr.Zero;
        NativeLibrary.Free(m_Library);
    }
}
