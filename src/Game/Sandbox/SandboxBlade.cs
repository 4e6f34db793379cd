using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Sandbox;

/// <summary>Reports the blade's trigger contacts to the sandbox.</summary>
public sealed class SandboxBlade : Component
{
    public Action<Collider>? Touched;

    protected override void OnTriggerEnter(Collider other) => Touched?.Invoke(other);
}
