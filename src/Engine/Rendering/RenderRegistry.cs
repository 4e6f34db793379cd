using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// The drawable components of one runtime that are enabled on active objects, kept in the order
/// they were enabled. Components add themselves when enabled and leave when disabled or destroyed,
/// so the renderer never has to walk every object of the scene to find what to draw.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Runtime, RenderRegistry> ByRuntime = new();

    /// <summary>The registry of a runtime (made on first use).</summary>
    public static RenderRegistry Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new RenderRegistry());

    internal readonly List<MeshRenderer> MeshRenderers = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<TextMesh> Texts = new();

    public IReadOnlyList<MeshRenderer> Renderers => MeshRenderers;
    public IReadOnlyList<ParticleSystem> Particles => ParticleSystems;
    public IReadOnlyList<TrailRenderer> TrailRenderers => Trails;
    public IReadOnlyList<TextMesh> TextMeshes => Texts;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
