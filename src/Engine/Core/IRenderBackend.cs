using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>Draws a frame; the desktop backend implements it, a headless run has none.</summary>
public interface IRenderBackend
{
    void Render(Runtime runtime);
}
