using TowerBlade.Engine;
using TowerBlade.Game.Effects;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// The bomb a dying enemy drops: it jumps up with its collider off and, 0.3 s later, is gone,
/// leaving a diamond where it was. It never explodes (only a carried bomb the blade touches does).
/// </summary>
public sealed class Bomb : Component
{
    public const string EnableColideCall = "EnableColide";
    public const string DeactiveCall = "Deactive";
    /// <summary>The upward push as it is dropped.</summary>
    public const float PushForce = 250f;

    public Transform mTrans = null!;
    public Rigidbody mRigi = null!;
    public Collider? mCol;
    public bool spawnGold;

    // Made once, so dropping a bomb and its landing schedule their calls without allocating.
    private readonly Action _enableColide;
    private readonly Action _deactive;

    public Bomb()
    {
        _enableColide = EnableColide;
        _deactive = Deactive;
    }

    protected override void Awake()
    {
        mTrans ??= Transform;
        mRigi ??= GetComponent<Rigidbody>()!;
        mCol ??= GetComponent<Collider>();
    }

    public void Active()
    {
        spawnGold = false;
        mRigi.IsKinematic = false;
        mRigi.UseGravity = true;
        if (mCol is not null)
        {
            mCol.IsTrigger = false;
            mCol.Enabled = false;
        }
        mRigi.AddForce(PushForce * System.Numerics.Vector3.UnitY);
        Invoke(EnableColideCall, _enableColide, 0.3f);
    }

    public void EnableColide()
    {
        if (mCol is not null) mCol.Enabled = true;
        spawnGold = true;
        Deactive();
    }

    /// <summary>Back to the pool; a bomb that has had its time leaves a diamond.</summary>
    public void Deactive()
    {
        mRigi.IsKinematic = true;
        mRigi.UseGravity = false;
        if (mCol is not null) mCol.Enabled = false;
        var at = mTrans.Position;
        bool wasOut = Runtime.Pool.IsTaken(GameObject);
        EffectManager.Despawn(GameObject);
        // A second call for the same drop (a landing and the timer) leaves no second diamond.
        if (spawnGold && wasOut) EffectManager.Instance.SpawnGoldEffect(at, 1, false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Ground")) return;
        spawnGold = true;
        Invoke(DeactiveCall, _deactive, 0.5f);
    }
}
