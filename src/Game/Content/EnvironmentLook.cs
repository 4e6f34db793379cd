using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>The sky, light and fog of an environment.</summary>
public sealed record EnvironmentLook(
    string Name, Color SkyTop, Color SkyHorizon, Color Fog, float FogStart, float FogEnd,
    Color Ambient, Color Sun, float SunIntensity, Vector3 SunEuler);
