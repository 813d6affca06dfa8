using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Boltwork.Engine.Audio.Raylib;

/// <summary>
/// On Linux, ALSA writes dozens of lines to the terminal while it looks for a sound card that
/// is not there. Opening the device without one is normal (we play silently and say so once),
/// so ALSA's own error printer is replaced by one that prints nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_Applied;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    public static void Apply()
    {
        if (s_Applied || !OperatingSystem.IsLinux()) return;
        s_Applied = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: raylib's audio will find no device either, and says so through our log.
        }
    }

    // ALSA's handler is variadic; the extra arguments are the caller's to clean up, so a fixed
    // signature that ignores them is safe on the platforms' C calling conventions.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
