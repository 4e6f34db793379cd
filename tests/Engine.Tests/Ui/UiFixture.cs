using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Ui;

/// <summary>Small UI trees for the tests: a 540×960 screen (half the 1080×1920 reference).</summary>
internal static class UiFixture
{
    public static Runtime NewRuntime() => new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public static Canvas Canvas(Runtime rt, string name = "Canvas", int order = 0)
    {
        var c = rt.CreateObject(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An element anchored and pivoted at its centre at <paramref name="center"/> (reference units from the parent's centre).</summary>
    public static GameObject Element(Runtime rt, Component parent, string name, Vector2 center, Vector2 size)
    {
        var o = rt.CreateObject(name, parent.Transform);
        var r = o.AddComponent<RectTransform>();
        r.AnchoredPosition = center;
        r.SizeDelta = size;
        return o;
    }

    public static UiImage Image(Runtime rt, Component parent, string name, Vector2 center, Vector2 size, bool raycastTarget = true)
    {
        var img = Element(rt, parent, name, center, size).AddComponent<UiImage>();
        img.RaycastTarget = raycastTarget;
        return img;
    }

    public static UiButton Button(Runtime rt, Component parent, string name, Vector2 center, Vector2 size)
    {
        var img = Image(rt, parent, name, center, size);
        return img.GameObject.AddComponent<UiButton>();
    }

    /// <summary>A screen pixel (bottom-left origin) of a point given in reference units from the canvas centre.</summary>
    public static Vector2 Pixel(Vector2 fromCenter) => (new Vector2(540f, 960f) + fromCenter) * 0.5f;
}
