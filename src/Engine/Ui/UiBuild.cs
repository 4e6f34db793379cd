using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>Short-hands for building UI in code: rounded panels, labels and placement.</summary>
public static class UiBuild
{
    /// <summary>A coloured, optionally rounded rectangle anchored at one point of its parent.</summary>
    public static GameObject Panel(Runtime rt, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float radius, Vector2? pivot = null)
    {
        var o = rt.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>();
        Place(o, anchor, position, size, pivot);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return o;
    }

    /// <summary>A text filling its parent.</summary>
    public static GameObject Label(Runtime rt, GameObject parent, string text, float size, Color color, bool bold = true)
    {
        var o = rt.CreateObject("Text", parent.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        return o;
    }

    /// <summary>Anchors an element at one point of its parent with a position and a size.</summary>
    public static void Place(GameObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }
}
