using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Sends raylib's own log lines to the game log, each prefixed "raylib: ". The lines naming the GL driver are
/// kept for the diagnose read-out.
/// </summary>
public static unsafe class RaylibLog
{
    private static PlatformLog? target;
    private static readonly List<string> DriverLineList = [];

    public static IReadOnlyList<string> DriverLines => DriverLineList;

    public static void Attach(PlatformLog? log)
    {
        target = log;
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((nint)text, (nint)args);
        if (line.StartsWith("GL:", StringComparison.Ordinal) && !line.Contains("extension", StringComparison.OrdinalIgnoreCase))
            DriverLineList.Add(line.Trim());
        var levelName = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "warning: ",
            TraceLogLevel.Error or TraceLogLevel.Fatal => "error: ",
            _ => "",
        };
        target?.Write("raylib: " + levelName + line);
    }
}
