namespace TowerBlade.Game.Shop;

/// <summary>
/// Opens the shop by itself, for screenshots and for looking at it without playing to it:
/// TOWERBLADE_SHOP_STATE=1, 2 or 3 opens that tab; unlock1, unlock2 or unlock3 opens the tab and
/// buys in it (a real purchase, saved). Unset leaves the shop closed; any other value is named in a
/// warning and ignored.
/// </summary>
public sealed class ShopShowcase : Component
{
    public const string Variable = "TOWERBLADE_SHOP_STATE";

    public static readonly string[] States = ["1", "2", "3", "unlock1", "unlock2", "unlock3"];

    public string state = "1";

    /// <summary>The state asked for by the environment; null for none or for a value that is not a state (warned).</summary>
    public static string? Asked(Runtime rt, Func<string, string?>? environment = null)
    {
        var value = (environment ?? Environment.GetEnvironmentVariable)(Variable);
        if (string.IsNullOrEmpty(value)) return null;
        var v = value.Trim().ToLowerInvariant();
        if (States.Contains(v)) return v;
        rt.Log.Warning($"{Variable}='{value}' is not one of {string.Join(", ", States)}; ignored");
        return null;
    }

    protected override void Start()
    {
        int tab = state[^1] - '1';
        Invoke("Open", () =>
        {
            var shop = ShopManager.Instance;
            if (!shop.isShow) shop.ShowShop();
            shop.SelectTab(tab);
        }, 0.2f);
        if (state.StartsWith("unlock", StringComparison.Ordinal)) Invoke("Buy", () => ShopManager.Instance.BuyBlade(), 0.4f);
    }
}
