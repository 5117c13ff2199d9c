using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Sends raylib's own log lines to the game log, each prefixed "raylib: ": its warnings and errors as lines of
/// the log (the terminal sees them), its information lines as quiet lines (the log file only). The lines naming
/// the GL driver are kept ("GL renderer: ...") for the diagnose read-out.
/// </summary>
public static unsafe class RaylibLog
{
    private static PlatformLog? target;
    private static readonly List<string> DriverLineList = [];

    public static IReadOnlyList<string> DriverLines => DriverLineList;

    public static void Attach(PlatformLog? log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
        AlsaErrors.Quiet(log);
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
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Warning:
                target?.Write("raylib: warning: " + line);
                break;
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                target?.Write("raylib: error: " + line);
                break;
            default:
                target?.WriteQuiet("raylib: " + line);
                break;
        }
    }
}
