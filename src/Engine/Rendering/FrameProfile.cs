using System.Diagnostics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Where the time of the last frame went, by <see cref="FramePhase"/>, in <see cref="Stopwatch"/>
/// ticks, and how many draw calls it made. <see cref="Runtime.Step"/> fills the engine's phases and
/// the renderer its own; the frame report reads it after each frame. Writing it allocates nothing.
/// </summary>
public sealed class FrameProfile
{
    public const int PhaseCount = (int)FramePhase.RenderOther + 1;

    private readonly long[] _ticks = new long[PhaseCount];
    private readonly long[] _bytes = new long[PhaseCount];

    /// <summary>Ticks spent in <paramref name="phase"/> in the last frame.</summary>
    public long this[FramePhase phase] => _ticks[(int)phase];

    /// <summary>Draw calls the renderer issued in the last frame (0 headless).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Managed bytes the renderer allocated in the last frame's Render().</summary>
    public long RenderAllocatedBytes { get; set; }

    /// <summary>Ticks of the whole last frame, from the start of <see cref="Runtime.Step"/> to its end.</summary>
    public long FrameTicks { get; internal set; }

    /// <summary>Raised at the very end of each frame, with every phase of it filled in (runs on the main thread).</summary>
    public event Action<FrameProfile>? FrameEnded;

    internal void EndFrame() => FrameEnded?.Invoke(this);

    /// <summary>Managed bytes allocated in <paramref name="phase"/> in the last frame, where it was measured (the renderer's phases).</summary>
    public long BytesOf(FramePhase phase) => _bytes[(int)phase];

    public void Add(FramePhase phase, long ticks) => _ticks[(int)phase] += ticks;

    public void Add(FramePhase phase, long ticks, long bytes)
    {
        _ticks[(int)phase] += ticks;
        _bytes[(int)phase] += bytes;
    }

    internal void BeginFrame()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        DrawCalls = 0;
        RenderAllocatedBytes = 0;
    }

    /// <summary>Milliseconds of <paramref name="ticks"/>.</summary>
    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
