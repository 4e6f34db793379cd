using System.Numerics;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Haptics;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Bonus;

/// <summary>
/// One bonus balloon, taken from the pool: it falls under its own constant force and carries gold
/// or a bomb. The blade cutting a gold balloon flies a coin to the tower's chest, which pays one
/// gold when it lands; cutting a bomb balloon blows up every balloon and ends the phase. A balloon
/// that reaches the "Ground" simply vanishes.
/// </summary>
/// <remarks>
/// A balloon goes back to the pool once per take, whatever ends it first: two contacts reported
/// in the same physics step (the blade and the ground), or a bomb's blast reaching a balloon that
/// was just cut, find it already gone and do nothing.
/// </remarks>
public sealed class BonusItem : Component
{
    public const string BladeTag = "Blade";
    public const string GroundTag = "Ground";
    /// <summary>Extra downward force on a bomb balloon: bombs fall faster.</summary>
    public const float BombExtraGravity = -0.02f;

    public Transform mTrans = null!;
    public Rigidbody? mRigi;
    public Collider? mCol;
    /// <summary>The coin template that flies to the chest.</summary>
    public string? itemObj;
    public GameObject? goldObj;
    public GameObject? bombObj;
    public AudioClip? breakBallon;
    public AudioClip? goldCollect;
    public bool isGold;
    public ConstantForce gravity = null!;

    private bool _inPlay;

    /// <summary>The balloon is falling (taken and not yet ended).</summary>
    public bool InPlay => _inPlay;

    protected override void Awake()
    {
        mTrans = Transform;
        mRigi ??= GetComponent<Rigidbody>();
        mCol ??= GetComponent<Collider>();
        gravity = AddComponent<ConstantForce>();
    }

    /// <summary>Makes the balloon gold or a bomb and sets its pull (<paramref name="pos"/> is where the pool put it).</summary>
    public void Init(Vector3 pos, float gravityValue, bool _isGold)
    {
        isGold = _isGold;
        gravity.Force = new Vector3(0f, isGold ? gravityValue : gravityValue + BombExtraGravity, 0f);
        gravity.Enabled = true;
        goldObj?.SetActive(isGold);
        bombObj?.SetActive(!isGold);
        if (!_inPlay) GameTowerEvent.Instance.BonusBombExplode += Disable;
        _inPlay = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_inPlay || !other.IsAlive()) return;
        switch (other.GameObject.Tag)
        {
            case BladeTag:
                if (isGold) CollectGold();
                else ExplodeBomb();
                break;
            case GroundTag:
                Disable();
                break;
        }
    }

    /// <summary>A gold balloon is cut: it pops and its coin flies to the chest, paying one gold on arrival.</summary>
    public void CollectGold()
    {
        if (!_inPlay) return;
        GameHaptics.LightImpact();
        SoundManager.Instance.PlaySfxRewind(breakBallon);
        var from = mTrans.Position;
        Disable();
        var clip = goldCollect;
        void Arrived()
        {
            SoundManager.Instance.PlaySfxRewind(clip);
            var player = PlayerData.Instance;
            player.GOLD = player.GOLD + 1;
            BonusManager.Existing?.CountGoldCollected();
        }
        var box = TowerManager.Existing?.goldBox;
        if (itemObj is not null && box.IsAlive() && Runtime.Templates.Contains(itemObj))
            EffectManager.Instance.CollectItems(itemObj, from, box!.Position, Arrived);
        else
            Arrived(); // nothing to fly to: the gold is paid at once
    }

    /// <summary>A bomb balloon is cut: every balloon goes up with it and the phase ends.</summary>
    public void ExplodeBomb()
    {
        if (!_inPlay) return;
        var at = mTrans.Position;
        Disable();
        EffectManager.Instance.SpawnBombExplode(at);
        GameTowerEvent.Instance.OnBonusBombExplode();
        BonusManager.Existing?.ForceEnd();
    }

    /// <summary>Puts a balloon still in the air back in the pool (its level is going).</summary>
    internal void PutBack() => Disable();

    /// <summary>Stops the balloon and puts it back in the pool (once per take).</summary>
    private void Disable()
    {
        if (!_inPlay) return;
        _inPlay = false;
        var hub = GameTowerEvent.Existing;
        if (hub is not null) hub.BonusBombExplode -= Disable;
        gravity.Force = Vector3.Zero;
        gravity.Enabled = false;
        if (mRigi is not null) mRigi.Velocity = Vector3.Zero;
        GameObject.SetActive(false);
        if (Runtime.Pool.IsTaken(GameObject)) Runtime.Pool.Return(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!_inPlay) return;
        _inPlay = false;
        var hub = GameTowerEvent.Existing;
        if (hub is not null) hub.BonusBombExplode -= Disable;
    }
}
