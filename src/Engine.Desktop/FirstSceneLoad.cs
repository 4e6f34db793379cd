using System.Runtime.ExceptionServices;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The first scene's load (<see cref="WindowedOptions.FirstScene"/>), run on a thread of its own while
/// the main thread opens the window and loads the fonts: creating the window and its GL context
/// (~90 ms under software OpenGL) and building the game's scene (~70–90 ms) no longer queue.
/// </summary>
/// <remarks>
/// The runtime belongs to this thread from <see cref="Begin"/> to <see cref="Join"/>: meanwhile the
/// main thread only talks to raylib, loads the fonts and writes to the log (which takes lines from any
/// thread). The scene's objects, random numbers and physics shapes are made here in the order they
/// were always made, one thread at a time; GL calls stay on the main thread (the renderer attaches
/// after the join and uploads what it finds in its first frame).
/// </remarks>
internal sealed class FirstSceneLoad : IDisposable
{
    private readonly Thread _thread;
    private readonly Runtime _runtime;
    private readonly Action<Runtime> _load;
    private ExceptionDispatchInfo? _failure;

    private FirstSceneLoad(Runtime runtime, Action<Runtime> load)
    {
        _runtime = runtime;
        _load = load;
        // The main thread's stack size: a scene's build may nest as deep as it likes there.
        _thread = new Thread(Run, maxStackSize: 8 << 20) { IsBackground = true, Name = "first scene" };
        _thread.Start();
    }

    public static FirstSceneLoad Begin(Runtime runtime, Action<Runtime> load) => new(runtime, load);

    /// <summary>Waits for the load; a failure in it is thrown here, as if the load had run on this thread.</summary>
    public void Join()
    {
        _thread.Join();
        _failure?.Throw();
    }

    /// <summary>Waits for the load without asking how it went: the runtime is never left to a thread still building on it.</summary>
    public void Dispose() => _thread.Join();

    private void Run()
    {
        try
        {
            _load(_runtime);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
