using TowerBlade.Engine.Desktop;

namespace TowerBlade.Game.Tests.Rendering;

/// <summary>A table of cases that needs the game window: skipped, with the reason, where there is no display (run it under Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var why)) Skip = $"needs a display ({why}); run under xvfb-run";
    }
}
