using System.Numerics;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The pressed and locked looks of a button built as a coloured face over a darker edge: held down,
/// the face sinks onto its edge and darkens and the whole button shrinks a little; locked (not
/// pressable), the face greys out. Applied in the late step, once the frame's presses are known,
/// and only when the look changes, so it leaves the scale alone otherwise (a show animation may use it).
/// </summary>
public sealed class ButtonPress : Component
{
    /// <summary>The scale of the whole button while held.</summary>
    public float pressedScale = 0.95f;

    /// <summary>How far the face stands above its edge, and how far while held.</summary>
    public float raised = 10f;
    public float sunk = 3f;

    public UiImage? face;
    public Color faceColor = Color.White;

    private UiButton? _button;
    private int _look = -1;

    protected override void Awake() => _button = GetComponent<UiButton>();

    protected override void LateUpdate()
    {
        int look = _button is null ? 0 : !_button.Interactable ? 2 : _button.IsPressed ? 1 : 0;
        if (look == _look) return;
        bool wasPressed = _look == 1;
        _look = look;
        if (look == 1 || wasPressed)
            Transform.LocalScale = look == 1 ? new Vector3(pressedScale, pressedScale, 1f) : Vector3.One;
        if (face is null) return;
        var rect = face.GetComponent<RectTransform>();
        if (rect is not null) rect.AnchoredPosition = new Vector2(0f, look == 1 ? sunk : raised);
        face.Color = look switch
        {
            1 => new Color(faceColor.R * 0.82f, faceColor.G * 0.82f, faceColor.B * 0.82f, faceColor.A),
            2 => Color.Lerp(faceColor, new Color(0.62f, 0.64f, 0.7f, faceColor.A), 0.75f),
            _ => faceColor,
        };
    }
}
