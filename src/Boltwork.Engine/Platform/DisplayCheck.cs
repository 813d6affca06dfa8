using System.Runtime.InteropServices;

namespace Boltwork.Engine.Platform;

/// <summary>
/// Whether a window can be opened. raylib crashes the whole process (inside native code,
/// beyond any handler) when it cannot reach a display, so the program asks first: on Linux
/// DISPLAY must be set and an X connection must open (XOpenDisplay from libX11.so.6).
/// Other systems always have a desktop.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why.</summary>
    public static bool TryFindDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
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
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                reason = "no display: libX11.so.6 lacks XOpenDisplay";
                return false;
            }
            var xOpen = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
            var connection = xOpen(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"no display: cannot open the X display \"{display}\"";
                return false;
            }
            xClose(connection);
            reason = "";
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
