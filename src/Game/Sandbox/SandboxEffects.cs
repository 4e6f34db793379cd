/*
 * Builds a one-shot particle burst in code at the point of a cut; the caller keeps no reference to
 * it.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Sandbox;

public static class SandboxEffects
{
    /// <summary>A splash of juice and straw where the dummy was cut.</summary>
    public static void Splash(Runtime rt, Vector3 at, Vector3 normal)
    {
        var go = rt.CreateObject("Splash");
        go.Transform.Position = at;
        var drops = go.AddComponent<ParticleSystem>();
        drops.Duration = 0.1f;
        drops.StartLifetime = new FloatRange(0.45f, 0.8f);
        drops.StartSpeed = new FloatRange(3f, 7f);
        drops.StartSize = new FloatRange(0.12f, 0.28f);
        drops.StartColor = new Color(0.95f, 0.32f, 0.28f);
        drops.StartColorAlt = new Color(1f, 0.6f, 0.35f);
        drops.GravityModifier = 1.6f;
        drops.SpreadAngle = 70f;
        // Leans the spray halfway between the cut's normal and straight up: a normal of (1, 0, 0)
        // gives about (0.71, 0.71, 0).
        drops.Direction = Vector3.Normalize(normal + Vector3.UnitY);
        drops.RenderMode = ParticleRenderMode.Cube;
        drops.ColorOverLifeStart = Color.White;
        drops.ColorOverLifeEnd = Color.White;
        drops.SizeOverLifeEnd = 0.3f;
        drops.AddBurst(0f, 28);
        // Removes the object once the burst has ended, so repeated cuts don't pile up spent
        // emitters.
        drops.StopAction = ParticleStopAction.Destroy;
    }
}
