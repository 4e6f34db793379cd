using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>One laid-out UI element of a frame, in drawing order.</summary>
public readonly struct UiElement
{
    public UiElement(Canvas canvas, GameObject obj, Rect canvasRect, Rect pixelRect, float scale, UiButton? tintFrom)
    {
        Canvas = canvas;
        Object = obj;
        CanvasRect = canvasRect;
        PixelRect = pixelRect;
        Scale = scale;
        TintFrom = tintFrom;
    }

    public Canvas Canvas { get; }
    public GameObject Object { get; }
    /// <summary>The element's rectangle in its canvas's units (y up), after its and its parents' scales.</summary>
    public Rect CanvasRect { get; }
    /// <summary>The same rectangle in screen pixels from the bottom-left corner.</summary>
    public Rect PixelRect { get; }
    /// <summary>Screen pixels per unit of the element's own size: the canvas scale times the transforms' scales.</summary>
    public float Scale { get; }
    /// <summary>The button on the same object, whose tint colours this element's image.</summary>
    public UiButton? TintFrom { get; }
}
