using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Rendering;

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
