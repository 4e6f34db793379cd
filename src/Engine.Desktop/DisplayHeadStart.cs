namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The display check and the graphics probe of a windowed run, done on a thread of their own while
/// the game reads its level files and opens its saves: knocking on the X server and asking its
/// OpenGL whether a GPU draws (which loads the OpenGL driver) costs 45–80 ms of a cold start under
/// Xvfb. The host takes the answer and the open connection (<see cref="WindowedOptions.Display"/>)
/// instead of doing both on the main thread just before the window opens.
/// </summary>
/// <remarks>
/// Nothing is drawn and no window is made here: the thread only opens its own X connection and
/// reads the server's answers on it, and everything else waits for it (<see cref="HasDisplay"/>)
/// before using that connection or making a window. The connection stays open until the host is
/// done with the window (or the process ends), so the X server never finds itself without clients
/// between the check and the window.
/// </remarks>
public sealed class DisplayHeadStart : IDisposable
{
    private readonly WorkerThread _worker;
    private bool _hasDisplay;
    private string _reason = "";
    private DisplayCheck.XConnection? _connection;
    private bool? _gpu;

    private DisplayHeadStart() => _worker = WorkerThread.Start("display check", Run);

    /// <summary>Starts the check and the probe on their own thread.</summary>
    public static DisplayHeadStart Begin() => new();

    /// <summary>Waits for the check; true when the window can open, else why not.</summary>
    public bool HasDisplay(out string reason)
    {
        Join();
        reason = _reason;
        return _hasDisplay;
    }

    /// <summary>Whether a GPU draws: null when it could not be asked (or there is no display).</summary>
    internal bool? HardwareAccelerated
    {
        get
        {
            Join();
            return _gpu;
        }
    }

    /// <summary>The open connection to the display, or null without one; it closes with this object.</summary>
    internal DisplayCheck.XConnection? Connection
    {
        get
        {
            Join();
            return _connection;
        }
    }

    public void Dispose()
    {
        Join();
        _connection?.Dispose();
        _connection = null;
    }

    private void Join() => _worker.Join();

    private void Run()
    {
        _hasDisplay = DisplayCheck.HasDisplay(out _reason, out _connection);
        if (_hasDisplay) _gpu = GraphicsProbe.IsHardwareAccelerated(_connection);
    }
}
