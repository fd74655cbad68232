using System.Runtime.InteropServices;

namespace Busline.Desktop.App;

/// <summary>
/// Asks the display for what the window needs before the window library starts, because that library ends the
/// process with a segmentation fault when there is no display or the graphics driver cannot give OpenGL 3.3.
/// The answer is one sentence: what is missing and how to run without a screen.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";
    private const string Headless = "run it on a desktop, under xvfb-run, or with --headless";

    // Attribute values of the X server's GL extension, fixed by its protocol.
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 1;

    private static int _xErrors;

    /// <summary>Null when a window with OpenGL 3.3 can be opened; else the sentence that says why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? $"no display: DISPLAY is not set ({Headless})"
                : $"no X display: this program needs X11 or XWayland, and DISPLAY is not set ({Headless})";
        }
        try
        {
            return GlProblem(display);
        }
        catch (DllNotFoundException ex)
        {
            return $"a graphics library is missing ({FirstLine(ex.Message)}): install libx11-6 and libgl1, or {Headless}";
        }
        catch (EntryPointNotFoundException)
        {
            // An unusual driver stack: leave the judgement to the window library.
            return null;
        }
    }

    private static string? GlProblem(string display)
    {
        IntPtr dpy = XOpenDisplay(IntPtr.Zero);
        if (dpy == IntPtr.Zero) return $"cannot open the display {display}: no X server answers there ({Headless})";
        var old = XSetErrorHandler(&OnXError);
        try
        {
            int screen = XDefaultScreen(dpy);
            int[] attribs = [GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0];
            IntPtr configs = glXChooseFBConfig(dpy, screen, attribs, out int count);
            if (configs == IntPtr.Zero || count == 0)
                return $"the display {display} offers no OpenGL: install the Mesa drivers (libgl1-mesa-dri), or {Headless}";
            IntPtr config = Marshal.ReadIntPtr(configs);
            _ = XFree(configs);
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return $"the display {display} cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB): {Headless}";
            int* ctxAttribs = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
            _xErrors = 0;
            IntPtr ctx = create(dpy, config, IntPtr.Zero, 1, ctxAttribs);
            _ = XSync(dpy, 0);
            if (ctx == IntPtr.Zero || _xErrors > 0)
                return $"OpenGL 3.3 is not available on the display {display} (the graphics driver offers less): update the drivers (Mesa's llvmpipe is enough), or {Headless}";
            glXDestroyContext(dpy, ctx);
            return null;
        }
        finally
        {
            XSetErrorHandler(old);
            _ = XCloseDisplay(dpy);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(Gl)] private static extern IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attribs, out int count);
    [DllImport(Gl, CharSet = CharSet.Ansi)] private static extern IntPtr glXGetProcAddressARB(string name);
    [DllImport(Gl)] private static extern void glXDestroyContext(IntPtr display, IntPtr context);
}
