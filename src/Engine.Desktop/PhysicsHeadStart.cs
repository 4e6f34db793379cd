using TowerBlade.Engine.Physics;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The process's physics warm-up (the little world the first physics world steps before play, about
/// 80 ms of a cold start), run on a thread of its own from the start of the process, so it overlaps
/// the start checks, the level files and the saves instead of running when the game first touches
/// its physics.
/// </summary>
/// <remarks>
/// Jitter numbers its shapes and bodies with one running count for the whole process, so nothing
/// else may make a physics object while the warm-up runs: <see cref="Finish"/> must come before the
/// game's first physics use. The game's own shapes then still get their numbers after every
/// warm-up shape, one after the other on the main thread, as when the warm-up ran inline; only
/// their order among themselves matters to the simulation.
/// </remarks>
public sealed class PhysicsHeadStart
{
    private readonly WorkerThread _worker = WorkerThread.Start("physics warm-up", PhysicsWarmup.EnsureDone);

    private PhysicsHeadStart() { }

    /// <summary>Starts the warm-up on its own thread (it runs once a process; a later start has nothing to do).</summary>
    public static PhysicsHeadStart Begin() => new();

    /// <summary>Waits for the warm-up to end; a failure in it is thrown here, on the caller's thread.</summary>
    public void Finish() => _worker.Join();
}
