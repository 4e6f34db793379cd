namespace TowerBlade.Game.Shop;

/// <summary>Puts the blade shop into the scene being built: the blades' pictures and the shop's interface.</summary>
public static class ShopSetup
{
    public static ShopManager AddTo(Runtime rt)
    {
        ContentScenes.RegisterBladePictures(rt);
        return ShopView.Build(rt);
    }
}
