using System.Runtime.ExceptionServices;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// A piece of start-up work on a background thread of its own, named so that it shows in dumps and
/// traces, and joined where what it makes is needed: <see cref="Join"/> throws whatever the work
/// threw, as if it had run on the joining thread.
/// </summary>
internal sealed class WorkerThread : IDisposable
{
    private readonly Thread _thread;
    private readonly Action _work;
    private ExceptionDispatchInfo? _failure;

    private WorkerThread(string name, Action work, int maxStackSize)
    {
        _work = work;
        _thread = new Thread(Run, maxStackSize) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="work"/> at once (<paramref name="maxStackSize"/> 0: the default stack).</summary>
    public static WorkerThread Start(string name, Action work, int maxStackSize = 0) => new(name, work, maxStackSize);

    /// <summary>Waits for the work; a failure in it is thrown here.</summary>
    public void Join()
    {
        _thread.Join();
        _failure?.Throw();
    }

    /// <summary>Waits for the work without asking how it went: nothing is left running past its owner.</summary>
    public void Dispose() => _thread.Join();

    private void Run()
    {
        try
        {
            _work();
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
