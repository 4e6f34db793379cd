using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Haptics;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Level;

public partial class Enemy
{
    /// <summary>Tag of the ground the enemies land and run on.</summary>
    public const string GroundTag = "Ground";
    /// <summary>Tag of the tower's face the enemies climb.</summary>
    public const string TowerTag = "Tower";
    /// <summary>Tag of the volume on top of the tower.</summary>
    public const string TopTag = "Top";
    /// <summary>Tag of the catch volume below the field.</summary>
    public const string CollectorTag = "Collector";

    /// <summary>How long each leg of the walk on top takes (to its place, then the turn to the camera).</summary>
    public const float OnTopStepTime = 0.5f;

    private bool _arrived;

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject.Tag);

    // The top and the catch volume may be authored as triggers (they should not push anyone); a
    // trigger's touch counts the same as a contact.
    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject.Tag);

    /// <summary>What touching a tagged collider does, by tag; a touch that does not fit the state changes nothing.</summary>
    internal void Touch(string tag)
    {
        switch (tag)
        {
            case GroundTag:
                if (state != ENEMY_STATE.FREE) return;
                state = ENEMY_STATE.RUN;
                Play(EnemyModels.Run);
                if (isBoss)
                {
                    var hub = GameTowerEvent.Instance;
                    if (hub.BossAppear != null) hub.BossAppear();
                }
                break;
            case TowerTag:
                if (state != ENEMY_STATE.RUN) return;
                state = ENEMY_STATE.CLIMB;
                Play(EnemyModels.Climb);
                mRigi.UseGravity = false;
                // The push off the wall would otherwise carry it away from the face as it climbs.
                mRigi.Velocity = Vector3.Zero;
                _timeStartClim = Runtime.Time.RealTimeSinceStartup;
                break;
            case TopTag:
                // One arrival per spawn: touching the top again (walking along it, or frozen there
                // after the level ended) must not cost a second heart.
                if (_arrived) return;
                _arrived = true;
                state = ENEMY_STATE.ONTOP;
                OnTop();
                break;
            case CollectorTag:
                Die();
                break;
        }
    }

    private void OnTop()
    {
        var hub = GameTowerEvent.Instance;
        if (isBoss)
        {
            if (hub.BossOnTop != null) hub.BossOnTop();
        }
        else if (hub.EnemyOnTop != null)
        {
            hub.EnemyOnTop(this);
        }
        GameHaptics.MediumImpact();

        mRigi.IsKinematic = true;
        mRigi.UseGravity = false;

        // The level state has already counted this arrival, so the hearts left say which place is
        // free: the first on top goes left, the second right, the third (or a boss) in the middle.
        float x = HeartsLeft() switch
        {
            2 => -1.5f,
            1 => 1.5f,
            _ => 0f,
        };
        var angles = mTrans.LocalEulerAngles;
        var rot = new Vector3(angles.X, 180f, angles.Z);
        float floor = GoldBoxHeight() - TowerLayout.ChestAnchorHeight;
        mTrans.DoLocalMove(new Vector3(x, floor, -1.5f), OnTopStepTime).OnComplete(() =>
            mTrans.DoLocalRotate(rot, OnTopStepTime).OnComplete(() => Play(EnemyModels.Jump)));
    }

    private float GoldBoxHeight()
    {
        var tower = TowerManager.Existing;
        if (tower is not null && tower.goldBox.IsAlive()) return tower.goldBox!.Position.Y;
        return TowerLayout.ChestLocal.Y;
    }
}
