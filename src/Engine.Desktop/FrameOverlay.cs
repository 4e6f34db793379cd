using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The frame report's figures live in the window (<see cref="RaylibRenderer.FrameFiguresShown"/>; the host's F3), over the game — smoothed fps and frame time,
/// each phase's mean, draw calls and what Render() allocated, averaged over half a second and
/// redrawn from texts made twice a second (hidden, it costs nothing but the frame-end callback).
/// </summary>
internal sealed class FrameOverlay
{
    private const int Window = 30;

    private readonly double[] _phaseMs = new double[FrameProfile.PhaseCount];
    private readonly string[] _lines = new string[FrameProfile.PhaseCount + 2];
    private double _frameMs;
    private long _drawCalls;
    private long _renderBytes;
    private int _frames;
    private long _lastEnd;

    public bool Visible { get; set; }

    public FrameOverlay(Runtime runtime)
    {
        Array.Fill(_lines, "");
        _lines[0] = "frame report: waiting for frames";
        runtime.Profile.FrameEnded += Ended;
    }

    private void Ended(FrameProfile p)
    {
        long now = FrameReport.Now();
        long frame = _lastEnd == 0 ? p.FrameTicks : now - _lastEnd;
        _lastEnd = now;
        if (!Visible) return;
        _frameMs += FrameProfile.Milliseconds(frame);
        for (int i = 0; i < FrameProfile.PhaseCount; i++) _phaseMs[i] += FrameProfile.Milliseconds(p[(FramePhase)i]);
        _drawCalls += p.DrawCalls;
        _renderBytes += p.RenderAllocatedBytes;
        if (++_frames < Window) return;
        var ci = CultureInfo.InvariantCulture;
        double mean = _frameMs / _frames;
        _lines[0] = string.Create(ci, $"fps {1000.0 / Math.Max(mean, 1e-6):0.0}   frame {mean:0.00} ms");
        for (int i = 0; i < FrameProfile.PhaseCount; i++)
            _lines[i + 1] = string.Create(ci, $"{(FramePhase)i,-24} {_phaseMs[i] / _frames,7:0.000} ms");
        _lines[^1] = string.Create(ci, $"draw calls {_drawCalls / _frames}   Render() {_renderBytes / _frames} B/frame");
        Array.Clear(_phaseMs);
        _frameMs = 0;
        _drawCalls = 0;
        _renderBytes = 0;
        _frames = 0;
    }

    /// <summary>When shown, draws the figures at the window's top-left corner.</summary>
    public void Draw()
    {
        if (!Visible) return;
        const int size = 16, line = 18;
        Raylib.DrawRectangle(6, 6, 330, line * _lines.Length + 8, new Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawText(_lines[i], 12, 10 + i * line, size, i == 0 ? Color.Yellow : Color.RayWhite);
    }
}
