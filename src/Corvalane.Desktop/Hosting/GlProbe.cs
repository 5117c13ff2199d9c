using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvalane.Desktop.Hosting;

/// <summary>
/// Asks the X server's GL for a 3.3 core context before raylib is asked for a window: raylib crashes the
/// process when its context cannot be made, instead of returning.
/// </summary>
public static unsafe partial class GlProbe
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    /// <summary>Null when a 3.3 core context can be made on the display; otherwise why not.</summary>
    public static string? MissingOpenGl33()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null; // Not an X display: raylib reports its own failure there.
        try
        {
            return Probe();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the OpenGL library cannot be loaded (" + e.Message + ")";
        }
    }

    private static string? Probe()
    {
        var display = XOpenDisplay(null);
        if (display == 0)
            return "the X display cannot be opened";
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            int[] fbAttributes =
            [
                0x8012, 1, // GLX_X_RENDERABLE
                0x8010, 1, // GLX_DRAWABLE_TYPE: window
                0x8011, 1, // GLX_RENDER_TYPE: RGBA
                5, 1,      // GLX_DOUBLEBUFFER
                12, 24,    // GLX_DEPTH_SIZE
                0,
            ];
            int count;
            nint configs;
            fixed (int* attributes = fbAttributes)
                configs = glXChooseFBConfig(display, XDefaultScreen(display), attributes, &count);
            if (configs == 0 || count == 0)
                return "no double-buffered RGBA visual with a depth buffer";
            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create is null)
            {
                XFree(configs);
                return "the GL driver cannot make versioned contexts";
            }
            int[] contextAttributes =
            [
                0x2091, 3, // GLX_CONTEXT_MAJOR_VERSION_ARB
                0x2092, 3, // GLX_CONTEXT_MINOR_VERSION_ARB
                0x9126, 1, // GLX_CONTEXT_PROFILE_MASK_ARB: core
                0,
            ];
            nint context;
            fixed (int* attributes = contextAttributes)
                context = create(display, *(nint*)configs, 0, 1, attributes);
            XSync(display, 0);
            XFree(configs);
            if (context == 0)
                return "the GL driver offers no OpenGL 3.3 core context";
            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }

    // A refused context is reported as an X error, whose default handler ends the process.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(Gl)]
    private static partial nint glXChooseFBConfig(nint display, int screen, int* attributes, int* count);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(nint display, nint context);
}
