namespace TowerBlade.Engine.Core;

/// <summary>
/// The runtime's clocks. Game time is scaled by <see cref="TimeScale"/>; unscaled time is the
/// frame time without the scale; real time keeps running while the game is paused (and is the
/// virtual clock of a headless run, so real-time waits stay deterministic there).
/// </summary>
public sealed class GameTime
{
    /// <summary>Frame times beyond this are clipped so a stall never turns into a jump.</summary>
    public const float MaxFrameTime = 0.1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time since start, in scaled seconds.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Seconds since the runtime started, paused or not.</summary>
    public double RealTimeSinceStartup { get; private set; }
    public float RealDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled time at the current physics step.</summary>
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>True while the host has paused the game (for example the window is minimised).</summary>
    public bool HostPaused { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        RealDeltaTime = realDelta;
        RealTimeSinceStartup += realDelta;
        float clipped = HostPaused ? 0f : MathF.Min(realDelta, MaxFrameTime);
        UnscaledDeltaTime = clipped;
        UnscaledTime += clipped;
        DeltaTime = clipped * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    /// <summary>How many physics steps have run.</summary>
    public long PhysicsStepCount { get; private set; }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        PhysicsStepCount++;
    }
}
