using System.Numerics;
using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Ui;

/// <summary>Put one in the scene to have the UI take presses and clicks every frame.</summary>
public sealed class EventSystem : Component
{
    protected internal override void Update() => UiEventSystem.Of(Runtime).Process(Runtime);

    /// <summary>Whether the pointer is over an element that takes presses.</summary>
    public static bool IsPointerOverUi(Runtime runtime) => UiEventSystem.Of(runtime).IsPointerOverUi(runtime);
}
