using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>A glowing slash stuck on a hit boss; every light on it goes when the boss dies or the level ends.</summary>
public sealed class SliceLight : Component
{
    public Transform mTrans = null!;

    private GameTowerEvent? _hub;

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
        _hub.BossDie += HandleBossDie;
        _hub.GameEnd += HandleEndGame;
    }

    public void HandleBossDie() => Leave();

    public void HandleEndGame(object? isWin) => Leave();

    private void Leave()
    {
        Unsubscribe();
        GameObject.SetActive(false);
        mTrans.SetParent(null, true);
        EffectManager.Despawn(GameObject);
    }

    private void Unsubscribe()
    {
        if (_hub.IsAlive())
        {
            _hub!.BossDie -= HandleBossDie;
            _hub.GameEnd -= HandleEndGame;
        }
        _hub = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
