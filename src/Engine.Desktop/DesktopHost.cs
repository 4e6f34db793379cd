using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: a resizable portrait window (remembered size and fullscreen
/// state), frames capped at 60 and stepped with the measured frame time, F11 or Alt+Enter for
/// fullscreen, F3 for the game's frame-rate readout, 4× multisampling where a GPU draws (not on software OpenGL), Esc left to the game, game time paused while minimised, and an optional frame limit
/// and closing screenshot. Without a display it says so and returns instead of crashing.
/// </summary>
public static class DesktopHost
{
    public const string KeyWidth = "window_width";
    public const string KeyHeight = "window_height";
    public const string KeyFullscreen = "window_fullscreen";

    /// <summary>
    /// Opens the window and runs until it is closed or a limit is reached; returns the process exit
    /// code. <paramref name="begun"/> is what <see cref="Begin"/> started on another thread while the
    /// window was made ahead (<see cref="WindowFirst"/>); without it, it is begun here.
    /// </summary>
    public static int Run(Runtime runtime, WindowedOptions options, HostStart? begun = null)
    {
        // The check's connection stays open while the window lives, so the X server never finds itself
        // without clients (and resets) between the check and raylib's own connection.
        // A check begun earlier (options.Display) has its answer, its connection and its probe ready;
        // its owner closes that connection.
        var ready = options.Display;
        string why = "";
        DisplayCheck.XConnection? held = null;
        bool hasDisplay = ready is null ? DisplayCheck.HasDisplay(out why, out held) : ready.HasDisplay(out why);
        using var heldConnection = held;
        if (ready is not null) held = ready.Connection;
        if (!hasDisplay)
        {
            // Goes to the console through the runtime's log sinks, like every other message.
            runtime.Log.Error($"Cannot open the game window: {why}. Run with --headless to play without a window.");
            return 2;
        }

        var store = runtime.Store;
        using var start = begun ?? Begin(runtime, options);
        var (width, height, fullscreen) = (start.Width, start.Height, start.Fullscreen);
        var window = start.Window;
        var heldSounds = start.HeldSounds;
        var firstScene = start.FirstScene;
        var preparedFonts = start.Fonts;

        // A window made ahead (WindowFirst) is taken over; else it is made now.
        if (!WindowFirst.TakeOver(out bool multisample, out bool? gpu))
            (multisample, gpu) = OpenHidden(ready, held, options.Multisample, options.Title);
        if (!Raylib.IsWindowReady())
        {
            firstScene?.Join();
            if (ReferenceEquals(runtime.Audio.Backend, heldSounds)) runtime.Audio.Backend = null;
            runtime.Log.Error("The game window could not be created (no usable display or OpenGL 3.3). Run with --headless to play without a window.");
            return 2;
        }
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        var fitted = WindowedOptions.FitToScreen(width, height, screenW, screenH);
        if (fitted != (width, height))
        {
            runtime.Log.Info($"The window size {width}x{height} does not fit the {screenW}x{screenH} screen; it opens at {fitted.Width}x{fitted.Height}.");
            (width, height) = fitted;
        }
        Raylib.SetWindowSize(width, height);
        if (screenW > 0 && screenH > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (screenW - width) / 2), (int)origin.Y + Math.Max(0, (screenH - height) / 2));
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.PollInputEvents(); // lets the new size reach raylib's framebuffer size before the first frame reads it
        Raylib.SetWindowMinSize(WindowedOptions.MinWidth, WindowedOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        window.Refresh();
        runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, framebuffer {window.FramebufferWidth}x{window.FramebufferHeight}, display scale {window.DpiScale.X:0.##}, {(multisample ? "4x multisampling" : "no multisampling")}{(options.Multisample is null ? gpu switch { false => " (software OpenGL)", true => " (a GPU)", null => " (the GPU could not be asked)" } : "")}."));
        GameFonts? fonts = null;
        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        try
        {
            fonts = preparedFonts.Finish();
            // The runtime is the main thread's again from here on.
            firstScene?.Join();
            renderer = new RaylibRenderer(runtime, window, fonts);
            runtime.Renderer = renderer;
            if (firstScene is null) runtime.PointerSource = new MousePointer(window);
            if (options.Audio)
            {
                audio = new RaylibAudio(runtime.Log);
                heldSounds?.Release(audio);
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
                if (options.StopWhen?.Invoke() == true) break;

                bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                    ToggleFullscreen(runtime);
                if (Raylib.IsKeyPressed(KeyboardKey.F5)) options.OnReload?.Invoke(runtime);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) options.OnFrameRateKey?.Invoke(runtime);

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
            // The renderer has said why in the log; the exit code tells the script that asked for it.
            return options.Screenshot is not null && !renderer.ScreenshotSaved ? 1 : 0;
        }
        finally
        {
            firstScene?.Dispose();
            if (ReferenceEquals(runtime.Renderer, renderer)) runtime.Renderer = null;
            if (runtime.PointerSource is MousePointer) runtime.PointerSource = null;
            if (ReferenceEquals(runtime.Audio.Backend, heldSounds)) runtime.Audio.Backend = null;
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

    /// <summary>
    /// What comes before the window and needs none: the window's remembered size, the first scene's
    /// build and the fonts' files, rasterising and atlases, each begun on a thread of its own. It only
    /// reads the runtime's saved data and hands the runtime to the first scene's thread, so it may run
    /// on whichever thread owns the runtime until then.
    /// </summary>
    public static HostStart Begin(Runtime runtime, WindowedOptions options)
    {
        var store = runtime.Store;
        int width = options.Width ?? store.GetInt(KeyWidth, WindowedOptions.DefaultWidth);
        int height = options.Height ?? store.GetInt(KeyHeight, WindowedOptions.DefaultHeight);
        width = Math.Max(WindowedOptions.MinWidth, width);
        height = Math.Max(WindowedOptions.MinHeight, height);
        bool fullscreen = options.Fullscreen ?? store.GetInt(KeyFullscreen, 0) == 1;

        // The first scene is built while the window opens. It sees the game area of the size the
        // window is asked for (a window fitted to a smaller screen keeps that shape, the scene reads
        // only its proportions), the mouse as its pointer and, for sound, a stand-in that holds what it
        // plays for the device (raylib is the main thread's); the real area arrives before the first frame.
        var window = new DesktopWindow();
        var heldSounds = options.FirstScene is not null && options.Audio ? new HeldSounds() : null;
        var firstScene = options.FirstScene is { } load ? BeginFirstScene(runtime, window, width, height, heldSounds, load) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts' files, rasterising and atlases need no window either: only their upload waits for it.
        var fonts = GameFonts.Begin(runtime.Assets, options.Texts, runtime.Log, options.Fonts);
        return new HostStart(width, height, fullscreen, window, heldSounds, firstScene, fonts);
    }

    /// <summary>
    /// Creates the window, small and hidden: the screen's size is known only once raylib is up, so
    /// the window takes its size once that size is known to fit, and then shows. A size asked for (or
    /// remembered from a bigger screen) never makes a window, or a framebuffer, past the screen.
    /// Multisampling is asked for where a GPU draws (or as <paramref name="multisample"/> says);
    /// returns that choice and what the probe said of the GPU (null: not asked, or no answer).
    /// </summary>
    internal static (bool Multisample, bool? Gpu) OpenHidden(DisplayHeadStart? ready, DisplayCheck.XConnection? held, bool? multisample, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        bool? gpu = multisample is not null ? null : ready is not null ? ready.HardwareAccelerated : GraphicsProbe.IsHardwareAccelerated(held);
        bool wanted = multisample ?? gpu != false;
        if (wanted) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowedOptions.MinWidth, WindowedOptions.MinHeight, title);
        return (wanted, gpu);
    }

    /// <summary>
    /// The first scene's load (<see cref="WindowedOptions.FirstScene"/>), run on a thread of its own while
    /// the main thread opens the window and loads the fonts: creating the window and its GL context
    /// (~90 ms under software OpenGL) and building the game's scene (~70–90 ms) no longer queue.
    /// </summary>
    /// <remarks>
    /// The runtime belongs to that thread until it is joined: meanwhile the main thread only talks to
    /// raylib, loads the fonts and writes to the log (which takes lines from any thread). The scene's
    /// objects, random numbers and physics shapes are made there in the order they were always made,
    /// one thread at a time; GL calls stay on the main thread (the renderer attaches after the join
    /// and uploads what it finds in its first frame).
    /// </remarks>
    private static WorkerThread BeginFirstScene(Runtime runtime, DesktopWindow window, int width, int height, HeldSounds? sounds, Action<Runtime> load)
    {
        var area = Letterbox.Fit(width, height);
        runtime.Screen.Width = area.Width;
        runtime.Screen.Height = area.Height;
        runtime.PointerSource = new MousePointer(window);
        if (sounds is not null) runtime.Audio.Backend = sounds;
        // The main thread's stack size: a scene's build may nest as deep as it likes there.
        return WorkerThread.Start("first scene", () => load(runtime), maxStackSize: 8 << 20);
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

/// <summary>What <see cref="DesktopHost.Begin"/> started before the window: the host takes it over, and disposing it waits for its threads.</summary>
public sealed class HostStart : IDisposable
{
    internal HostStart(int width, int height, bool fullscreen, DesktopWindow window, HeldSounds? heldSounds, WorkerThread? firstScene, PreparedFonts fonts)
    {
        Width = width;
        Height = height;
        Fullscreen = fullscreen;
        Window = window;
        HeldSounds = heldSounds;
        FirstScene = firstScene;
        Fonts = fonts;
    }

    internal int Width { get; }
    internal int Height { get; }
    internal bool Fullscreen { get; }
    internal DesktopWindow Window { get; }
    internal HeldSounds? HeldSounds { get; }
    internal WorkerThread? FirstScene { get; }
    internal PreparedFonts Fonts { get; }

    public void Dispose()
    {
        FirstScene?.Dispose();
        Fonts.Dispose();
    }
}
