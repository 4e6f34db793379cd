using System.Numerics;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// The blade that follows the finger: a trigger volume with a trail, shown while the player drags
/// and hidden otherwise. On the tower face it stands in the vertical plane just in front of the
/// face (z = <see cref="FaceZ"/>); over the ground it lies flat at <see cref="GroundY"/>. It turns
/// along the swipe using the movement of the previous step (a frame without movement keeps it).
/// </summary>
public partial class Blade : Component
{
    /// <summary>The plane the blade moves in over the tower face.</summary>
    public const float FaceZ = -3.86f;

    /// <summary>The height the blade moves at over the ground.</summary>
    public const float GroundY = 0.5f;

    public Transform? mTrans;
    public TrailRenderer? train;
    public List<AudioClip> bladeSound = new();

    /// <summary>The shop picture (a texture name).</summary>
    public string? img;

    public Vector3 lastPos;
    public Vector3 dir;
    public bool gameStarting;

    protected override void Awake()
    {
        mTrans = Transform;
        train ??= GameObject.GetComponentInChildren<TrailRenderer>();
    }

    /// <summary>
    /// Shows the blade at a point of a hit area (the tower face when <paramref name="isTop"/>, else the
    /// ground). Upright, it stands at depth <paramref name="planeZ"/>: the face's plane, or the plane of
    /// something standing in front of the face that the pointer is over (the menu's PLAY target).
    /// </summary>
    public void Active(Vector3 pos, bool isTop, float planeZ = FaceZ)
    {
        // A blade kept inactive since it was built has not woken yet: it takes its transform on first use.
        var t = mTrans ??= Transform;
        t.LocalEulerAngles = isTop ? Vector3.Zero : new Vector3(90f, 0f, 0f);
        var point = isTop ? new Vector3(pos.X, pos.Y, planeZ) : new Vector3(pos.X, GroundY, pos.Z);
        lastPos = point;
        t.Position = point;
        train ??= GameObject.GetComponentInChildren<TrailRenderer>();
        train?.Clear();
        GameObject.SetActive(true);
    }

    /// <summary>Moves the blade to a point of a hit area and turns it along the last step of the swipe (upright at depth <paramref name="planeZ"/>, as in <see cref="Active"/>).</summary>
    public void Move(Vector3 pos, bool isTop, float planeZ = FaceZ)
    {
        var t = mTrans ??= Transform;
        Vector3 point;
        if (isTop)
        {
            t.EulerAngles = new Vector3(0f, 0f, SignedAngleFromUp(dir.X, dir.Y));
            point = new Vector3(pos.X, pos.Y, planeZ);
        }
        else
        {
            t.EulerAngles = new Vector3(90f, 0f, SignedAngleFromUp(dir.X, dir.Z));
            point = new Vector3(pos.X, GroundY, pos.Z);
        }
        t.Position = point;
        // A frame in which the finger rests is no movement: the blade keeps the heading of its last
        // step, so it neither stands up straight for the next frame nor cuts with no direction.
        var step = point - lastPos;
        if (step != Vector3.Zero) dir = step;
        lastPos = point;
    }

    /// <summary>Hides the blade and ends the kill and boss-hit chains of the swipe.</summary>
    public void Deactive()
    {
        train?.Clear();
        GameObject.SetActive(false);
        OnHidden();
    }

    partial void OnHidden();

    /// <summary>Degrees from (0, 1) to (x, y), counter-clockwise positive; 0 for a zero vector.</summary>
    public static float SignedAngleFromUp(float x, float y)
    {
        if (x == 0f && y == 0f) return 0f;
        return MathF.Atan2(-x, y) * (180f / MathF.PI);
    }
}
