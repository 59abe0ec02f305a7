using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KnottyDays.Platform.Diagnostics;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// Sends Raylib's own warnings and errors (a texture or shader that failed, a GL problem) to the game's
/// log, so they land in the log file of a bug report instead of only on the console.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);

            // A missing sound device is reported once by the game itself.
            if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal))
            {
                return;
            }

            if (level >= (int)TraceLogLevel.Error)
            {
                Log.Error("Raylib: " + message);
            }
            else if (level == (int)TraceLogLevel.Warning)
            {
                Log.Warning("Raylib: " + message);
            }
        }
#pragma warning disable CA1031 // Nothing may go back into native code: an exception there ends the process.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
