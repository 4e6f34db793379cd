namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The frame report in the game window: <see cref="Wire"/> turns a window's options into a run that
/// warms up, measures <c>frames</c> frames with the frame rate uncapped (so the figure is what the
/// machine can draw, not the 60 Hz cap), writes the summary and closes the window. A frame here is
/// one presented frame to the next, so the host's own work and the buffer swap count too. The warm-up
/// is counted from the frame the renderer has the whole scene on the GPU (its uploads and face
/// searches after a scene load take the first few dozen frames of a busy scene, 4 ms a frame), so the
/// measured frames are steady ones whatever the warm-up's length; a warm-up of 0 counts from the very
/// first frame, warming included.
/// </summary>
public sealed class DesktopFrameReport
{
    private readonly FrameReport _report;
    private readonly TextWriter _output;
    private long _lastPresent;
    private long _allocatedAtLastPresent;
    private bool _written;
    private RaylibRenderer? _renderer;
    private int _warmingFrames;

    /// <summary>Frames the report waits at most for the renderer's warming before it counts its warm-up anyway.</summary>
    public const int MaxWarmingFrames = 1200;

    private DesktopFrameReport(int frames, int warmup, TextWriter output)
    {
        _report = new FrameReport(frames, warmup);
        _output = output;
    }

    /// <summary>The measured frames so far (for tests and tools).</summary>
    public FrameReport Report => _report;

    /// <summary>
    /// The options of a windowed frame report: the same window, run for the warm-up plus
    /// <paramref name="frames"/> frames, with the summary written to <paramref name="output"/> at the
    /// end. The original <see cref="WindowedOptions.OnStart"/> still runs first (load the scene there).
    /// </summary>
    public static WindowedOptions Wire(WindowedOptions options, int frames, TextWriter output, int warmup = FrameReport.DefaultWarmup)
    {
        var report = new DesktopFrameReport(frames, warmup, output);
        var start = options.OnStart;
        return options with
        {
            Frames = null,
            Seconds = null,
            StopWhen = () => report._written,
            OnStart = (runtime, session) =>
            {
                start?.Invoke(runtime, session);
                report._renderer = session.Renderer;
                Raylib_cs.Raylib.SetTargetFPS(0);
                runtime.Profile.FrameEnded += report.FrameEnded;
            },
        };
    }

    /// <summary>
    /// Runs a frame report: headless when <paramref name="window"/> is null (the scene must be entered
    /// already), otherwise in a window whose <see cref="WindowedOptions.OnStart"/> enters it. Returns
    /// the process exit code (0 once the summary is written).
    /// </summary>
    public static int Run(Runtime runtime, WindowedOptions? window, int frames, TextWriter output, int warmup = FrameReport.DefaultWarmup) =>
        window is null
            ? FrameReport.RunHeadless(runtime, frames, output, warmup)
            : DesktopHost.Run(runtime, Wire(window, frames, output, warmup));

    private void FrameEnded(FrameProfile profile)
    {
        long now = FrameReport.Now();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_report.Warmup > 0 && _renderer is { Warming: true } && _warmingFrames < MaxWarmingFrames)
        {
            // Still uploading the scene: neither warm-up nor measured.
            _warmingFrames++;
        }
        else if (_lastPresent != 0)
        {
            _report.Record(profile, now - _lastPresent, allocated - _allocatedAtLastPresent);
        }
        _lastPresent = now;
        _allocatedAtLastPresent = allocated;
        if (_report.Done && !_written)
        {
            _written = true;
            _output.Write(_report.Summary(_report.Warmup > 0
                ? $"window {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, scene on the GPU from frame {_warmingFrames + 1}"
                : $"window {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}"));
            _output.Flush();
        }
    }
}
