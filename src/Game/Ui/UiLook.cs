using System.Numerics;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Content;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The interface's look in one place: its colours (from the game's palette) and the pieces every
/// screen is built of — translucent pills, pressable buttons with a label, outlined captions.
/// </summary>
public static class UiLook
{
    public static readonly Color Pill = new(0.12f, 0.14f, 0.22f, 0.72f);
    public static readonly Color Card = Palette.Cloud;
    public static readonly Color Track = new(0.12f, 0.14f, 0.22f, 0.55f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color TextDark = Palette.Ink;
    public static readonly Color Shade = new(0.17f, 0.18f, 0.26f, 0.9f);

    /// <summary>A dark outline for white or gold captions over the bright world.</summary>
    public static readonly Color Outline = new(0.1f, 0.11f, 0.18f, 0.9f);

    /// <summary>A rounded button with a label (a language key, or plain text when <paramref name="key"/> is null).</summary>
    public static UiButton Button(Runtime rt, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string? key, string text, float fontSize)
    {
        // The button is its darker edge; the face stands on it and sinks when pressed.
        var holder = UiBuild.Panel(rt, parent, name, anchor, position, size, Palette.Darker(color, 0.32f), size.Y * 0.5f);
        var face = UiBuild.Panel(rt, holder, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), size, color, size.Y * 0.5f);
        var label = UiBuild.Label(rt, face, text, fontSize, Color.White);
        var t = label.GetComponent<UiText>()!;
        t.Outline = Palette.Darker(color, 0.45f);
        t.OutlineWidth = 4f;
        if (key is not null) label.AddComponent<AutoChangeText>().id_text = key;
        var button = holder.AddComponent<UiButton>();
        // The look is the face's (below); the edge keeps its colour whatever the state.
        button.PressedTint = Color.White;
        button.DisabledTint = Color.White;
        button.ClickSound = () => SoundManager.Instance.PlayUIButtonClick();
        var press = holder.AddComponent<ButtonPress>();
        press.face = face.GetComponent<UiImage>();
        press.faceColor = color;
        return button;
    }

    /// <summary>A text at one point of its parent with a box of its own.</summary>
    public static UiText Caption(Runtime rt, GameObject parent, string name, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, Color? outline = null)
    {
        var o = UiBuild.Label(rt, parent, text, size, color);
        o.Name = name;
        UiBuild.Place(o, anchor, position, box);
        var t = o.GetComponent<UiText>()!;
        t.Outline = outline;
        t.OutlineWidth = 4f;
        return t;
    }
}
