using System.Runtime.InteropServices;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Puts only some rectangles of the window's back buffer on screen, where the GL driver can (X11 with GLX and
/// GLX_MESA_copy_sub_buffer): a frame that changed a few small areas then costs those areas instead of the whole window.
/// Everywhere else (other systems, EGL, Wayland, a driver without the extension, or FOREST_FEAST_WHOLE_PRESENT=1) it is
/// not available and the window presents whole.
/// </summary>
internal static unsafe class PartialPresent
{
    /// <summary>Set to 1 to always present the whole window (for comparing).</summary>
    public const string OffVariable = "FOREST_FEAST_WHOLE_PRESENT";
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlxScreen = 0x800C;

    private static bool _looked;
    private static IntPtr _display;
    private static delegate* unmanaged<IntPtr> _currentDrawable;
    private static delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    /// <summary>Whether rectangles can be presented on their own; looked up once, with the window's context current.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                try { LookUp(); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { _copySubBuffer = null; }
            }
            return _copySubBuffer != null;
        }
    }

    /// <summary>Whether a space-separated extension list names <paramref name="name"/> (whole names only: one name can
    /// begin another).</summary>
    internal static bool Lists(string extensions, string name) =>
        extensions != null && extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name);

    private static void LookUp()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (Environment.GetEnvironmentVariable(OffVariable) == "1") return;
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var getContext)
            || !NativeLibrary.TryGetExport(lib, "glXQueryContext", out var queryContext)
            || !NativeLibrary.TryGetExport(lib, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc)) return;
        // A GLX context of this thread: none under EGL, where these answer nothing.
        var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        var context = ((delegate* unmanaged<IntPtr>)getContext)();
        if (display == IntPtr.Zero || context == IntPtr.Zero || ((delegate* unmanaged<IntPtr>)getDrawable)() == IntPtr.Zero) return;
        int screen = 0;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(display, context, GlxScreen, &screen) != 0) return;
        var list = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, screen));
        if (!Lists(list, Extension)) return;
        var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            var copy = ((delegate* unmanaged<IntPtr, IntPtr>)getProc)(name);
            if (copy == IntPtr.Zero) return;
            _display = display;
            _currentDrawable = (delegate* unmanaged<IntPtr>)getDrawable;
            _copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        }
        finally { Marshal.FreeHGlobal(name); }
    }

    /// <summary>Whether the window's drawable is current, so that <see cref="Present"/> can put rectangles on it.</summary>
    public static bool Ready() => Available && _currentDrawable() != IntPtr.Zero;

    /// <summary>Whether the frames are drawn by Mesa's software renderer (looked up once, with the window's context
    /// current). There a frame shown in parts saves the copies of what did not change; a graphics card's driver
    /// swaps its buffers at little cost, and the window keeps swapping there.</summary>
    public static bool Software
    {
        get
        {
            if (_software is bool known) return known;
            var renderer = Renderer();
            _software = renderer != null && (renderer.Contains("llvmpipe", StringComparison.Ordinal) || renderer.Contains("softpipe", StringComparison.Ordinal));
            return _software.Value;
        }
    }

    private static bool? _software;

    private static string Renderer()
    {
        const uint RendererName = 0x1F01;
        var getString = (delegate* unmanaged<uint, IntPtr>)WindowOrder.GlFunction("glGetString");
        return getString == null ? null : Marshal.PtrToStringAnsi(getString(RendererName));
    }

    /// <summary>Puts a rectangle of the back buffer (window pixels, top-left origin) on screen, after <see cref="Ready"/>
    /// said yes. The driver flushes the drawing before it copies.</summary>
    public static void Present(PixelRect r, int windowHeight) =>
        _copySubBuffer(_display, _currentDrawable(), r.X, windowHeight - r.Y - r.H, r.W, r.H); // GL counts rows from the bottom
}
