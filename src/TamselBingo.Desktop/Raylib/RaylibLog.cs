using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TamselBingo.Engine;

namespace TamselBingo.Desktop.Raylib;

/// <summary>Sends raylib's own messages into the game's log, so one stream tells the whole story.</summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    /// <summary>Routes raylib's messages; safe to call from every adapter that may be first.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // An exception must never unwind into native code.
        try
        {
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
                case TraceLogLevel.Warning: Log.Warning(message); break;
                case TraceLogLevel.Info: Log.Info(message); break;
                default: break;
            }
        }
        catch (Exception)
        {
            // Nothing sensible to do: the message is lost, the game goes on.
        }
    }
}
