using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Raylib's own warnings and errors go to the game's log, so they reach its log file too. Its
/// warnings come in as information: where one matters (no sound device, say) the game logs its
/// own warning that says what it does about it.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (level >= (int)TraceLogLevel.Error) Log.Error(message);
        else Log.Info(message);
    }
}
