using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// A cut piece: a pooled object with the part mesh, a convex collider and a rigid body. Released
/// (<see cref="Init"/>), it falls with a small push, may be cut again after <see cref="CuttableAfter"/>
/// seconds, stops where it lands and goes back to the pool 2 s later (fading out meanwhile), 0.5 s
/// after it reaches the catch volume, or 10 s after release if it meets neither. Frozen
/// (<see cref="PreInit"/>) it floats and cannot be cut: the halves of a boss, cut again at once.
/// </summary>
public sealed class PathBody : Component
{
    public const string TagName = "PathBody";
    public const string AutoDestroyCall = "AutoDestroy";
    public const string ChangeStatusCall = "ChangeStatus";
    /// <summary>Seconds after release before the blade can cut the piece again.</summary>
    public const float CuttableAfter = 0.2f;
    /// <summary>The push a piece released above 1 unit gets.</summary>
    public const float PushForce = 250f;
    /// <summary>How long a landed piece lies before it goes back, and how much of that it spends fading out.</summary>
    public const float GroundTime = 2f, FadeTime = 0.5f;

    public Transform mTrans = null!;
    public Rigidbody mRigi = null!;
    public MeshCollider mCol = null!;
    public MeshFilter mFilter = null!;
    public MeshRenderer mRend = null!;
    public Material? dieMat;
    public bool isDied;

    private float _landedAt = -1f;
    // The piece's own material lists, one per length met, so taking a new part makes no new array.
    private Material[][] _ownMaterials = [];
    private readonly Action _changeStatus;
    private readonly Action _autoDestroy;

    public PathBody()
    {
        _changeStatus = ChangeStatus;
        _autoDestroy = AutoDestroy;
    }

    protected override void Awake()
    {
        mTrans ??= Transform;
        mRigi ??= GetComponent<Rigidbody>()!;
        mCol ??= GetComponent<MeshCollider>()!;
        mFilter ??= GetComponent<MeshFilter>()!;
        mRend ??= GetComponent<MeshRenderer>()!;
    }

    /// <summary>Holds the piece in the air, uncuttable, with gravity off.</summary>
    public void PreInit(bool isTop, Material? _dieMat)
    {
        Prepare(_dieMat, gravity: false);
        mCol.Enabled = true;
        CancelInvoke(AutoDestroyCall);
    }

    /// <summary>Lets the piece fall; above 1 unit it gets a push to the side and up, tilted by <paramref name="isTop"/>.</summary>
    public void Init(bool isTop, Material? _dieMat)
    {
        CancelInvoke(AutoDestroyCall);
        Prepare(_dieMat, gravity: true);
        mCol.Enabled = true;
        if (mTrans.Position.Y > 1f)
        {
            var random = Runtime.Random;
            int x = isTop ? random.Range(5, 15) : random.Range(-15, -5);
            int z = random.Range(-25, -4);
            var up = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(x, 0f, z));
            mRigi.AddForce(PushForce * up);
        }
        Invoke(ChangeStatusCall, _changeStatus, CuttableAfter);
        Invoke(AutoDestroyCall, _autoDestroy, 10f);
    }

    private void Prepare(Material? _dieMat, bool gravity)
    {
        dieMat = _dieMat;
        mCol.Mesh = mFilter.Mesh;
        mCol.Enabled = false;
        isDied = false;
        _landedAt = -1f;
        mRend.ClearLook();
        mRigi.IsKinematic = false;
        mRigi.UseGravity = gravity;
        mRigi.CollisionDetection = CollisionDetectionMode.Continuous;
    }

    public void ChangeStatus() => isDied = true;

    /// <summary>Stops the piece and returns it to the pool (once per take), its part mesh back to the mesh pool.</summary>
    public void AutoDestroy()
    {
        CancelInvoke(AutoDestroyCall);
        mRigi.Velocity = Vector3.Zero;
        mRigi.AngularVelocity = Vector3.Zero;
        _landedAt = -1f;
        ReleaseMesh();
        EffectManager.Despawn(GameObject);
    }

    /// <summary>
    /// Gives the part mesh back to the runtime's mesh pool when it came from there (a mesh the piece
    /// only borrowed stays with its owner); the piece then draws and collides with nothing.
    /// </summary>
    public void ReleaseMesh()
    {
        var mesh = mFilter.Mesh;
        if (mesh is null) return;
        mFilter.Mesh = null;
        mCol.Mesh = null;
        MeshPool.Of(Runtime).Return(mesh);
    }

    /// <summary>The piece's own material array of <paramref name="length"/> slots (made the first time that length is asked for).</summary>
    internal Material[] OwnMaterials(int length)
    {
        if (_ownMaterials.Length <= length) Array.Resize(ref _ownMaterials, length + 1);
        return _ownMaterials[length] ??= new Material[length];
    }

    /// <summary>Keeps <paramref name="materials"/> as the array of its length (a new one made for a length not met before).</summary>
    internal Material[] OwnMaterials(Material[] materials)
    {
        if (_ownMaterials.Length <= materials.Length) Array.Resize(ref _ownMaterials, materials.Length + 1);
        _ownMaterials[materials.Length] = materials;
        return materials;
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject.Tag);

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject.Tag);

    private void Touch(string tag)
    {
        if (tag == "Ground")
        {
            CancelInvoke(AutoDestroyCall);
            var parent = TowerManager.Existing?.goldParent;
            if (parent.IsAlive()) mTrans.SetParent(parent, true);
            mCol.Enabled = false;
            mRigi.UseGravity = false;
            mRigi.IsKinematic = true;
            _landedAt = Runtime.Time.Time;
            Invoke(AutoDestroyCall, _autoDestroy, GroundTime);
        }
        else if (tag == "Collector")
        {
            CancelInvoke(AutoDestroyCall);
            Invoke(AutoDestroyCall, _autoDestroy, 0.5f);
        }
    }

    protected override void Update()
    {
        if (_landedAt < 0f) return;
        // Fades out over the last moments on the ground, this piece alone (the materials are shared).
        float left = _landedAt + GroundTime - Runtime.Time.Time;
        float alpha = Math.Clamp(left / FadeTime, 0f, 1f);
        mRend.Tint = new Color(1f, 1f, 1f, alpha);
    }

    protected override void OnDestroy()
    {
        CancelInvoke(AutoDestroyCall);
        // A piece destroyed with its scene gives its part back too, or the mesh pool would hold it for ever.
        if (mFilter is not null && mCol is not null) ReleaseMesh();
    }
}
