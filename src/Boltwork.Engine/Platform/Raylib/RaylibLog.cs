using System.Runtime.InteropServices;
using Raylib_cs;

namespace Boltwork.Engine.Platform;

/// <summary>
/// Routes raylib's own log lines (warnings and errors; its start-up chatter is dropped) into
/// the engine's log. raylib hands over a printf format and its argument list, which the C
/// library formats for us.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool s_Installed;
    // The context whose log receives raylib's lines (raylib calls back on the window's thread).
    private static EngineContext? s_Context;

    public static void Install()
    {
        s_Context = EngineContext.Current;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (s_Installed || !OperatingSystem.IsLinux()) return;
        s_Installed = true;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            const int Size = 1024;
            byte* buffer = stackalloc byte[Size];
            int n = VsnPrintf(buffer, Size, text, args);
            var message = n > 0 ? Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, Size - 1)) : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
            using var _ = s_Context != null ? EngineContext.Enter(s_Context) : null;
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning("raylib: " + message);
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }
}
