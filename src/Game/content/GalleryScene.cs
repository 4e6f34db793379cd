using TowerBlade.Engine;

namespace TowerBlade.Game;

/// <summary>The gallery: every model on a turntable, page by page.</summary>
public static class GalleryScene
{
    public static void Build(Runtime runtime)
    {
    }
}
