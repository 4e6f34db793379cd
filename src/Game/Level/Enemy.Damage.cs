using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Haptics;

namespace TowerBlade.Game.Level;

public partial class Enemy
{
    /// <summary>Gold coins a boss scatters when it dies.</summary>
    public const int BossGold = 20;

    private EnemyEffectCalls? Effects => Runtime.Service<EnemyEffectCalls>();

    /// <summary>
    /// Takes a hit of <paramref name="damage"/>. Returns true when the hit killed the enemy (it is
    /// then back in the pool), false when it survived or was dead already.
    /// </summary>
    public bool TakeDamage(float damage)
    {
        // A dead enemy is back in the pool: a late hit must not kill it (and count it) a second time.
        if (state == ENEMY_STATE.DIE) return false;
        var fx = Effects;
        GameHaptics.LightImpact();
        _hp -= damage;
        var position = mTrans.Position;
        if (isBoss)
        {
            GameTowerEvent.Instance.OnBossChangeHp(_hp / maxHP);
            fx?.CountHit?.Invoke(position);
        }
        if (_hp <= 0f)
        {
            if (isBoss)
            {
                var hub = GameTowerEvent.Instance;
                if (hub.BossDie != null) hub.BossDie();
                fx?.SpawnFlash?.Invoke(new Vector3(position.X, position.Y + 2f, position.Z - 2.5f), 2f);
                fx?.SpawnGoldEffect?.Invoke(position, BossGold, true);
            }
            else if (useBomb)
            {
                fx?.DropBomb?.Invoke(position);
            }
            Die();
            return true;
        }
        fx?.SpawnEffect?.Invoke(position, juiceEff, 1f);
        var light = SliceLightAngles(Runtime.Random);
        fx?.SpawnSliceLight?.Invoke(root, light);
        return false;
    }

    /// <summary>
    /// The turn of the light flashed on a hit: tilted either steeply (110°–179°) or gently (0°–70°)
    /// about x, at whole angles 0–179° about y and z.
    /// </summary>
    public static Vector3 SliceLightAngles(GameRandom random)
    {
        float x = random.Range(0, 2) == 0 ? random.Range(110, 180) : random.Range(0f, 70f);
        float y = random.Range(0, 180);
        float z = random.Range(0, 180);
        return new Vector3(x, y, z);
    }

    private void Die()
    {
        var p = mTrans.Position;
        state = ENEMY_STATE.DIE;
        mRigi.UseGravity = false;
        // Continuous detection must be chosen before the body turns kinematic.
        mRigi.CollisionDetection = CollisionDetectionMode.Continuous;
        mRigi.IsKinematic = true;
        bomb?.SetActive(false);
        var fx = Effects;
        fx?.RecordKilled?.Invoke(mTrans.Position);
        var hub = GameTowerEvent.Instance;
        hub.GameEnd -= HandleGameEnd;
        if (hub.EnemyKilled != null) hub.EnemyKilled(this);
        PushEnemy();
        fx?.SpawnEffect?.Invoke(new Vector3(p.X, p.Y + 1f, p.Z - 0.5f), juiceEff, 1.5f);
    }

    /// <summary>The level is over: everyone freezes; all but those standing on top go back to the pool.</summary>
    private void HandleGameEnd(object? isWin)
    {
        mRigi.UseGravity = false;
        mRigi.IsKinematic = true;
        bomb?.SetActive(false);
        if (state != ENEMY_STATE.ONTOP) PushEnemy();
        state = ENEMY_STATE.FREE;
        GameTowerEvent.Instance.GameEnd -= HandleGameEnd;
    }

    protected override void OnDestroy()
    {
        var hub = GameTowerEvent.Existing;
        if (hub is null) return;
        hub.GameEnd -= HandleGameEnd;
        hub.CollectEnemy -= CollectEnemy;
    }

    /// <summary>The end-of-level popup has closed: the enemies still out (those on top) go back too.</summary>
    private void CollectEnemy()
    {
        GameTowerEvent.Instance.CollectEnemy -= CollectEnemy;
        // Killed enemies keep this subscription while they rest in the pool; they are back already.
        if (GameObject.ActiveSelf) PushEnemy();
    }
}
