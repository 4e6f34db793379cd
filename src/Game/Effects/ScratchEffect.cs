using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Effects;

/// <summary>A mark the blade leaves on the tower where it cut an enemy: one of a few shapes, on the face, for a short time.</summary>
public sealed class ScratchEffect : Component
{
    public const string CallbackCall = "Callback";

    public Transform mTrans = null!;
    public MeshFilter? mMesh;
    public MeshRenderer? mRend;
    public List<Mesh> meshs = new();
    public Action? callback;

    private readonly Action _callbackCall;

    public ScratchEffect()
    {
        _callbackCall = Callback;
        DespawnSelf = () => EffectManager.Despawn(GameObject);
    }

    /// <summary>Sends this mark back to its pool: the callback the effect manager gives it, made once per mark.</summary>
    public Action DespawnSelf { get; }

    protected override void Awake()
    {
        mTrans ??= Transform;
        mMesh ??= GetComponent<MeshFilter>();
        mRend ??= GetComponent<MeshRenderer>();
    }

    /// <summary>Shows a mark just above and behind <paramref name="pos"/> (on the face) and calls back after <paramref name="_delay"/> seconds.</summary>
    public void Init(Vector3 pos, float _delay, Action? _callback)
    {
        if (meshs.Count > 0 && mMesh is not null) mMesh.Mesh = meshs[Runtime.Random.Range(0, meshs.Count)];
        mTrans.Position = new Vector3(pos.X, pos.Y + 0.2f, pos.Z + 0.2f);
        // On the tower, so the mark turns away with the face at the next wave.
        var parent = TowerManager.Existing?.paintParent;
        if (parent.IsAlive()) mTrans.SetParent(parent, true);
        GameObject.SetActive(true);
        callback = _callback;
        Invoke(CallbackCall, _callbackCall, _delay);
    }

    public void Callback()
    {
        mTrans.SetParent(null, true);
        callback?.Invoke();
    }
}
