using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Level;

/// <summary>
/// Where an enemy sends what it asks of the effects and the combo counter: splashes,
/// the boss's flash and coins, the dropped bomb, slice lights, hit and kill counts.
/// The scene sets one as a runtime service (<see cref="Runtime.SetService{T}"/>) and fills in the
/// calls it can serve; a call left empty, or no service at all, shows nothing. Tests set one to see
/// what an enemy asked for.
/// </summary>
public sealed class EnemyEffectCalls
{
    /// <summary>Shows an effect template at a place for a number of seconds.</summary>
    public Action<Vector3, string?, float>? SpawnEffect;
    /// <summary>Shows the large flash at a place for a number of seconds.</summary>
    public Action<Vector3, float>? SpawnFlash;
    /// <summary>Scatters a number of coins (gold when true) from a place.</summary>
    public Action<Vector3, int, bool>? SpawnGoldEffect;
    /// <summary>Drops a live bomb at a place.</summary>
    public Action<Vector3>? DropBomb;
    /// <summary>Flashes a slice light under a parent, turned by Euler angles in degrees.</summary>
    public Action<Transform?, Vector3>? SpawnSliceLight;
    /// <summary>Counts a hit on a boss at a place.</summary>
    public Action<Vector3>? CountHit;
    /// <summary>Records a kill at a place, for the kill combo.</summary>
    public Action<Vector3>? RecordKilled;
}
