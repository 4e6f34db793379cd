using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>
/// Lays out every active canvas for a screen: canvases by sorting order (equal orders in creation
/// order), then each canvas's tree depth first in sibling order, so that later elements are drawn
/// over earlier ones. Drawing walks the result forwards, hit testing walks it backwards.
/// An element's transform scale (a popup growing in, a punched counter) scales it and everything
/// under it about its pivot, as rectangles are laid out before they are scaled.
/// </summary>
public static class UiLayout
{
    /// <summary>The root canvases to draw, bottom first.</summary>
    public static List<Canvas> SortedCanvases(Runtime runtime)
    {
        var all = runtime.FindAll<Canvas>();
        all.RemoveAll(c => !c.Enabled || c.GameObject.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null);
        // A stable sort: List.Sort is not, so sort (order, index) pairs.
        var keyed = new List<(int Order, int Index, Canvas Canvas)>(all.Count);
        for (int i = 0; i < all.Count; i++) keyed.Add((all[i].SortingOrder, i, all[i]));
        keyed.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        var result = new List<Canvas>(keyed.Count);
        foreach (var k in keyed) result.Add(k.Canvas);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> with the laid-out elements of every canvas, in drawing order.</summary>
    public static void Collect(Runtime runtime, Vector2 screen, List<UiElement> into) => Collect(runtime, screen, into, new List<Canvas>());

    /// <summary>
    /// <see cref="Collect(Runtime, Vector2, List{UiElement})"/> with a caller's list for the canvases,
    /// so a renderer that lays out every frame allocates nothing.
    /// </summary>
    public static void Collect(Runtime runtime, Vector2 screen, List<UiElement> into, List<Canvas> canvases)
    {
        into.Clear();
        SortedCanvases(runtime, canvases);
        foreach (var canvas in canvases)
        {
            float scale = canvas.ScaleFor(screen);
            if (!(scale > 0f) || float.IsInfinity(scale)) continue;
            var root = canvas.RectFor(screen);
            Walk(canvas, canvas.GameObject.Transform, root, new Affine(Vector2.One, Vector2.Zero), scale, into, isRoot: true);
        }
    }

    private static readonly Predicate<Canvas> NotARoot = c => !c.Enabled || c.GameObject.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null;

    /// <summary>Fills <paramref name="into"/> with the root canvases to draw, bottom first (a stable insertion sort by sorting order).</summary>
    public static void SortedCanvases(Runtime runtime, List<Canvas> into)
    {
        runtime.FindAll(into);
        into.RemoveAll(NotARoot);
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>Canvas position = local layout position × K + B (per axis).</summary>
    private readonly record struct Affine(Vector2 K, Vector2 B)
    {
        public Vector2 Apply(Vector2 p) => p * K + B;
    }

    private static void Walk(Canvas canvas, Transform t, Rect parentRect, Affine parent, float scale, List<UiElement> into, bool isRoot)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var rect = parentRect;
        var affine = parent;
        if (!isRoot)
        {
            var rt = obj.GetComponent<RectTransform>();
            if (rt is { Enabled: true })
            {
                rect = rt.RectIn(parentRect);
                var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                if (s != Vector2.One)
                {
                    var pivot = rect.Min + rect.Size * rt.Pivot;
                    affine = new Affine(parent.K * s, parent.K * pivot * (Vector2.One - s) + parent.B);
                }
            }
        }
        if (!isRoot || obj.GetComponent<UiImage>() is not null || obj.GetComponent<UiText>() is not null)
        {
            var a = affine.Apply(rect.Min);
            var b = affine.Apply(rect.Max);
            var shown = new Rect(Vector2.Min(a, b), Vector2.Abs(b - a));
            var px = new Rect(shown.Min * scale, shown.Size * scale);
            float k = MathF.Min(MathF.Abs(affine.K.X), MathF.Abs(affine.K.Y));
            into.Add(new UiElement(canvas, obj, shown, px, scale * k, obj.GetComponent<UiButton>()));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], rect, affine, scale, into, isRoot: false);
    }
}
