using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torvela.Platform.Logging;

namespace Torvela.Desktop.Window;

/// <summary>Sends raylib's own lines to the game's logger: warnings and errors as they come, the rest only when verbose.</summary>
public static unsafe class RaylibLog
{
    private static Logger? _log;

    public static void Route(Logger log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(log.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null) return;
        var line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (level >= (int)TraceLogLevel.Error) log.Error(line);
        else if (level >= (int)TraceLogLevel.Warning) log.Info(line);
        else log.Detail(line);
    }
}
