using System.Runtime.InteropServices;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Whether the OpenGL that the window will get is drawn by a GPU, asked before the window exists
/// (the framebuffer's multisampling is chosen when it is made). Mesa answers through its GLX
/// extension GLX_MESA_query_renderer without a context: llvmpipe, softpipe and the other software
/// rasterisers say "not accelerated". A driver without that extension (NVIDIA's own, for one) is
/// taken to be a GPU; anything that cannot be asked (no GLX, no X11 display) is unknown.
/// </summary>
public static unsafe partial class GraphicsProbe
{
    private const int RendererAcceleratedMesa = 0x8186; // GLX_RENDERER_ACCELERATED_MESA

    /// <summary>True for a GPU, false for a software rasteriser, null when it cannot be told.</summary>
    public static bool? IsHardwareAccelerated()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true; // Windows and macOS drivers: a GPU, or the vendor's own fallback
        if (!DisplayCheck.HasDisplay(out _, out var held) || held is null) return null;
        using (held) return IsHardwareAccelerated(held);
    }

    /// <summary>As <see cref="IsHardwareAccelerated()"/>, on a connection to the X server already open.</summary>
    internal static bool? IsHardwareAccelerated(DisplayCheck.XConnection? connection)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (connection is null || connection.Display == IntPtr.Zero) return null;
        var dpy = connection.Display;
        try
        {
            int screen = XDefaultScreen(dpy);
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(dpy, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return true;
            var query = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)glXGetProcAddressARB("glXQueryRendererIntegerMESA");
            if (query == null) return null;
            uint accelerated = 0;
            if (query(dpy, screen, 0, RendererAcceleratedMesa, &accelerated) == 0) return null;
            return accelerated != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}
