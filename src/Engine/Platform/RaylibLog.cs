using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AnimalPark.Engine;

/// <summary>Routes Raylib's trace log into <see cref="Log"/>, warnings and above only.</summary>
internal static class RaylibLog
{
    static int _installed;

    public static unsafe void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level == (int)TraceLogLevel.Warning) Log.Warning(message);
            else Log.Error(message);
        }
        catch
        {
            // an exception must never unwind into native code
        }
    }
}
