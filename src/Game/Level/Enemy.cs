using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Level;

/// <summary>
/// An enemy (or, with <see cref="isBoss"/>, a boss). Taken from the pool and set going by
/// <see cref="Init"/>, it falls onto the ground, runs along its lane to the tower, climbs the face
/// and, unless the blade cuts it down first, reaches the top, where it costs a heart (a boss costs
/// the level). Everything it does is told to the rest of the game through the event hub.
/// </summary>
/// <remarks>
/// Split by concern: this file holds the fields, the set-up and the motion; contacts and the walk
/// onto the top are in Enemy.Contacts.cs; damage, death and the end of the level in Enemy.Damage.cs.
/// Motion runs in the per-frame step, contacts arrive during the physics step, the walk on top runs
/// on tween callbacks; all on the main thread.
/// </remarks>
public partial class Enemy : Component
{
    /// <summary>Hit points are kept between 1 and this (the largest 32-bit integer, as a float).</summary>
    public const float MaxHitPoints = 2147483648f;

    /// <summary>For this long after a climb begins (real seconds) the enemy climbs at its running speed.</summary>
    public const float ClimbWarmUp = 0.3f;

    public ENEMY_STATE state;
    /// <summary>Forward speed while running (units per second); also the climbing speed in the climb's first moments.</summary>
    public float runSpeed = 10f;
    /// <summary>Climbing speed once the warm-up is over; each spawn takes the level's value.</summary>
    public float climbSpeed = 3f;
    /// <summary>Material of the faces the blade cuts through this enemy.</summary>
    public Material? dieMat;
    public Animator? mAnim;
    public Transform mTrans = null!;
    public Rigidbody mRigi = null!;
    public Collider? mCol;
    public bool isBoss;
    /// <summary>Template of the splash shown when the enemy is hit or dies.</summary>
    public string? juiceEff;
    /// <summary>The carried bomb, shown only when the enemy carries one.</summary>
    public GameObject? bomb;
    /// <summary>Where slice lights attach.</summary>
    public Transform? root;

    private float _hp;
    private double _timeStartClim;
    public float maxHP = 1f;
    public bool useBomb;

    // Where the last move sent the body, and at which physics step: two frames that fall between the
    // same pair of physics steps both add their distance, so the speed holds at any frame rate.
    private Vector3 _moveTarget;
    private long _moveStep = -1;

    /// <summary>Hit points left.</summary>
    public float HP => _hp;

    // The enemy's hub handlers, made once: joining and leaving the hub's kept lists at every take
    // and death then allocates nothing.
    private readonly ActionEvent.OneParam _onGameEnd;
    private readonly ActionEvent.NoParam _onCollectEnemy;

    public Enemy()
    {
        _onGameEnd = HandleGameEnd;
        _onCollectEnemy = CollectEnemy;
    }

    protected override void Awake()
    {
        mTrans ??= Transform;
        mRigi ??= GetComponent<Rigidbody>()!;
        mAnim ??= GetComponent<Animator>();
        mCol ??= GetComponent<Collider>();
        mRigi.UseGravity = false;
        mRigi.IsKinematic = true;
    }

    protected override void Start()
    {
        state = ENEMY_STATE.FREE;
        Play(EnemyModels.Run);
    }

    /// <summary>Sets a freshly taken enemy going from <paramref name="startPos"/>.</summary>
    public void Init(Vector3 startPos, bool _useBomb, float initHP, float initClimbSpeed)
    {
        useBomb = _useBomb;
        climbSpeed = initClimbSpeed;
        // NaN (a broken level value) counts as the lowest.
        maxHP = float.IsNaN(initHP) ? 1f : Math.Clamp(initHP, 1f, MaxHitPoints);
        _hp = maxHP;
        state = ENEMY_STATE.FREE;
        _arrived = false;

        mTrans.Position = startPos;
        var angles = mTrans.LocalEulerAngles;
        mTrans.LocalEulerAngles = new Vector3(angles.X, 0f, angles.Z);
        _moveStep = -1;

        mRigi.UseGravity = true;
        mRigi.IsKinematic = false;
        mRigi.CollisionDetection = CollisionDetectionMode.Continuous;
        mRigi.Velocity = Vector3.Zero;

        var hub = GameTowerEvent.Instance;
        // One subscription per enemy however often it comes back from the pool.
        hub.GameEnd -= _onGameEnd;
        hub.GameEnd += _onGameEnd;
        hub.CollectEnemy -= _onCollectEnemy;
        hub.CollectEnemy += _onCollectEnemy;

        bomb?.SetActive(useBomb);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        switch (state)
        {
            case ENEMY_STATE.RUN: Run(); break;
            case ENEMY_STATE.CLIMB: Climb(); break;
        }
    }

    private void Run() => MoveBy(new Vector3(0f, 0f, runSpeed * Runtime.Time.DeltaTime));

    private void Climb()
    {
        bool warmedUp = Runtime.Time.RealTimeSinceStartup - _timeStartClim > ClimbWarmUp;
        float speed = warmedUp ? climbSpeed : runSpeed;
        // Pressed against the face, the body would pick up speed from the wall (friction pulling it
        // down, the push away from it); the climb is the move alone.
        mRigi.Velocity = Vector3.Zero;
        MoveBy(new Vector3(0f, speed * Runtime.Time.DeltaTime, 0f));
    }

    private void MoveBy(Vector3 step)
    {
        long physicsStep = Runtime.Time.PhysicsStepCount;
        var from = _moveStep == physicsStep ? _moveTarget : mRigi.Position;
        _moveTarget = from + step;
        _moveStep = physicsStep;
        mRigi.MovePosition(_moveTarget);
    }

    private void Play(string clip) => mAnim?.Play(clip);
}
