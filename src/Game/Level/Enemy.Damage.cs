using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Haptics;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Level;

public partial class Enemy
{
    /// <summary>Gold coins a boss scatters when it dies.</summary>
    public const int BossGold = 20;

    /// <summary>
    /// Takes a hit of <paramref name="damage"/>. Returns true when the hit killed the enemy (it is
    /// then back in the pool), false when it survived or was dead already.
    /// </summary>
    public bool TakeDamage(float damage)
    {
        // A dead enemy is back in the pool: a late hit must not kill it (and count it) a second time.
        if (state == ENEMY_STATE.DIE) return false;
        GameHaptics.LightImpact();
        _hp -= damage;
        var position = mTrans.Position;
        if (isBoss)
        {
            GameTowerEvent.Instance.OnBossChangeHp(_hp / maxHP);
            ComboCounter.Instance.CountHit(position);
        }
        if (_hp <= 0f)
        {
            if (isBoss)
            {
                var hub = GameTowerEvent.Instance;
                hub.OnBossDie();
                var effects = EffectManager.Instance;
                effects.SpawnEffect(new Vector3(position.X, position.Y + 2f, position.Z - 2.5f), effects.flashEffect, 2f);
                effects.SpawnGoldEffect(position, BossGold, true);
            }
            else if (useBomb)
            {
                EffectManager.Instance.DropBomb(position);
            }
            Die();
            return true;
        }
        EffectManager.Instance.SpawnEffect(position, juiceEff, 1f);
        var light = SliceLightAngles(Runtime.Random);
        EffectManager.Instance.SpawnSliceLight(root, light);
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
        ComboCounter.Instance.CheckTimeAndRecordKilled(mTrans.Position);
        var hub = GameTowerEvent.Instance;
        hub.GameEnd -= _onGameEnd;
        if (hub.EnemyKilled != null) hub.EnemyKilled(this);
        PushEnemy();
        EffectManager.Instance.SpawnEffect(new Vector3(p.X, p.Y + 1f, p.Z - 0.5f), juiceEff, 1.5f);
    }

    /// <summary>The level is over: everyone freezes; all but those standing on top go back to the pool.</summary>
    private void HandleGameEnd(object? isWin)
    {
        mRigi.UseGravity = false;
        mRigi.IsKinematic = true;
        bomb?.SetActive(false);
        if (state != ENEMY_STATE.ONTOP) PushEnemy();
        state = ENEMY_STATE.FREE;
        GameTowerEvent.Instance.GameEnd -= _onGameEnd;
    }

    protected override void OnDestroy()
    {
        var hub = GameTowerEvent.Existing;
        if (hub is null) return;
        hub.GameEnd -= _onGameEnd;
        hub.CollectEnemy -= _onCollectEnemy;
    }

    /// <summary>The end-of-level popup has closed: the enemies still out (those on top) go back too.</summary>
    private void CollectEnemy()
    {
        GameTowerEvent.Instance.CollectEnemy -= _onCollectEnemy;
        // Killed enemies keep this subscription while they rest in the pool; they are back already.
        if (GameObject.ActiveSelf) PushEnemy();
    }
}
