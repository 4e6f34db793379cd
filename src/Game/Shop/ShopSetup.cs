using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Shop;

/// <summary>
/// Puts the blade shop into the scene being built: the blades' pictures and the shop's interface.
/// The HUD, when the scene has one, keeps the shop's gold counter up to date.
/// </summary>
public static class ShopSetup
{
    public static ShopManager AddTo(Runtime rt)
    {
        ContentScenes.RegisterBladePictures(rt);
        var shop = ShopView.Build(rt, out var gold);
        if (UIManager.Existing is { } ui) ui.tvGoldInShop = gold;
        if (ShopShowcase.Asked(rt) is { } state) shop.AddComponent<ShopShowcase>().state = state;
        return shop;
    }
}
