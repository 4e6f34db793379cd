using System.Runtime.CompilerServices;
using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>
/// The blink of an enemy the blade hits without cutting: its own renderers glow for a moment. The
/// glow is each renderer's own (<see cref="MeshRenderer.Glow"/>), so the other enemies drawn with
/// the same materials stay as they are.
/// </summary>
/// <remarks>
/// A flash keeps the list of the renderers it lit and clears exactly those when it is over, even
/// ones that have left the enemy meanwhile (a dropped bomb). The lists are kept per runtime and
/// reused, and the end of the flash is a timed call, so a hit in steady play allocates nothing.
/// </remarks>
public static class HitFlash
{
    /// <summary>The glow added while the flash lasts.</summary>
    public static readonly Color Glow = new(0.6f, 0.6f, 0.6f);

    /// <summary>How long the flash lasts (s).</summary>
    public const float Duration = 0.12f;

    // The renderers one flash lit, and where the list goes back when the flash is over.
    private sealed class Lit
    {
        public readonly List<MeshRenderer> Renderers = new();
        public Stack<Lit> Home = null!;
    }

    private static readonly ConditionalWeakTable<Runtime, Stack<Lit>> FreeByRuntime = new();
    private static readonly Action<Lit> FadeCall = Fade;

    public static void Flash(GameObject target)
    {
        var free = FreeByRuntime.GetValue(target.Runtime, static _ => new Stack<Lit>());
        if (!free.TryPop(out var lit)) lit = new Lit { Home = free };
        target.GetComponentsInChildren(lit.Renderers);
        foreach (var r in lit.Renderers) r.Glow = Glow;
        target.Runtime.Scheduler.After(Duration, FadeCall, lit);
    }

    private static void Fade(Lit lit)
    {
        foreach (var r in lit.Renderers)
            if (r.IsAlive()) r.Glow = Color.Black;
        lit.Renderers.Clear();
        lit.Home.Push(lit);
    }
}
