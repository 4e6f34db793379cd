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
    /// <summary>
    /// Ask for a 4× multisampled framebuffer (smooth polygon edges; every pixel costs four samples).
    /// Null decides by the machine: on where a GPU draws, off on software OpenGL, where the four
    /// samples cost about a third of the frame (see <see cref="GraphicsProbe"/>).
    /// </summary>
    public bool? Multisample { get; init; }
    public string Title { get; init; } = "Tower Blade";
    /// <summary>A display check and graphics probe begun earlier, used instead of doing both when the window opens; its owner disposes it after the run.</summary>
    public DisplayHeadStart? Display { get; init; }
    /// <summary>Texts the fonts must be able to draw from the first frame (what every scene shows; a language's own texts can follow through <see cref="GameFonts.Require"/>).</summary>
    public IEnumerable<string> Texts { get; init; } = Array.Empty<string>();
    public FontFiles Fonts { get; init; } = new();
    /// <summary>
    /// Loads the first scene on a thread of its own while the window opens, with the runtime's screen
    /// at the game area of the size asked for and the mouse as its pointer; the host waits for it
    /// before the renderer and the sound attach, so <see cref="OnStart"/> finds the scene loaded. Null
    /// leaves the first scene to <see cref="OnStart"/>.
    /// </summary>
    public Action<Runtime>? FirstScene { get; init; }
    /// <summary>Called once the window, renderer and fonts exist (and <see cref="FirstScene"/> has loaded) and before the first frame.</summary>
    public Action<Runtime, DesktopSession>? OnStart { get; init; }
    /// <summary>Called between frames when F5 is pressed (the game reloads its level files).</summary>
    public Action<Runtime>? OnReload { get; init; }
    /// <summary>Called between frames when F3 is pressed (the game shows or hides its frame-rate readout).</summary>
    public Action<Runtime>? OnFrameRateKey { get; init; }
    /// <summary>Asked before each frame; the window closes once it answers true (the frame report ends its run with it).</summary>
    public Func<bool>? StopWhen { get; init; }

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>
    /// A window size that fits a screen of <paramref name="screenWidth"/>×<paramref name="screenHeight"/>:
    /// unchanged when it fits, otherwise shrunk with its shape kept to at most nine tenths of the
    /// screen each way, so the title bar and the task bar stay in view. An unknown screen (0 or
    /// less) changes nothing.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        double scale = Math.Min(0.9 * screenWidth / width, 0.9 * screenHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }

    /// <summary>Parses "WxH" (for example "540x960"); null for anything else.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
