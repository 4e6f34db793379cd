using System.Numerics;
using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Ui;

/// <summary>
/// Presses and clicks of the UI. A press goes to the topmost element under the pointer that takes
/// presses (an image with <see cref="UiImage.RaycastTarget"/>, or a button's own rectangle), across
/// canvases by sorting order and, inside one, later siblings over earlier ones. That element's
/// nearest button (on it or above it) is pressed if it is interactable; anything else on top, like
/// a full-screen shade, just swallows the press. A click happens when the pointer is released over
/// the same button it pressed. Pure logic on the runtime's pointer: no window needed.
/// </summary>
public sealed class UiEventSystem
{
    private static readonly ConditionalWeakTable<Runtime, UiEventSystem> ByRuntime = new();
    private readonly List<UiElement> _elements = new();
    private int _processedFrame = -1;

    /// <summary>The event system of a runtime (made on first use).</summary>
    public static UiEventSystem Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new UiEventSystem());

    /// <summary>The button held down by the current press, if any.</summary>
    public UiButton? Pressed { get; private set; }

    /// <summary>Whether the current (or last) press began over the UI; the game's blade ignores such drags.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>The topmost press-taking element at <paramref name="pixel"/> (screen pixels from the bottom-left).</summary>
    public UiHit HitTest(Runtime runtime, Vector2 pixel)
    {
        UiLayout.Collect(runtime, runtime.Screen.Size, _elements);
        return HitTest(_elements, pixel);
    }

    /// <summary>The same, over elements already laid out in drawing order.</summary>
    public static UiHit HitTest(IReadOnlyList<UiElement> elements, Vector2 pixel)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!TakesPresses(e.Object)) continue;
            if (!e.PixelRect.Contains(pixel)) continue;
            return new UiHit(e.Object, NearestButton(e.Object));
        }
        return new UiHit(null, null);
    }

    private static bool TakesPresses(GameObject o)
    {
        if (o.GetComponent<UiImage>() is { } img && img.Enabled && img.RaycastTarget) return true;
        return o.GetComponent<UiButton>() is { Enabled: true };
    }

    private static UiButton? NearestButton(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<UiButton>();
            if (b is not null && b.Enabled) return b;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Whether the pointer is over an element that takes presses right now.</summary>
    public bool IsPointerOverUi(Runtime runtime) => HitTest(runtime, runtime.Input.Position).OverUi;

    /// <summary>
    /// Handles this frame's pointer: a press starts on the button under it, a release over the same
    /// button clicks it. Runs at most once per frame, whoever calls it.
    /// </summary>
    public void Process(Runtime runtime)
    {
        int frame = runtime.Time.FrameCount;
        if (frame == _processedFrame) return;
        _processedFrame = frame;
        var input = runtime.Input;

        if (Pressed is { } held && (!held.IsAlive() || !held.IsActiveAndEnabled || !held.Interactable))
        {
            held.IsPressed = false;
            Pressed = null;
        }

        if (input.WentDown)
        {
            var hit = HitTest(runtime, input.Position);
            PressBeganOverUi = hit.OverUi;
            if (Pressed is not null) Pressed.IsPressed = false;
            Pressed = hit.Button is { Interactable: true } b && b.IsActiveAndEnabled ? b : null;
            if (Pressed is not null) Pressed.IsPressed = true;
        }
        else if (input.IsDown && Pressed is not null)
        {
            // The pressed look follows the pointer: off the button it looks released.
            Pressed.IsPressed = ReferenceEquals(HitTest(runtime, input.Position).Button, Pressed);
        }

        if (input.WentUp && Pressed is { } pressed)
        {
            bool over = ReferenceEquals(HitTest(runtime, input.Position).Button, pressed);
            pressed.IsPressed = false;
            Pressed = null;
            if (over) pressed.Click();
        }
    }
}
