using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>The size of the game's screen in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public float Dpi { get; set; } = 96f;
    public Vector2 Size => new(Width, Height);

    /// <summary>Frames per second the host should aim for; 0 or less leaves it to the host.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Asks the host to keep the display from dimming or locking while the game runs, where the platform allows.</summary>
    public bool NeverSleep { get; set; }
}
