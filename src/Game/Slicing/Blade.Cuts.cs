using System.Collections;
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Haptics;
using TowerBlade.Game.Level;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// What the blade does to what it touches: an enemy is hit (one hit point per touch) or, on its last
/// hit point, cut in two along the swipe; a boss on its last hit point is cut in four; a piece cut
/// more than 0.2 s ago is cut again; the play object is cut to start the level; a carried bomb
/// explodes and the level is lost.
/// </summary>
/// <remarks>
/// The cut plane holds the swipe's last step and the line of sight from the camera to the blade, so
/// a cut looks straight along the swipe from where the player sits, over the tower face and over the
/// ground alike (a plane that only turns the swipe about the world's depth axis tilts away from a
/// swipe over the ground). The blade's volume reaches past the point it is held by, so a touch can
/// come where that plane passes beside an enemy's body; the plane is then moved into the body,
/// keeping its turn, so that a touch on a last hit point cuts (all but a touch before the blade has
/// ever moved, which has no direction to cut along). Each contact is resolved at once,
/// inside the physics step that reported it: a second contact in the same step already finds the
/// enemy dying, and one with an enemy already touched in that step is passed over.
/// </remarks>
public partial class Blade
{
    public const string EnemyTag = "Enemy";
    public const string PlayObjectTag = "PlayObject";
    public const string BombTag = "Bomb";
    /// <summary>The push on each half of the cut play object (default force mode), 25° off the vertical.</summary>
    public const float PlayPieceForce = 1500f;

    private const string SliceBossLog = "Slice Boss";

    // The enemy resolved last and the physics step it was resolved in.
    private Enemy? _touched;
    private long _touchedStep = -1;

    // Each contact is resolved on the spot (a routine started here did the same at its start and
    // then only waited a physics step, so it is not made: a kill makes no routine objects).
    protected override void OnTriggerEnter(Collider other) => Resolve(other);

    /// <summary>Resolves a contact with <paramref name="other"/> at once (the contact check's whole work).</summary>
    public void Resolve(Collider other)
    {
        if (!other.IsAlive()) return;
        var target = other.GameObject;
        switch (target.Tag)
        {
            case EnemyTag:
            {
                var e = target.GetComponent<Enemy>();
                if (e is null) return;
                EffectManager.Instance.SpawMiniFlashEffect(e.mTrans.Position);
                if (e.state != ENEMY_STATE.RUN && e.state != ENEMY_STATE.CLIMB) return;
                // One touch of an enemy per physics step: a second contact with it in the same step
                // (another of its colliders, or the same touch handed over twice) neither hits it
                // again nor starts a second cut, even when the first could not cut it.
                long step = Runtime.Time.PhysicsStepCount;
                if (ReferenceEquals(_touched, e) && _touchedStep == step) return;
                _touched = e;
                _touchedStep = step;
                if (e.HP != 1f)
                {
                    SoundManager.Instance.PlaySfxRewind(RandomClip());
                    e.TakeDamage(1f);
                    HitFlash.Flash(e.GameObject);
                }
                else if (e.isBoss)
                {
                    GameHaptics.LightImpact();
                    if (CanCut()) DoBossCut(e);
                }
                else if (CanCut())
                {
                    DoEnemyCut(e);
                }
                break;
            }
            case PathBody.TagName:
            {
                var b = target.GetComponent<PathBody>();
                if (b is not null && b.isDied && CanCut()) DoPieceCut(b);
                break;
            }
            case PlayObjectTag:
                StartRoutine(PlayObjectCut(target));
                break;
            case BombTag:
                GameTowerEvent.Instance.OnBombExplode();
                EffectManager.Instance.SpawnBombExplode(Transform.Position);
                target.GetComponent<Bomb>()?.Deactive();
                break;
        }
    }

    /// <summary>
    /// The cut plane's normal at the blade: across the swipe's last step and the camera's line of
    /// sight to the blade. Zero before the first swipe (the cut then misses).
    /// </summary>
    public Vector3 CutNormal()
    {
        var d = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Vector3.Zero;
        var camera = Camera.Main(Runtime);
        if (camera is null || d == Vector3.Zero)
        {
            // No camera to look from: the swipe turned a quarter about the depth axis.
            return new Vector3(-d.Y, d.X, d.Z);
        }
        var sight = Transform.Position - camera.Transform.Position;
        var n = Vector3.Cross(sight, d);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(-d.Y, d.X, d.Z);
    }

    private AudioClip? RandomClip() =>
        bladeSound.Count == 0 ? null : bladeSound[Runtime.Random.Range(0, bladeSound.Count)];

    private static string? PieceTemplate => EffectManager.Instance.pathBody;

