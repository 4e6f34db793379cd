using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;

namespace TowerBlade.App;

/// <summary>Opens the desktop window for a runtime; the command line decides what runs in it.</summary>
public static class Windowed
{
    public static int Run(Runtime runtime, WindowedOptions options, HostStart? begun = null) => DesktopHost.Run(runtime, options, begun);
}
