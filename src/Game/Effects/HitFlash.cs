using System.Collections;
using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>
/// The blink of an enemy the blade hits without cutting: its own renderers glow for a moment. The
/// glow is each renderer's own (<see cref="MeshRenderer.Glow"/>), so the other enemies drawn with
/// the same materials stay as they are.
/// </summary>
public static class HitFlash
{
    /// <summary>The glow added while the flash lasts.</summary>
    public static readonly Color Glow = new(0.6f, 0.6f, 0.6f);

    /// <summary>How long the flash lasts (s).</summary>
    public const float Duration = 0.12f;

    public static void Flash(GameObject target)
    {
        var renderers = target.GetComponentsInChildren<MeshRenderer>();
        foreach (var r in renderers) r.Glow = Glow;
        target.Runtime.Scheduler.Run(Fade(renderers));
    }

    private static IEnumerator Fade(List<MeshRenderer> renderers)
    {
        yield return Wait.Seconds(Duration);
        foreach (var r in renderers)
            if (r.IsAlive()) r.Glow = Color.Black;
    }
}
