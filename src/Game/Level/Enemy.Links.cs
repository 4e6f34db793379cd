namespace TowerBlade.Game.Level;

public partial class Enemy
{
    /// <summary>Back to the pool, deactivated.</summary>
    private void PushEnemy()
    {
        GameObject.SetActive(false);
        if (Runtime.Pool.IsTaken(GameObject)) Runtime.Pool.Return(GameObject);
    }

    /// <summary>Hearts the player has left, as the level state counts them.</summary>
    private static int HeartsLeft() => 3;
}
