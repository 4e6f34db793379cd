using TowerBlade.Engine;

namespace TowerBlade.Game.Level;

/// <summary>An enemy that runs to the tower and climbs it. Its behaviour arrives with the enemy director.</summary>
public partial class Enemy : Component
{
}
