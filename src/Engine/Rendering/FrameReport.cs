using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Measures a run of frames after a warm-up: each frame's time and its phases (from
/// <see cref="Runtime.Profile"/>), the managed bytes allocated on the main thread and the draw calls,
/// then writes a summary whose last line reads
/// <c>frames N, mean X ms, p50 X ms, p99 X ms, max X ms, fps F, allocated B B/frame, draw calls D</c>.
/// Headless, <see cref="RunHeadless"/> does it all; the desktop window feeds it from its renderer
/// (see <c>DesktopFrameReport</c>). Recording a frame allocates nothing: every buffer is made up front.
/// </summary>
public sealed class FrameReport
{
    public const int DefaultWarmup = 60;

    private readonly double[] _frameMs;
    private readonly double[,] _phaseMs;
    private readonly long[] _phaseBytes = new long[FrameProfile.PhaseCount];
    private readonly long[] _allocated;
    private readonly long[] _renderAllocated;
    private readonly int[] _drawCalls;
    private readonly int[] _gen2;
    private int _seen;
    private int _recorded;

    /// <param name="frames">Frames to measure.</param>
    /// <param name="warmup">Frames run first and not measured (0 counts from the very first frame).</param>
    public FrameReport(int frames, int warmup = DefaultWarmup)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(warmup);
        Frames = frames;
        Warmup = warmup;
        _frameMs = new double[frames];
        _phaseMs = new double[FrameProfile.PhaseCount, frames];
        _allocated = new long[frames];
        _renderAllocated = new long[frames];
        _drawCalls = new int[frames];
        _gen2 = new int[frames];
    }

    public int Frames { get; }
    public int Warmup { get; }

    /// <summary>Frames run so far, warm-up included.</summary>
    public int Seen => _seen;

    /// <summary>Every frame asked for has been measured.</summary>
    public bool Done => _recorded == Frames;

    /// <summary>
    /// Records one finished frame: <paramref name="frameTicks"/> is its whole time (for a window,
    /// from one presented frame to the next), <paramref name="allocatedBytes"/> what the main thread
    /// allocated in it, and the profile holds its phases.
    /// </summary>
    public void Record(FrameProfile profile, long frameTicks, long allocatedBytes)
    {
        if (_seen++ < Warmup || Done) return;
        int i = _recorded++;
        _frameMs[i] = FrameProfile.Milliseconds(frameTicks);
        for (int p = 0; p < FrameProfile.PhaseCount; p++)
        {
            _phaseMs[p, i] = FrameProfile.Milliseconds(profile[(FramePhase)p]);
            _phaseBytes[p] += profile.BytesOf((FramePhase)p);
        }
        _allocated[i] = allocatedBytes;
        _renderAllocated[i] = profile.RenderAllocatedBytes;
        _drawCalls[i] = profile.DrawCalls;
        _gen2[i] = GC.CollectionCount(2);
    }

    /// <summary>
    /// Runs <paramref name="runtime"/> headless at 60 frames a second of game time for the warm-up and
    /// <paramref name="frames"/> measured frames, writes the summary to <paramref name="output"/> and
    /// returns 0 (the process exit code).
    /// </summary>
    public static int RunHeadless(Runtime runtime, int frames, TextWriter output, int warmup = DefaultWarmup)
    {
        var report = new FrameReport(frames, warmup);
        while (!report.Done)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(Runtime.FrameTime);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            report.Record(runtime.Profile, runtime.Profile.FrameTicks, allocated);
        }
        output.Write(report.Summary("headless"));
        return 0;
    }

    /// <summary>The summary: a header, one line per phase, allocation details, and the totals last.</summary>
    public string Summary(string where)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        int n = _recorded;
        sb.Append(ci, $"Frame report ({where}): {n} frames after {Warmup} warm-up frames").AppendLine();
        if (n == 0)
        {
            sb.Append(ci, $"frames 0, mean 0.000 ms, p50 0.000 ms, p99 0.000 ms, max 0.000 ms, fps 0.0, allocated 0 B/frame, draw calls 0").AppendLine();
            return sb.ToString();
        }
        var scratch = new double[n];
        for (int p = 0; p < FrameProfile.PhaseCount; p++)
        {
            for (int i = 0; i < n; i++) scratch[i] = _phaseMs[p, i];
            var (mean, p50, p99, max) = Stats(scratch);
            sb.Append(ci, $"  {PhaseName((FramePhase)p),-26} mean {mean,7:0.000} ms  p50 {p50,7:0.000} ms  p99 {p99,7:0.000} ms  max {max,7:0.000} ms  {_phaseBytes[p] / n,6} B/frame").AppendLine();
        }
        long allocTotal = 0, allocMax = 0, renderTotal = 0, renderMax = 0;
        int allocating = 0;
        long drawTotal = 0;
        for (int i = 0; i < n; i++)
        {
            allocTotal += _allocated[i];
            allocMax = Math.Max(allocMax, _allocated[i]);
            if (_allocated[i] > 0) allocating++;
            renderTotal += _renderAllocated[i];
            renderMax = Math.Max(renderMax, _renderAllocated[i]);
            drawTotal += _drawCalls[i];
        }
        sb.Append(ci, $"  allocated: {allocating} of {n} frames allocated, max {allocMax} B in one frame; Render() {renderTotal / n} B/frame (max {renderMax} B)").AppendLine();
        sb.Append(ci, $"  gen-2 collections during the run: {_gen2[n - 1] - _gen2[0]}; GC mode: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, {System.Runtime.GCSettings.LatencyMode}").AppendLine();
        for (int i = 0; i < n; i++) scratch[i] = _frameMs[i];
        var (fm, f50, f99, fmax) = Stats(scratch);
        double fps = fm > 0 ? 1000.0 / fm : 0;
        sb.Append(ci, $"frames {n}, mean {fm:0.000} ms, p50 {f50:0.000} ms, p99 {f99:0.000} ms, max {fmax:0.000} ms, fps {fps:0.0}, allocated {allocTotal / n} B/frame, draw calls {(drawTotal + n / 2) / n}").AppendLine();
        return sb.ToString();
    }

    private static string PhaseName(FramePhase phase) => phase switch
    {
        FramePhase.Simulate => "simulate",
        FramePhase.Physics => "physics",
        FramePhase.DrawList => "draw list",
        FramePhase.ShadowPass => "shadow pass",
        FramePhase.Opaque => "opaque",
        FramePhase.TransparentAndParticles => "transparent and particles",
        FramePhase.Ui => "UI",
        FramePhase.Present => "present",
        _ => "render (other)",
    };

    /// <summary>Mean, median, 99th percentile (nearest rank) and maximum; sorts <paramref name="values"/>.</summary>
    private static (double Mean, double P50, double P99, double Max) Stats(double[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        Array.Sort(values);
        double At(double q) => values[Math.Clamp((int)Math.Ceiling(q * values.Length) - 1, 0, values.Length - 1)];
        return (sum / values.Length, At(0.50), At(0.99), values[^1]);
    }

    internal static long Now() => Stopwatch.GetTimestamp();
}
