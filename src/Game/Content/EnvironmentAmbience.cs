using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// Puts an environment's look on the scene when the environment is shown: the cameras' background
/// (the horizon colour; the zenith colour where the renderer draws a gradient) and the light's
/// colour, ambient and fog. The tower manager only has to activate one environment.
/// </summary>
public sealed class EnvironmentAmbience : Component
{
    public EnvironmentLook? Look { get; set; }

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    public void Apply()
    {
        if (Look is null) return;
        foreach (var cam in Runtime.FindAll<Camera>()) EnvironmentModels.ApplyTo(cam, Look);
        foreach (var light in Runtime.FindAll<Light>()) EnvironmentModels.ApplyTo(light, Look);
    }
}
