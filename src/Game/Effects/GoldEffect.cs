using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Effects;

/// <summary>
/// A gold coin, or with <see cref="isGold"/> false a diamond: it springs sideways and towards the
/// camera, spins as it falls, lies down where it lands and waits for the end of the level, when
/// <see cref="Collect"/> flies it into the chest and counts it (a coin 1, a diamond 2).
/// </summary>
/// <remarks>
/// A coin that leaves play before that (the catch volume below the field, or out of the camera's
/// view) goes back to the pool and stops listening for the collection: it is not counted, and a copy
/// taken again listens once, not once per take.
/// </remarks>
public sealed class GoldEffect : Component
{
    /// <summary>The push given as it appears (with the default force mode and a 1 kg coin, about 3 m/s).</summary>
    public const float PushForce = 150f;

    public Animator? mAnim;
    public Rigidbody mRigi = null!;
    public MeshRenderer? mRend;
    public Transform mTrans = null!;
    public AudioClip? goldClip;
    public GameObject? diamond;
    public bool isShow;
    public bool isGold = true;

    private bool _landed;
    // The level's hub this coin listens to for the collection (each level has its own hub).
    private GameTowerEvent? _hub;
    // Made once, so a coin joining and leaving the hub's list at each take allocates nothing.
    private readonly ActionEvent.NoParam _collect;

    public GoldEffect() => _collect = Collect;

    protected override void Awake()
    {
        mTrans ??= Transform;
        mRigi ??= GetComponent<Rigidbody>()!;
        mAnim ??= GetComponent<Animator>();
    }

    public void Init(Vector3 pos, bool _isGold)
    {
        isGold = _isGold;
        diamond?.SetActive(!isGold);
        if (mRend is not null) mRend.Enabled = isGold;

        mTrans.Position = pos;
        mTrans.LocalRotation = Quaternion.Identity;
        GameObject.SetActive(true);
        isShow = true;
        _landed = false;
        mRigi.IsKinematic = false;
        mRigi.Velocity = Vector3.Zero;
        mAnim?.SetTrigger(RewardModels.CoinSpin);

        var random = Runtime.Random;
        var push = new Vector3(random.Range(-25, 25), 0f, random.Range(-25, 0));
        mRigi.AddForce(PushForce * Vector3.Normalize(push));

        Listen(true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Coins come down in showers: one that drops onto a coin already lying has landed too.
        var other = collision.GameObject.GetComponent<GoldEffect>();
        Touch(other is not null && other._landed ? "Ground" : collision.GameObject.Tag);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject.Tag);

    private void Touch(string tag)
    {
        if (tag == "Ground")
        {
            if (_landed || !isShow) return;
            _landed = true;
            SoundManager.Instance.PlaySfxOverride(goldClip);
            mRigi.IsKinematic = true;
            var parent = TowerManager.Existing?.goldParent;
            if (parent.IsAlive()) mTrans.SetParent(parent, true);
            mAnim?.SetTrigger(RewardModels.CoinLie);
        }
        else if (tag == "Collector")
        {
            LeavePlay();
        }
    }

    /// <summary>The coin's look has left every camera's view (told by its renderers).</summary>
    internal void LeftView()
    {
        if (isShow) LeavePlay();
    }

    private void LeavePlay()
    {
        if (!isShow) return;
        isShow = false;
        Listen(false);
        EffectManager.Despawn(GameObject);
    }

    /// <summary>The end of the level: fly up, then into the chest, and count.</summary>
    public void Collect()
    {
        mAnim?.SetTrigger(RewardModels.CoinSpin);
        mRigi.IsKinematic = true;
        mTrans.LocalRotation = Quaternion.Identity;
        var box = TowerManager.Existing?.goldBox;
        var b = box.IsAlive() ? box!.Position : mTrans.Position;
        var p = mTrans.Position;
        mTrans.SetParent(null, true);

        GameTowerManager.Instance.CollectGold(isGold ? 1 : 2);

        float rise = Runtime.Random.Range(0.3f, 0.5f);
        mTrans.DoMove(new Vector3(p.X, b.Y + 1.5f, p.Z), rise).SetEase(Ease.OutSine).OnComplete(() =>
            mTrans.DoMove(new Vector3(b.X, b.Y + 0.2f, b.Z), 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                isShow = false;
                SoundManager.Instance.PlaySfxOverride(goldClip);
                EffectManager.Despawn(GameObject);
            }));

        Listen(false);
    }

    private void Listen(bool on)
    {
        if (_hub.IsAlive()) _hub!.CollectGold -= _collect;
        _hub = null;
        if (!on) return;
        _hub = GameTowerEvent.Instance;
        _hub.CollectGold += _collect;
    }

    protected override void OnDestroy() => Listen(false);
}
