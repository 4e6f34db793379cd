using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>Sits on a coin's (or diamond's) drawn part and tells the coin when that part leaves the view.</summary>
public sealed class GoldVisibility : Component
{
    public GoldEffect? owner;

    protected override void OnBecameInvisible()
    {
        if (owner is not null && owner.GameObject.ActiveInHierarchy && GameObject.ActiveInHierarchy) owner.LeftView();
    }
}
