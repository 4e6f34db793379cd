using System.Numerics;

namespace TowerBlade.Engine.Tweens;

/// <summary>The tween helpers the game uses, on transforms and UI elements. Each sets its target for kill-by-target.</summary>
public static class TweenExtensions
{
    private static TweenManager Tweens(Transform t) => t.GameObject.Runtime.Tweens;

    public static Tween DoMove(this Transform t, Vector3 to, float duration) =>
        Tweens(t).To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    /// <summary>Moves only the height (world y), leaving x and z free for other motion.</summary>
    public static Tween DoMoveY(this Transform t, float y, float duration) =>
        Tweens(t).To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration).SetTarget(t);

    public static Tween DoLocalMoveY(this Transform t, float y, float duration) =>
        Tweens(t).To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration).SetTarget(t);

    /// <summary>Turns to the given Euler angles (degrees) the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 euler, float duration) =>
        t.DoRotateQuaternion(Euler.ToQuaternion(euler), duration);

    public static Tween DoRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        Tweens(t).To(() => t.Rotation, q => t.Rotation = q, to, duration).SetTarget(t);

    public static Tween DoLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Tweens(t).To(() => t.LocalRotation, q => t.LocalRotation = q, Euler.ToQuaternion(euler), duration).SetTarget(t);

    public static Tween DoScale(this Transform t, Vector3 to, float duration) =>
        Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    public static Tween DoScale(this Transform t, float to, float duration) => t.DoScale(new Vector3(to), duration);

    /// <summary>
    /// Punches the scale by <paramref name="punch"/> and springs back to where it was, oscillating
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> 0..1 sets how far it swings back past the start.
    /// </summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Vector3 start = default;
        int v = Math.Max(1, vibrato);
        float e = Math.Clamp(elasticity, 0f, 1f);
        return Tweens(t).Custom(duration, p =>
        {
            t.LocalScale = start + punch * PunchCurve(p, v, e);
        }, () => start = t.LocalScale).SetEase(Ease.Linear).SetTarget(t);
    }

    /// <summary>Decaying oscillation: 0 at both ends, peak 1 at the first swing.</summary>
    public static float PunchCurve(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float decay = 1f - p;
        float wave = MathF.Sin(p * MathF.PI * (vibrato + 0.5f));
        if (wave < 0f) wave *= elasticity;
        return wave * decay;
    }

    /// <summary>Shakes the scale randomly around where it was, fading out; ends exactly at the start scale.</summary>
    public static Tween DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10)
    {
        return t.DoShakeScale(duration, new Vector3(strength), vibrato);
    }

    public static Tween DoShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        new ShakeScaleTween().Run(t, duration, strength, vibrato);

    /// <summary>The same shake run on a tween the caller keeps (any run of it still going is killed first): nothing is made.</summary>
    public static Tween DoShakeScale(this Transform t, float duration, float strength, int vibrato, ShakeScaleTween kept) =>
        kept.Run(t, duration, new Vector3(strength), vibrato);

    public static Tween DoFillAmount(this UiImage image, float to, float duration) =>
        new FillAmountTween().Run(image, to, duration);

    /// <summary>The same fill run on a tween the caller keeps (any run of it still going is killed first): nothing is made.</summary>
    public static Tween DoFillAmount(this UiImage image, float to, float duration, FillAmountTween kept) =>
        kept.Run(image, to, duration);

    public static Tween DoAnchorPosX(this RectTransform rect, float x, float duration) =>
        rect.Runtime.Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), x, duration).SetTarget(rect);

    public static Tween DoAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        rect.Runtime.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);

    /// <summary>Types <paramref name="to"/> into the text letter by letter.</summary>
    public static Tween DoText(this UiText text, string to, float duration)
    {
        return text.Runtime.Tweens.Custom(duration, p =>
        {
            int n = (int)MathF.Round(Math.Clamp(p, 0f, 1f) * to.Length);
            text.Text = n >= to.Length ? to : to[..n];
        }).SetEase(Ease.Linear).SetTarget(text);
    }

    /// <summary>Counts the number shown in the text from one integer to another.</summary>
    public static Tween DoCounter(this UiText text, int from, int to, float duration, Func<int, string>? format = null) =>
        text.Runtime.Tweens.Int(from, to, duration, v => text.Text = format is null ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : format(v)).SetTarget(text);

    public static Tween DoFade(this UiImage image, float alpha, float duration) =>
        image.Runtime.Tweens.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, alpha, duration).SetTarget(image);

    /// <summary>Kills the tweens aimed at this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tweens(t).Kill(t, complete);

    public static int DoKill(this Component c, bool complete = false) => c.Runtime.Tweens.Kill(c, complete);
}
