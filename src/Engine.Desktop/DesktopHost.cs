using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>How the game's window is opened and run.</summary>
public sealed record WindowedOptions
{
    /// <summary>Window size in screen units; null takes the remembered size (or 540×960).</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>Null takes the remembered state.</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Stop once this much game time has passed.</summary>
    public float? Seconds { get; init; }
    /// <summary>A PNG of the game area saved when the run ends.</summary>
    public string? Screenshot { get; init; }
    public bool Audio { get; init; } = true;
    public string Title { get; init; } = "Tower Blade";
    /// <summary>Texts the fonts must be able to draw from the first frame (the language table).</summary>
    public IEnumerable<string> Texts { get; init; } = Array.Empty<string>();
    public FontFiles Fonts { get; init; } = new();
    /// <summary>Called once the window, renderer and fonts exist and before the first frame (load the first scene here).</summary>
    public Action<Runtime, DesktopSession>? OnStart { get; init; }

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>Parses "WxH" (for example "540x960"); null for anything else.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}

/// <summary>What a running window offers the code that starts it.</summary>
public sealed class DesktopSession
{
    internal DesktopSession(RaylibRenderer renderer, GameFonts fonts, RaylibAudio? audio)
    {
        Renderer = renderer;
        Fonts = fonts;
        Audio = audio;
    }

    public RaylibRenderer Renderer { get; }
    public GameFonts Fonts { get; }
    public RaylibAudio? Audio { get; }
}

/// <summary>
/// Runs a runtime in a desktop window: a resizable portrait window (remembered size and fullscreen
/// state), frames capped at 60 and stepped with the measured frame time, F11 or Alt+Enter for
/// fullscreen, Esc left to the game, game time paused while minimised, and an optional frame limit
/// and closing screenshot. Without a display it says so and returns instead of crashing.
/// </summary>
public static class DesktopHost
{
    public const string KeyWidth = "window_width";
    public const string KeyHeight = "window_height";
    public const string KeyFullscreen = "window_fullscreen";

    /// <summary>Opens the window and runs until it is closed or a limit is reached; returns the process exit code.</summary>
    public static int Run(Runtime runtime, WindowedOptions options)
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            // Goes to the console through the runtime's log sinks, like every other message.
            runtime.Log.Error($"Cannot open the game window: {why}. Run with --headless to play without a window.");
            return 2;
        }

        var store = runtime.Store;
        int width = options.Width ?? store.GetInt(KeyWidth, WindowedOptions.DefaultWidth);
        int height = options.Height ?? store.GetInt(KeyHeight, WindowedOptions.DefaultHeight);
        width = Math.Max(WindowedOptions.MinWidth, width);
        height = Math.Max(WindowedOptions.MinHeight, height);
        bool fullscreen = options.Fullscreen ?? store.GetInt(KeyFullscreen, 0) == 1;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("The game window could not be created (no usable display or OpenGL 3.3). Run with --headless to play without a window.");
            return 2;
        }
        Raylib.SetWindowMinSize(WindowedOptions.MinWidth, WindowedOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        var window = new DesktopWindow();
        window.Refresh();
        runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, framebuffer {window.FramebufferWidth}x{window.FramebufferHeight}, display scale {window.DpiScale.X:0.##}."));
        GameFonts? fonts = null;
        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        try
        {
            fonts = GameFonts.Load(runtime.Assets, options.Texts, runtime.Log, options.Fonts);
            renderer = new RaylibRenderer(runtime, window, fonts);
            runtime.Renderer = renderer;
            runtime.PointerSource = new MousePointer(window);
            if (options.Audio)
            {
                audio = new RaylibAudio(runtime.Log);
                runtime.Audio.Backend = audio;
            }
            var lastWindowed = (W: width, H: height);
            if (fullscreen) ToggleFullscreen(runtime);
            ApplyScreen(runtime, window);
            options.OnStart?.Invoke(runtime, new DesktopSession(renderer, fonts, audio));

            int frames = 0;
            bool minimised = false;
            float startTime = runtime.Time.Time;
            while (!Raylib.WindowShouldClose())
            {
                if (options.Frames is int limit && frames >= limit) break;
                if (options.Seconds is float secs && runtime.Time.Time - startTime >= secs) break;

                bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                    ToggleFullscreen(runtime);

                window.Refresh();
                ApplyScreen(runtime, window);
                if (!IsFullscreen())
                    lastWindowed = ((int)MathF.Round(window.FramebufferWidth / window.DpiScale.X), (int)MathF.Round(window.FramebufferHeight / window.DpiScale.Y));

                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    runtime.Time.HostPaused = minimised;
                    audio?.SetPaused(minimised);
                }

                if (options.Screenshot is { } shot && options.Frames is int last && frames == last - 1) renderer.RequestScreenshot(shot);

                renderer.DrewThisFrame = false;
                float dt = frames == 0 ? Runtime.FrameTime : Raylib.GetFrameTime();
                runtime.Step(dt);
                if (!renderer.DrewThisFrame) renderer.Render(runtime); // someone unhooked the renderer: keep the window alive
                frames++;
            }

            if (options.Screenshot is { } path && (renderer.ScreenshotPending || options.Frames is null || frames < options.Frames))
            {
                renderer.RequestScreenshot(path);
                renderer.Render(runtime);
            }
            runtime.Log.Info($"Ran {frames} frames; last frame drew {renderer.LastFrame}.");
            store.SetInt(KeyFullscreen, IsFullscreen() ? 1 : 0);
            store.SetInt(KeyWidth, lastWindowed.W);
            store.SetInt(KeyHeight, lastWindowed.H);
            return 0;
        }
        finally
        {
            if (ReferenceEquals(runtime.Renderer, renderer)) runtime.Renderer = null;
            if (runtime.PointerSource is MousePointer) runtime.PointerSource = null;
            if (audio is not null)
            {
                if (ReferenceEquals(runtime.Audio.Backend, audio)) runtime.Audio.Backend = null;
                audio.Dispose();
            }
            renderer?.Dispose();
            fonts?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Fullscreen is a borderless window over the whole monitor: no video mode change, instant to toggle.</summary>
    private static void ToggleFullscreen(Runtime runtime)
    {
        Raylib.ToggleBorderlessWindowed();
        runtime.Store.SetInt(KeyFullscreen, IsFullscreen() ? 1 : 0);
    }

    private static void ApplyScreen(Runtime runtime, DesktopWindow window)
    {
        runtime.Screen.Width = window.Area.Width;
        runtime.Screen.Height = window.Area.Height;
        runtime.Screen.Dpi = 96f * window.DpiScale.Y;
    }
}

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
            var connection = XOpenDisplay(IntPtr.Zero);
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

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
