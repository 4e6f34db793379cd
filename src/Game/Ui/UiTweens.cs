namespace TowerBlade.Game.Ui;

/// <summary>Tweens of the interface that the engine's helpers do not cover.</summary>
public static class UiTweens
{
    /// <summary>
    /// Turns the text's current content into <paramref name="to"/> character by character, from the
    /// left, over <paramref name="duration"/> seconds (linear): at each point the first characters are
    /// the new text's and the rest are the old text's, so a counter reads as a number throughout.
    /// Killed with completion, it shows <paramref name="to"/> at once.
    /// </summary>
    public static Tween DoReplaceText(this UiText text, string to, float duration)
    {
        string from = text.Text;
        return text.Runtime.Tweens.Custom(duration, p => text.Text = Mix(from, to, p), () => from = text.Text)
            .SetEase(Ease.Linear).SetTarget(text);
    }

    /// <summary>The text a replacement shows at progress <paramref name="p"/> (0..1).</summary>
    public static string Mix(string from, string to, float p)
    {
        if (p >= 1f) return to;
        int length = Math.Max(from.Length, to.Length);
        int done = (int)(Math.Clamp(p, 0f, 1f) * length);
        if (done == 0) return from;
        var head = to.Length <= done ? to : to[..done];
        var tail = from.Length <= done ? "" : from[done..];
        return head + tail;
    }
}
