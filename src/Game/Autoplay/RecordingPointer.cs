using System.Numerics;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Passes the pointer through from the source that really drives it (the mouse, the autoplayer, a
/// script) and writes down every frame's length and pointer sample into a <see cref="Replay"/>,
/// together with any change of the screen's size. With no source, the pointer stays up where it is.
/// </summary>
public sealed class RecordingPointer(IPointerSource? inner, Replay into) : IPointerSource
{
    private int _width = into.ScreenWidth;
    private int _height = into.ScreenHeight;

    public IPointerSource? Inner { get; } = inner;
    public Replay Replay { get; } = into;

    public void Poll(Pointer pointer, Runtime runtime)
    {
        if (runtime.Screen.Width != _width || runtime.Screen.Height != _height)
        {
            _width = runtime.Screen.Width;
            _height = runtime.Screen.Height;
            Replay.ScreenChanges[Replay.Samples.Count] = (_width, _height);
        }
        if (Inner is not null) Inner.Poll(pointer, runtime);
        else pointer.Set(pointer.IsDown, pointer.Position);
        Vector2 p = pointer.Position;
        Replay.Samples.Add(new PointerSample(runtime.Time.RealDeltaTime, pointer.IsDown, p.X, p.Y));
    }

    /// <summary>
    /// A replay of a run that is about to start on <paramref name="runtime"/>: its seed, screen and
    /// saved values as they are now. The runtime's wall clock is wrapped in a <see cref="RecordingClock"/>.
    /// </summary>
    public static Replay Begin(Runtime runtime, string scene, int level, bool useAdmob, bool offline, string? language, bool headless, bool autoplayed)
    {
        var r = new Replay
        {
            Seed = runtime.Random.Seed,
            Scene = scene,
            Level = level,
            ScreenWidth = runtime.Screen.Width,
            ScreenHeight = runtime.Screen.Height,
            UseAdmob = useAdmob,
            Offline = offline,
            Language = language,
            Headless = headless,
            Autoplayed = autoplayed,
        };
        SavedKeys.Capture(runtime.Store, r);
        runtime.WallClock = new RecordingClock(runtime.WallClock, r);
        return r;
    }
}
