using System.Numerics;

namespace TowerBlade.Engine.Ui;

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
