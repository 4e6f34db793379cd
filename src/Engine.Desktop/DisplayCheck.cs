using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>Whether a window can be opened here at all, asked before touching raylib.</summary>
public static partial class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        bool ok = HasDisplay(out reason, out var held);
        held?.Dispose();
        return ok;
    }

    /// <summary>
    /// As <see cref="HasDisplay(out string)"/>, keeping the check's connection to the X server open
    /// until <paramref name="held"/> is disposed. An X server that loses its last client resets and
    /// refuses connections for a moment (Xvfb does, as xvfb-run starts it), and raylib takes the
    /// process down when its own connection is refused: the host holds this one until its window is up.
    /// </summary>
    internal static bool HasDisplay(out string reason, out XConnection? held)
    {
        held = null;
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
            if (!CanConnect(out reason, display!, out held)) return false;
        }
        reason = "";
        return true;
    }

    private static bool CanConnect(out string reason, string display, out XConnection? held)
    {
        held = null;
        try
        {
            // The name is passed, not left to libX11's own getenv: the process's environment as .NET
            // sees it is what was checked above (a variable set from managed code never reaches libc's copy).
            var connection = XOpenDisplay(display);
            // A server resetting after its last client left refuses for a few milliseconds: knock again for a while.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (connection == IntPtr.Zero && clock.ElapsedMilliseconds < 300)
            {
                Thread.Yield();
                connection = XOpenDisplay(display);
            }
            if (connection == IntPtr.Zero)
            {
                reason = $"the display '{display}' cannot be reached";
                return false;
            }
            held = new XConnection(connection);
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

    /// <summary>An open connection to the X server, closed on disposal.</summary>
    internal sealed class XConnection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public IntPtr Display => _display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
