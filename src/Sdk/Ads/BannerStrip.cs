using System.Numerics;

namespace TowerBlade.Sdk.Ads;

/// <summary>
/// A banner drawn as a strip along the top or bottom edge of the game area, over the game's UI.
/// A standard banner is a 320×50 card in the middle of a dark strip; a smart banner fills the
/// strip's width. Pressing it is a click on the ad.
/// </summary>
internal sealed class BannerStrip
{
    /// <summary>Height of the strip in canvas units (the game's 1080×1920 reference).</summary>
    public const float Height = 170f;

    private GameObject? _root;

    public bool IsVisible => _root.IsAlive();

    public void Show(Runtime rt, string network, AdSize size, AdPosition position, Action clicked)
    {
        if (IsVisible) return;
        var root = AdScreens.Canvas(rt, "AdBanner", AdScreens.BannerOrder);
        float y = position == AdPosition.Top ? 1f : 0f;
        var strip = UiBuild.Panel(rt, root, "Strip", new Vector2(0.5f, y), Vector2.Zero, new Vector2(0f, Height), AdScreens.Strip, 0f, pivot: new Vector2(0.5f, y));
        var r = strip.GetComponent<RectTransform>()!;
        r.AnchorMin = new Vector2(0f, y);
        r.AnchorMax = new Vector2(1f, y);
        float width = size == AdSize.Banner ? Height * 0.85f * 320f / 50f : 1040f;
        var card = UiBuild.Panel(rt, strip, "Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, Height * 0.85f), AdScreens.Screen, 10f);
        AdScreens.Text(rt, card, "Label", "Test banner - " + network.Trim().Trim('[', ']'), 40f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(width - 20f, 56f));
        AdScreens.Text(rt, card, "Tag", "AD", 30f, AdScreens.Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(width - 20f, 40f));
        card.AddComponent<UiButton>().AddListener(clicked);
        _root = root;
    }

    public void Hide(Runtime rt)
    {
        if (_root.IsAlive()) rt.Destroy(_root);
        _root = null;
    }
}