    /// <summary>Cuts the enemy as it stands; its carried bomb and the lights stuck on it are left out of the cut.</summary>
    private SlicedHull? CutEnemy(Enemy e)
    {
        var bomb = e.bomb;
        bool carried = bomb.IsAlive() && bomb!.ActiveSelf;
        if (carried) bomb!.SetActive(false);
        var lights = _stuckLights;
        lights.Clear();
        FindStuckLights(e.Transform, lights);
        foreach (var l in lights) l.GameObject.SetActive(false);
        try
        {
            var pool = MeshPool.Of(Runtime);
            var point = Transform.Position;
            var normal = CutNormal();
            var hull = Slicer.Cut(e.GameObject, point, normal, e.dieMat, pool);
            if (hull is not null || normal == Vector3.Zero) return hull;
            // The blade's volume reaches past the point it is held by, so it can touch the body at
            // the edge of its box while the plane through that point passes beside the body. The
            // blade did touch it: the plane is moved, keeping its turn, into the body (towards the
            // middle of what is drawn), and the cut goes through where the blade met it.
            if (!DrawnRange(e.Transform, normal, out float lo, out float hi)) return null;
            float at = Vector3.Dot(normal, point);
            float edge = Math.Clamp(at, lo, hi);
            float middle = (lo + hi) * 0.5f;
            foreach (float f in InwardSteps)
            {
                float to = edge + (middle - edge) * f;
                hull = Slicer.Cut(e.GameObject, point + normal * (to - at), normal, e.dieMat, pool);
                if (hull is not null) return hull;
            }
            return null;
        }
        finally
        {
            if (carried) bomb!.SetActive(true);
            foreach (var l in lights) l.GameObject.SetActive(true);
            lights.Clear();
        }
    }

    // How far a plane that missed the body is moved in from the body's edge towards its middle,
    // tried in turn: just inside first (the cut stays near where the blade touched), the middle last.
    private static readonly float[] InwardSteps = [0.2f, 0.5f, 1f];

    /// <summary>
    /// The span along <paramref name="normal"/> of the drawn parts of <paramref name="at"/> and its
    /// active children (each part's box as posed): false when nothing is drawn.
    /// </summary>
    private static bool DrawnRange(Transform at, Vector3 normal, out float lo, out float hi)
    {
        lo = float.MaxValue;
        hi = float.MinValue;
        AddDrawnRange(at, normal, ref lo, ref hi);
        return lo <= hi;
    }

