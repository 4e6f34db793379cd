namespace TowerBlade.Game.Autoplay;

/// <summary>
/// One frame of a recorded run: how long the frame was (seconds of real time, as the host stepped
/// it) and where the pointer was, pressed or not, in pixels from the bottom-left corner.
/// </summary>
public readonly record struct PointerSample(float Delta, bool Down, float X, float Y);
