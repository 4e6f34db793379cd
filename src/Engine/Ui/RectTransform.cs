using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in reference-resolution units with y up:
/// anchors (fractions of the parent), a pivot (fraction of itself), a position of the pivot relative
/// to the anchors, and a size added to the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Fills the parent completely.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The parent's rectangle (or the canvas for a top element).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in canvas units given the parent's rectangle.</summary>
    public Rect RectIn(Rect parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = (aMax - aMin) + SizeDelta;
        var anchorRef = aMin + (aMax - aMin) * Pivot;
        var pivotPos = anchorRef + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min, size);
    }

    /// <summary>The rectangle in canvas units, walking up to the canvas.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parent = ParentRect;
            Rect pr;
            if (parent is null)
            {
                var canvas = GameObject.GetComponentInParent<Canvas>();
                pr = canvas?.ReferenceRect ?? new Rect(Vector2.Zero, new Vector2(1080f, 1920f));
            }
            else pr = parent.CanvasRect;
            return RectIn(pr);
        }
    }
}
