using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// Registers the content: every model template of <see cref="ContentCatalog"/>, the effect
/// templates of <see cref="EffectModels"/> (one juice splash per enemy kind), the blades' shop
/// pictures as textures ("blade/&lt;template&gt;") (the gallery that shows them lives in Showcase).
/// </summary>
public static class ContentScenes
{
    public static void Register(Runtime runtime)
    {
        foreach (var model in ContentCatalog.Models)
            runtime.Templates.Register(model.Template, model.Create);
        foreach (var kind in EnemyModels.All)
            runtime.Templates.Register(EffectModels.JuiceOf(kind), r => EffectModels.JuiceSplash(r, kind.Flesh));
        runtime.Templates.Register(EffectModels.Juice, r => EffectModels.JuiceSplash(r, Palette.FleshMelon));
        runtime.Templates.Register(EffectModels.Flash, EffectModels.LargeFlash);
        runtime.Templates.Register(EffectModels.MiniFlash, EffectModels.SmallFlash);
        runtime.Templates.Register(EffectModels.Explosion, EffectModels.BombExplosion);
        runtime.Templates.Register(EffectModels.BalloonBurst, EffectModels.BalloonPop);
        runtime.Templates.Register(EffectModels.Fireworks, EffectModels.FireworkShow);
        runtime.Templates.Register(EffectModels.SliceLight, EffectModels.SliceGlow);
        runtime.Templates.Register(EffectModels.FloatingText, EffectModels.FloatingTextStyle);
    }

    /// <summary>Makes the blades' pictures known to the renderer (UI images name them by <see cref="BladeModels.Sprite"/>).</summary>
    public static void RegisterBladePictures(Runtime runtime)
    {
        var library = TextureLibrary.Of(runtime);
        foreach (var blade in BladeModels.All)
        {
            var name = BladeModels.Sprite(blade);
            if (library.TryGet(name, out _)) continue;
            var p = BladePictures.For(blade);
            library.Register(name, new TextureImage(p.Width, p.Height, p.Rgba));
        }
    }
}
