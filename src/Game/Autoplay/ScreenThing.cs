using System.Numerics;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Something the autoplayer sees on screen this frame: where (pixels from the bottom-left), how it
/// is moving there, and what it is (a boss stands out by its size). <see cref="Key"/> follows the same object from frame to frame.
/// </summary>
public readonly record struct ScreenThing(int Key, ScreenThingKind Kind, Vector2 At, Vector2 Velocity, float Urgency, bool Boss = false);
