using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Hands the draws queued so far to the GPU without waiting for them. A software rasteriser only starts on a frame's
/// triangles when they are flushed, so flushing the 3D view in slices lets it rasterise the near part while the rest
/// is still being submitted, instead of all of it after the last draw.
/// </summary>
internal static unsafe class GpuQueue
{
    // The GL entry point raylib loaded for its own context: a function pointer it keeps in an exported variable.
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    public static void Submit()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot)
                ? *(delegate* unmanaged<void>*)slot
                : null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }
}
