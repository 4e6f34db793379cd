using System.Numerics;
using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Ui;

/// <summary>What is under a screen point: the topmost element that takes presses, and the button it belongs to.</summary>
public readonly record struct UiHit(GameObject? Target, UiButton? Button)
{
    /// <summary>Whether the point is over any element that takes presses (game input should ignore it).</summary>
    public bool OverUi => Target is not null;
}
