using TowerBlade.Engine;

namespace TowerBlade.Game;

/// <summary>Registers the content's templates (every model of <see cref="ContentCatalog"/>) and the gallery scene.</summary>
public static class ContentScenes
{
    public const string Gallery = "Gallery";

    public static void Register(Runtime runtime)
    {
        foreach (var model in ContentCatalog.Models)
            runtime.Templates.Register(model.Template, model.Create);
        runtime.Scenes.Register(Gallery, GalleryScene.Build);
    }
}
