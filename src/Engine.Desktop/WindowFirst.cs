using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Creates the game window, hidden, while other start-up work runs on a thread of its own: making the
/// window and its GL context takes ~90–130 ms under software OpenGL, about what reading the level
/// files, opening the saves and registering the game take, and until now the two queued on the main
/// thread. Nothing shows until <see cref="DesktopHost.Run"/> has taken the window over and sized it;
/// a start that fails in the work closes the window again before it says why, so a player sees only
/// the message, as before.
/// </summary>
public static class WindowFirst
{
    private static bool s_open;
    private static bool s_multisample;
    private static bool? s_gpu;

    /// <summary>
    /// Runs <paramref name="work"/> on a start-up thread while the main thread (the caller, which will
    /// draw) creates the hidden window; returns what the work made, or closes the window and throws
    /// what the work threw. <paramref name="display"/> is the display check begun earlier, which has
    /// said there is a display.
    /// </summary>
    public static T Run<T>(DisplayHeadStart display, bool? multisample, string title, Func<T> work)
    {
        T result = default!;
        using var worker = WorkerThread.Start("start-up", () => result = work());
        // No display: no window; the work finds the same answer and stops before the saves.
        if (display.HasDisplay(out _))
        {
            (s_multisample, s_gpu) = DesktopHost.OpenHidden(display, null, multisample, title);
            s_open = true;
        }
        try
        {
            worker.Join();
        }
        catch
        {
            Abandon();
            throw;
        }
        return result;
    }

    /// <summary>Closes a window made by <see cref="Run{T}"/> that nothing will take over (the start stops here).</summary>
    public static void Abandon()
    {
        if (!s_open) return;
        s_open = false;
        Raylib.CloseWindow();
    }

    /// <summary>The window made ahead, handed over once: whether it asked for multisampling and what the probe said of the GPU.</summary>
    internal static bool TakeOver(out bool multisample, out bool? gpu)
    {
        multisample = s_multisample;
        gpu = s_gpu;
        if (!s_open) return false;
        s_open = false;
        return true;
    }
}
