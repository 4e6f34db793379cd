using System.Numerics;

namespace TowerBlade.Engine.Input;

/// <summary>Feeds the pointer at the start of each frame: the mouse on the desktop, a script headless.</summary>
public interface IPointerSource
{
    void Poll(Pointer pointer, Runtime runtime);
}
