using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>
/// A glowing slash stuck on a hit enemy; every light on it goes when a boss dies or the level ends,
/// and also when the enemy it sits on leaves play (back to the pool), so a copy of that enemy taken
/// again does not come back wearing old lights.
/// </summary>
public sealed class SliceLight : Component
{
    public Transform mTrans = null!;

    private GameTowerEvent? _hub;
    // Made once, so joining and leaving the hub's lists at each hit and boss death allocates nothing.
    private readonly ActionEvent.NoParam _onBossDie;
    private readonly ActionEvent.OneParam _onEndGame;

    public SliceLight()
    {
        _onBossDie = HandleBossDie;
        _onEndGame = HandleEndGame;
    }

    protected override void Awake() => mTrans ??= Transform;

    public void Init(Transform parent, Vector3 rot)
    {
        mTrans.SetParent(parent, true);
        var at = parent.Position;
        mTrans.Position = new Vector3(at.X, at.Y + Runtime.Random.Range(0f, 0.25f), at.Z);
        mTrans.LocalEulerAngles = rot;
        GameObject.SetActive(true);
        Unsubscribe();
        _hub = GameTowerEvent.Instance;
        _hub.BossDie += _onBossDie;
        _hub.GameEnd += _onEndGame;
    }

    /// <summary>Whether the light is on an enemy now.</summary>
    public bool InUse => _hub is not null;

    public void HandleBossDie() => Leave();

    protected override void OnDisable()
    {
        // Switched off with the enemy it sits on (not on its own): it goes at the next frame's
        // routines, once the enemy's own deactivation is over (a timed call, so a boss's return to
        // the pool allocates nothing).
        if (InUse && GameObject.ActiveSelf) Runtime.Scheduler.After(0f, LeaveWithOwner, this);
    }

    private static readonly Action<SliceLight> LeaveWithOwner = static light =>
    {
        if (light.InUse && !light.GameObject.ActiveInHierarchy) light.Leave();
    };

    public void HandleEndGame(object? isWin) => Leave();

    private void Leave()
    {
        if (GameObject.IsDestroyed) return;
        Unsubscribe();
        GameObject.SetActive(false);
        mTrans.SetParent(null, true);
        EffectManager.Despawn(GameObject);
    }

    private void Unsubscribe()
    {
        if (_hub.IsAlive())
        {
            _hub!.BossDie -= _onBossDie;
            _hub.GameEnd -= _onEndGame;
        }
        _hub = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
