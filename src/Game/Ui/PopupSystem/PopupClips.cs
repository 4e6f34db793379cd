using System.Numerics;

namespace TowerBlade.Game.Ui.PopupSystem;

/// <summary>
/// The popups' own animations: a show that springs the panel up from 80 % with a little overshoot,
/// and a hide that shrinks it away. Played on an animator that runs on real time.
/// </summary>
public static class PopupClips
{
    public const string Show = "PopupShow";
    public const string Hide = "PopupHide";

    // Clips are shared like assets: every popup made with the same lengths plays the same clip
    // objects, so one popup finds another's clip among its own animator's clips.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, float), AnimationClip> Shared = new();

    public static AnimationClip MakeShow(float length = 0.3f) => Shared.GetOrAdd((Show, length), _ => NewShow(length));

    public static AnimationClip MakeHide(float length = 0.18f) => Shared.GetOrAdd((Hide, length), _ => NewHide(length));

    private static AnimationClip NewShow(float length) => new(Show, length, loop: false, (a, t) =>
        a.Transform.LocalScale = Vector3.One * (0.8f + 0.2f * Easing.Evaluate(Ease.OutBack, Math.Clamp(t / length, 0f, 1f))));

    private static AnimationClip NewHide(float length) => new(Hide, length, loop: false, (a, t) =>
        a.Transform.LocalScale = Vector3.One * (1f - 0.25f * Easing.Evaluate(Ease.InQuad, Math.Clamp(t / length, 0f, 1f))));

    /// <summary>Gives <paramref name="popup"/> an animator on real time with the show and hide clips.</summary>
    public static void Attach(BasePopup popup, float show = 0.3f, float hide = 0.18f)
    {
        var animator = popup.GameObject.GetComponent<Animator>() ?? popup.GameObject.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        popup.showAnimationClip = MakeShow(show);
        popup.hideAnimationClip = MakeHide(hide);
        animator.AddState(popup.showAnimationClip).AddState(popup.hideAnimationClip);
        popup.animator = animator;
    }
}
