using System.Numerics;

namespace TowerBlade.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// A UI root. Its children are laid out in a reference resolution and scaled to the screen by
/// blending the width and height ratios (0 = match width, 1 = match height), as mobile UIs do.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    /// <summary>0 matches width, 1 matches height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }

    /// <summary>The canvas rectangle in canvas units: the screen divided by the scale.</summary>
    public Rect RectFor(Vector2 screen)
    {
        float s = ScaleFor(screen);
        return new Rect(Vector2.Zero, screen / s);
    }

    /// <summary>The canvas rectangle for the runtime's current screen.</summary>
    public Rect ReferenceRect => RectFor(Runtime.Screen.Size);
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured (optionally textured) rectangle, optionally filled only in part.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>The name of a sprite the renderer knows; empty draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1; 1 = whole.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
    /// <summary>Rounded corner radius in canvas units (0 = square).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Whether presses stop here (a full-screen shade blocks what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    private float _fill = 1f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 3f;
    public bool Bold { get; set; }
}

/// <summary>A pressable element: tints its image and calls its handlers on click.</summary>
public sealed class UiButton : Component
{
    private Action? _onClick;

    public bool Interactable { get; set; } = true;
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public bool IsPressed { get; internal set; }
    /// <summary>Played when clicked, if the game sets it.</summary>
    public Action? ClickSound { get; set; }

    public void AddListener(Action handler) => _onClick += handler;
    public void RemoveListener(Action handler) => _onClick -= handler;
    public void RemoveAllListeners() => _onClick = null;

    /// <summary>Current tint for the renderer.</summary>
    public Color Tint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    /// <summary>Simulates (or performs) a click.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickSound?.Invoke();
        _onClick?.Invoke();
    }
}
