using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// One kind of enemy: how it looks (built by <see cref="EnemyModels.Create"/>), how tall it stands,
/// the flesh colour seen in a cut and splashed as juice, and a suggested running speed.
/// </summary>
/// <remarks><see cref="Height"/> is head to foot standing; <see cref="Width"/> is the widest the model gets across, arms flung out in a jump included.</remarks>
public sealed record EnemyKind(string Id, string Name, bool IsBoss, float Height, float Width, Color Flesh, float RunSpeed)
{
    /// <summary>The template name the kind is registered under ("Enemy.Grunt", "Boss.Ogre"...).</summary>
    public string Template => (IsBoss ? "Boss." : "Enemy.") + Id;

    /// <summary>The cut-face material of this kind (one shared instance).</summary>
    public Material CutMaterial => ContentMaterials.CutFace(Id, Flesh);
}
