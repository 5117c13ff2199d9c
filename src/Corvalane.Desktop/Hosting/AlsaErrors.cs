using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvalane.Engine;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Keeps ALSA's own error lines ("ALSA lib pcm.c:...: Unknown PCM default", a dozen of them on a machine
/// without a sound card) off the terminal: the library's error handler is set to one that sends each to the
/// log file as a quiet line. Nothing else of the process's standard error is touched. Without libasound (no
/// ALSA on the machine) there is nothing to quiet.
/// </summary>
public static unsafe class AlsaErrors
{
    private static PlatformLog? target;
    private static bool installed;

    /// <summary>Sets the handler once per process; later calls only change where the lines go.</summary>
    public static void Quiet(PlatformLog? log)
    {
        target = log;
        if (installed)
            return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        // The library stays loaded for the process: the sound device opens it again and finds the handler set.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all it needs
    // here, and a callee that takes only those is called correctly on the platforms the game runs on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        var where = Marshal.PtrToStringUTF8((nint)file) ?? "?";
        var what = Marshal.PtrToStringUTF8((nint)format) ?? "";
        target?.WriteQuiet($"alsa: {where}:{line} ({Marshal.PtrToStringUTF8((nint)function)}): {what}" + (err != 0 ? $" (error {err})" : ""));
    }
}
