using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>Whether a window can be opened here at all, asked before touching raylib.</summary>
public static partial class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            bool x11 = !string.IsNullOrEmpty(display);
            bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!x11 && !wayland)
            {
                reason = "no display was found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
                return false;
            }
            if (!x11)
            {
                reason = "only a Wayland display was found and the window needs X11 (XWayland): DISPLAY is not set";
                return false;
            }
            // raylib's window creation takes the process down when the display cannot be reached, so
            // knock on the door first.
            if (!CanConnect(out reason, display!)) return false;
        }
        reason = "";
        return true;
    }

    private static bool CanConnect(out string reason, string display)
    {
        try
        {
            // The name is passed, not left to libX11's own getenv: the process's environment as .NET
            // sees it is what was checked above (a variable set from managed code never reaches libc's copy).
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                reason = $"the display '{display}' cannot be reached";
                return false;
            }
            XCloseDisplay(connection);
            reason = "";
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is unusable";
            return false;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
