using System.Numerics;

namespace TowerBlade.Sdk.Ads;

/// <summary>Sorting orders and colours of what the stand-in networks draw over the game.</summary>
internal static class AdScreens
{
    /// <summary>Full-screen ads cover everything the game draws, banners included.</summary>
    public const int FullScreenOrder = 32000;

    /// <summary>Banners sit over the game's own UI, under a full-screen ad.</summary>
    public const int BannerOrder = 31000;

    public static readonly Color Shade = new(0.04f, 0.05f, 0.08f, 0.92f);
    public static readonly Color Card = new(0.97f, 0.97f, 0.99f);
    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f);
    public static readonly Color Screen = new(0.16f, 0.45f, 0.78f);
    public static readonly Color Accent = new(1f, 0.76f, 0.2f);
    public static readonly Color Strip = new(0.1f, 0.11f, 0.16f, 0.96f);

    /// <summary>A root canvas that survives scene loads, on the UI layer.</summary>
    public static GameObject Canvas(Runtime rt, string name, int order)
    {
        var o = rt.CreateObject(name);
        o.Layer = Layers.UI;
        o.MarkSurvivesSceneLoads();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>A text at one point of its parent (not filling it).</summary>
    public static UiText Text(Runtime rt, GameObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 at, Vector2 box)
    {
        var o = UiBuild.Label(rt, parent, text, size, color);
        o.Name = name;
        UiBuild.Place(o, anchor, at, box);
        return o.GetComponent<UiText>()!;
    }
}
