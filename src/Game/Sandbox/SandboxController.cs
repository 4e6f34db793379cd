/*
 * Turns pointer drags into blade movement and cuts the dummy the blade meets. Init wires the scene
 * objects and must run before the first Update, which then drives each drag: a ray from the camera
 * finds the blade's point, and the step from the previous point gives the swipe direction. Two
 * routes lead to Cut, the blade's touch callback and a ray along each step, and both use that
 * shared direction. Cut switches the dummy off, and that inactive state is what ResetDummy reads
 * to decide whether to build the next one.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Sandbox;

/// <summary>
/// Drives the sandbox: the drag moves the blade over the tower face or the ground, a touch of the
/// dummy cuts it along the swipe, and the pieces fall under physics. Reset brings the dummy back.
/// </summary>
public sealed class SandboxController : Component
{
    private Camera _camera = null!;
    private GameObject _blade = null!;
    private GameObject _dummy = null!;
    private Vector3 _dummyAt;
    /// <summary>
    /// Index into SandboxProps.DummyKinds; ResetDummy advances it and wraps it round.
    /// </summary>
    private int _kind;
    private UiText _gold = null!;
    private readonly List<GameObject> _pieces = new();
    private AudioSource _sfx = null!;
    private AudioClip _swoosh = null!, _hit = null!;
    private bool _dragging;
    private bool _bladeShown;
    /// <summary>
    /// The last point the blade accepted in this drag. Steps too short to count leave it alone, so
    /// slow movement adds up until it passes the threshold.
    /// </summary>
    private Vector3 _last;
    /// <summary>
    /// Unit direction of the latest step. It survives between drags, so a touch before the first
    /// step cuts along the previous swipe, or along +X at the start.
    /// </summary>
    private Vector3 _dir = Vector3.UnitX;
    private float _swooshCooldown;
    private int _goldCount;

    public int Cuts => _goldCount;
    public IReadOnlyList<GameObject> Pieces => _pieces;
    public GameObject Dummy => _dummy;
    /// <summary>The kind of enemy the dummy is now.</summary>
    public EnemyKind DummyKind => SandboxProps.DummyKinds[_kind];
    public GameObject Blade => _blade;

    /// <summary>
    /// Call once: each call adds a reset listener, a dummy and a looping music source.
    /// </summary>
    public void Init(Camera camera, GameObject blade, Vector3 dummyAt, UiText gold, UiButton reset)
    {
        _camera = camera;
        _blade = blade;
        _dummyAt = dummyAt;
        _dummy = SandboxProps.BuildDummy(Runtime, dummyAt, DummyKind);
        _gold = gold;
        reset.AddListener(ResetDummy);
        blade.GetComponent<SandboxBlade>()!.Touched = OnBladeTouched;
        _sfx = GameObject.AddComponent<AudioSource>();
        _sfx.OutputGroup = "sfx";
        _swoosh = SoundSynth.Swoosh();
        _hit = SoundSynth.Hit();
        var music = GameObject.AddComponent<AudioSource>();
        music.OutputGroup = "music";
        music.Clip = SoundSynth.MusicLoop();
        music.Loop = true;
        music.Volume = 0.35f;
        music.Play();
    }

    protected override void Update()
    {
        var pointer = Runtime.Input;
        _swooshCooldown -= Runtime.Time.DeltaTime;
        // A press that lands on a button belongs to the button, not to the blade.
        if (pointer.WentDown) _dragging = !UiEventSystem.Of(Runtime).PressBeganOverUi;
        if (_dragging && pointer.IsDown) Drag(pointer.Position);
        // The second test ends a drag when the pointer is no longer down but no release was
        // reported.
        if (pointer.WentUp || (!pointer.IsDown && _dragging))
        {
            _dragging = false;
            _bladeShown = false;
            _blade.SetActive(false);
        }
    }

    private void Drag(Vector2 screen)
    {
        if (!Runtime.Physics.Raycast(_camera, screen, float.PositiveInfinity, 1 << Layers.HitArea, out var hit)) return;
        bool onFace = hit.Collider.CompareTag("HitArea");
        if (!onFace && !hit.Collider.CompareTag("BotHitArea")) return;
        // Pins the hit to one exact plane, so steps along the face have no Z part and steps over
        // the ground have no Y part.
        var point = onFace
            ? new Vector3(hit.Point.X, hit.Point.Y, SandboxScene.TowerFaceZ)
            : new Vector3(hit.Point.X, SandboxScene.GroundBladeY, hit.Point.Z);

        // The first point of a drag only places the blade, as there is no earlier point to take a
        // direction from. Clearing the trail keeps it from streaking across from where the last
        // drag ended.
        if (!_bladeShown)
        {
            _bladeShown = true;
            _last = point;
            _blade.Transform.Position = point;
            _blade.SetActive(true);
            _blade.GetComponentInChildren<TrailRenderer>()?.Clear();
            return;
        }

        var move = point - _last;
        if (move.LengthSquared() < 1e-6f) return;
        _dir = Vector3.Normalize(move);
        if (onFace)
        {
            // Swiping up gives 0 degrees, right gives -90 and left gives 90.
            float angle = MathF.Atan2(-_dir.X, _dir.Y) * 180f / MathF.PI; // from (0, 1), counter-clockwise
            _blade.Transform.EulerAngles = new Vector3(0f, 0f, angle);
        }
        else
        {
            // The 90 degree pitch lays the blade flat; yaw is 0 towards +Z and 90 towards +X.
            float yaw = MathF.Atan2(_dir.X, _dir.Z) * 180f / MathF.PI;
            _blade.Transform.EulerAngles = new Vector3(90f, yaw, 0f);
        }
        if (move.Length() > 0.25f && _swooshCooldown <= 0f)
        {
            _sfx.PlayOneShot(_swoosh, 0.8f);
            _swooshCooldown = 0.25f;
        }
        // A fast swipe can jump over the dummy between two physics steps: check the path too.
        if (_dummy.ActiveInHierarchy
            && Runtime.Physics.Raycast(new Ray(_last, _dir), move.Length(), ~(1 << Layers.HitArea), out var pathHit, includeTriggers: false)
            && pathHit.Collider.GameObject == _dummy)
        {
            _blade.Transform.Position = pathHit.Point;
            Cut(pathHit.Point);
        }
        _blade.Transform.Position = point;
        _last = point;
    }

    private void OnBladeTouched(Collider other)
    {
        // Cut leaves the dummy inactive, so this check stops a second touch from cutting it again.
        if (other.GameObject == _dummy && _dummy.ActiveInHierarchy) Cut(_blade.Transform.Position);
    }

    /// <summary>Cuts the dummy in two along the swipe: the plane holds the swipe and the view's depth.</summary>
    public bool Cut(Vector3 at)
    {
        var d = _dir;
        // On the tower face this is the swipe turned a quarter counter-clockwise: a swipe along
        // (1, 0, 0) gives (0, 1, 0), a level cut.
        var normal = new Vector3(-d.Y, d.X, d.Z);
        if (normal.LengthSquared() < 1e-6f) normal = Vector3.UnitY;
        var flesh = DummyKind.CutMaterial;
        var hull = Slicer.Cut(_dummy, at, Vector3.Normalize(normal), flesh);
        // No hull means nothing was split: the dummy stays whole and no gold is added.
        if (hull is null) return false;
        var upper = hull.CreateUpperHull(_dummy, flesh);
        var lower = hull.CreateLowerHull(_dummy, flesh);
        foreach (var (piece, side) in new[] { (upper, 1f), (lower, -1f) })
        {
            piece.Tag = "PathBody";
            var renderer = piece.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.BlobShadow = true;
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 2f;
            ConvexColliderBuilder.AddFor(piece, piece.GetComponent<MeshFilter>()!.Mesh!);
            // A velocity change, multiplied by the mass below to make an impulse. For a level cut
            // the upper piece gets (0, 4, -1.2) and the lower (0, -2.5, -1.2), so they part and
            // both move away from the tower.
            var push = Vector3.Normalize(normal) * side * 2.5f + new Vector3(0f, side > 0 ? 1.5f : 0f, -1.2f);
            body.AddForce(push * body.Mass, ForceMode.Impulse);
            body.AddTorque(new Vector3(side * 2f, 0f, side * 1.5f), ForceMode.Impulse);
            _pieces.Add(piece);
        }
        _dummy.SetActive(false);
        Runtime.Log.Info($"[Sandbox] cut the {DummyKind.Name} in two");
        SandboxEffects.Splash(Runtime, at, Vector3.Normalize(normal));
        _goldCount++;
        _gold.Text = _goldCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Finishes a punch still running, so quick cuts don't build on a half-scaled number.
        _gold.Transform.DoKill(complete: true);
        _gold.Transform.DoPunchScale(new Vector3(0.35f), 0.35f);
        _sfx.PlayOneShot(_hit);
        return true;
    }

    /// <summary>Clears the pieces and brings a fresh dummy, of the next kind once this one has been cut.</summary>
    public void ResetDummy()
    {
        foreach (var p in _pieces) Runtime.Destroy(p);
        _pieces.Clear();
        if (_dummy.ActiveSelf) return; // not cut yet: nothing to bring back
        Runtime.Destroy(_dummy);
        // Must come before the build, because DummyKind reads this index. With three kinds it runs
        // 0, 1, 2, 0.
        _kind = (_kind + 1) % SandboxProps.DummyKinds.Count;
        _dummy = SandboxProps.BuildDummy(Runtime, _dummyAt, DummyKind);
    }
}
