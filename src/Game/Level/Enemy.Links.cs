namespace TowerBlade.Game.Level;

public partial class Enemy
{
    /// <summary>Back to the pool, deactivated, through the director.</summary>
    private void PushEnemy() => EnemyManager.Instance.PushEnemy(this);

    /// <summary>
    /// Hearts the player has left, as the level state counts them; read without making a level
    /// state where there is none (an enemy on its own), which counts as full hearts.
    /// </summary>
    private static int HeartsLeft() => GameTowerManager.Existing?.HEALTH ?? GameTowerManager.StartHearts;
}
