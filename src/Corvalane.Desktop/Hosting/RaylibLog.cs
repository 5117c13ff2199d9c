using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Sends raylib's own log lines to the game log, each prefixed "raylib: ". The lines naming the GL driver are
/// kept ("GL renderer: ...") for the diagnose read-out.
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
        var trimmed = line.TrimStart(' ', '>');
        if (trimmed.StartsWith("Vendor:", StringComparison.Ordinal) || trimmed.StartsWith("Renderer:", StringComparison.Ordinal) ||
            trimmed.StartsWith("Version:", StringComparison.Ordinal) || trimmed.StartsWith("GLSL:", StringComparison.Ordinal))
        {
            var colon = trimmed.IndexOf(':');
            DriverLineList.Add("GL " + trimmed[..colon].ToLowerInvariant() + ": " + trimmed[(colon + 1)..].Trim());
        }
        var levelName = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "warning: ",
            TraceLogLevel.Error or TraceLogLevel.Fatal => "error: ",
            _ => "",
        };
        target?.Write("raylib: " + levelName + line);
    }
}
