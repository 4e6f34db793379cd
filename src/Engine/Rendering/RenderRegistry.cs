using System.Runtime.CompilerServices;

namespace TowerBlade.Engine;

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

/// <summary>Scene-wide settings the renderer reads besides the light: blob shadows.</summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<Runtime, RenderSettings> ByRuntime = new();

    public static RenderSettings Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new RenderSettings());

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float GroundHeight { get; set; }
    /// <summary>Darkness of a blob shadow right under an object standing on the ground (0..1).</summary>
    public float ShadowOpacity { get; set; } = 0.38f;
    /// <summary>An object this high above the ground casts no shadow any more.</summary>
    public float ShadowFadeHeight { get; set; } = 10f;
    /// <summary>Colour of blob shadows (the alpha comes from <see cref="ShadowOpacity"/>).</summary>
    public Color ShadowColor { get; set; } = new(0.12f, 0.14f, 0.24f);
    /// <summary>How long (in frames) a mesh's GPU copy is kept after no renderer uses it.</summary>
    public int MeshIdleFrames { get; set; } = 120;
}
