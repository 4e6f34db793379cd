using System.Collections.Concurrent;

namespace TowerBlade.Game.Ads;

/// <summary>
/// Brings work from other threads to the main thread: <see cref="Post"/> from any thread, and the
/// posted work runs on the main thread at the next frame's per-frame step, in the order it was
/// posted. One per runtime (<see cref="Of"/>); its pump lives across scene loads. The ad adapters
/// hand every network notification through it, because the networks report on worker threads and
/// the game's callbacks change scene objects without locks.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly Runtime _runtime;
    private MainThreadPump? _pump;

    private MainThreadQueue(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's queue, with its pump running; call on the main thread.</summary>
    public static MainThreadQueue Of(Runtime runtime)
    {
        var queue = runtime.Service<MainThreadQueue>();
        if (queue is null)
        {
            queue = new MainThreadQueue(runtime);
            runtime.SetService(queue);
        }
        queue.EnsurePump();
        return queue;
    }

    /// <summary>Work posted and not yet run.</summary>
    public int Pending => _work.Count;

    /// <summary>Queues <paramref name="work"/> for the main thread; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    /// <summary>
    /// Runs the work that was waiting when the call began; work posted while it runs waits for the
    /// next call, so that something that posts again goes after whatever was already queued.
    /// One failing item logs its error and the rest still run. Main thread only.
    /// </summary>
    public void Drain()
    {
        for (int n = _work.Count; n > 0 && _work.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) when (!_runtime.ThrowComponentErrors)
            {
                _runtime.Log.Error($"Main-thread work failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void EnsurePump()
    {
        if (_pump.IsAlive()) return;
        var holder = _runtime.CreateObject(nameof(MainThreadPump));
        holder.MarkSurvivesSceneLoads();
        _pump = _runtime.AddComponentNow<MainThreadPump>(holder);
        _pump.Queue = this;
    }
}