    private static void AddDrawnRange(Transform at, Vector3 normal, ref float lo, ref float hi)
    {
        var o = at.GameObject;
        if (!o.ActiveInHierarchy) return;
        var renderer = o.GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.Enabled && o.GetComponent<MeshFilter>()?.Mesh is { VertexCount: > 0 } mesh)
        {
            var b = mesh.Bounds;
            var m = at.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                float d = Vector3.Dot(normal, Vector3.Transform(corner, m));
                if (d < lo) lo = d;
                if (d > hi) hi = d;
            }
        }
        for (int i = 0; i < at.ChildCount; i++) AddDrawnRange(at.GetChild(i), normal, ref lo, ref hi);
    }

    // The lights stuck on the enemy being cut, gathered into one list kept for every kill.
    private readonly List<SliceLight> _stuckLights = new();

    /// <summary>The active lights on <paramref name="at"/> and under it (as a search of the children would find them, without its list).</summary>
    private static void FindStuckLights(Transform at, List<SliceLight> into)
    {
        if (!at.GameObject.ActiveInHierarchy) return;
        at.GameObject.GetComponents(into);
        for (int i = 0; i < at.ChildCount; i++) FindStuckLights(at.GetChild(i), into);
    }

    /// <summary>
    /// Whether the blade can cut now: a cut is made at once where it is touched, but not by a blade
    /// that is inactive or destroyed (logged as it always was, when the cut ran as a routine).
    /// </summary>
    private bool CanCut()
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy) return true;
        Runtime.Log.Warning($"Routine not started: {this} is inactive.");
        return false;
    }

    /// <summary>An enemy on its last hit point, in two. A cut that misses changes nothing.</summary>
    public bool DoEnemyCut(Enemy e)
    {
        var hull = CutEnemy(e);
        if (hull is null) return false;
        var lower = hull.CreateLowerBodyHull(e.GameObject, e.dieMat, PieceTemplate);
        var upper = hull.CreateUpperBodyHull(e.GameObject, e.dieMat, PieceTemplate);
        if (lower is null && upper is null) return false;
        SoundManager.Instance.PlaySfxOverride(RandomClip());
        EffectManager.Instance.SpawnScratchEffect(e.mTrans.Position);
        lower?.Init(true, e.dieMat);
        upper?.Init(false, e.dieMat);
        e.TakeDamage(1f);
        return true;
    }

    /// <summary>A boss on its last hit point, in four: cut along the swipe, then each half front from back.</summary>
    public bool DoBossCut(Enemy e)
    {
        Runtime.Log.Info(SliceBossLog);
        var hull = CutEnemy(e);
        if (hull is null) return false;
        var mat = e.dieMat;
        var template = PieceTemplate;
        var lower = hull.CreateLowerBodyHull(e.GameObject, mat, template);
        var upper = hull.CreateUpperBodyHull(e.GameObject, mat, template);
        lower?.PreInit(true, mat);
        upper?.PreInit(false, mat);
        if (lower is null && upper is null) return false;

        SoundManager.Instance.PlaySfxOverride(RandomClip());
        EffectManager.Instance.SpawnScratchEffect(e.mTrans.Position);
        var q0 = SplitAgain(lower, mat, template, out var q1);
        var q2 = SplitAgain(upper, mat, template, out var q3);
        q0?.Init(true, mat);
        q1?.Init(true, mat);
        q2?.Init(true, mat);
        q3?.Init(true, mat);
        e.TakeDamage(1f);
        return true;
    }

    /// <summary>
    /// Cuts a frozen half front from back through its own position, or through its own middle when
    /// that plane misses it. When both miss, the half itself falls as one piece, so no part of the
    /// boss is lost.
    /// </summary>
    private static PathBody? SplitAgain(PathBody? half, Material? mat, string? template, out PathBody? second)
    {
        second = null;
        if (half is null) return null;
        var pool = MeshPool.Of(half.Runtime);
        var point = half.mTrans.Position;
        var hull = Slicer.Cut(half.GameObject, point, Vector3.UnitZ, mat, pool);
        // A half cut off near the top or the bottom of the body may lie wholly before or behind the
        // boss's own position: it is split through its own middle instead.
        if (hull is null && DrawnRange(half.mTrans, Vector3.UnitZ, out float lo, out float hi))
            hull = Slicer.Cut(half.GameObject, new Vector3(point.X, point.Y, (lo + hi) * 0.5f), Vector3.UnitZ, mat, pool);
        if (hull is null) return half;
        var first = hull.CreateLowerBodyHull(half.GameObject, mat, template);
        second = hull.CreateUpperBodyHull(half.GameObject, mat, template);
        half.AutoDestroy();
        return first;
    }

    /// <summary>A piece cut again; it gives way to its two parts.</summary>
    public bool DoPieceCut(PathBody b)
    {
        SoundManager.Instance.PlaySfxNoRewind(RandomClip());
        var hull = Slicer.Cut(b.GameObject, Transform.Position, CutNormal(), b.dieMat, MeshPool.Of(Runtime));
        if (hull is null) return false;
        var template = PieceTemplate;
        var lower = hull.CreateLowerBodyHull(b.GameObject, b.dieMat, template);
        var upper = hull.CreateUpperBodyHull(b.GameObject, b.dieMat, template);
        lower?.Init(true, b.dieMat);
        upper?.Init(false, b.dieMat);
        b.AutoDestroy();
        return true;
    }

    private IEnumerator PlayObjectCut(GameObject o)
    {
        if (gameStarting) yield return null;
        DoPlayObjectCut(o);
        yield return null;
    }

    /// <summary>The menu's play object cut: its halves fly apart, the menu goes and the level starts.</summary>
    public bool DoPlayObjectCut(GameObject o)
    {
        gameStarting = true;
        SoundManager.Instance.PlaySfxNoRewind(RandomClip());
        var mat = o.GetComponent<MeshRenderer>()?.Material;
        var hull = Slicer.Cut(o, Transform.Position, CutNormal(), mat);
        if (hull is null) return false;
        var lower = hull.CreateLowerHull(o, mat);
        var upper = hull.CreateUpperHull(o, mat);
        float s = MathF.Sin(25f * MathF.PI / 180f), c = MathF.Cos(25f * MathF.PI / 180f);
        lower.AddComponent<Rigidbody>().AddForce(PlayPieceForce * new Vector3(-s, c, 0f));
        upper.AddComponent<Rigidbody>().AddForce(PlayPieceForce * new Vector3(s, c, 0f));
        Runtime.Destroy(lower, 1f);
        Runtime.Destroy(upper, 1f);
        // The halves stand in for it now; it comes back with the next level's menu.
        o.SetActive(false);
        TowerManager.Existing?.HideUIObject();
        StartLevel();
        gameStarting = false;
        return true;
    }

    // The menu's play button: the HUD starts the level (a scene without one starts it on the hub).
    private void StartLevel()
    {
        if (Ui.UIManager.Existing is { } ui) ui.PlayGame();
        else GameTowerEvent.Instance.OnGameStart();
    }

    partial void OnHidden()
    {
        var combo = ComboCounter.Instance;
        combo.ResetComboTimer();
        combo.ResetHit();
    }
}
