using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tests.Level;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>
/// The real scene "Tower" with the scripted pointer, the camera held at the play view and the menu
/// waiting (the level starts only when the test says so). Enemies are placed where the test wants
/// them, standing still in the state it gives, so a drag across one is planned in the world and
/// played through the pointer.
/// </summary>
public sealed class CutStage : IDisposable
{
    private static readonly Quaternion Standing = Euler.ToQuaternion(-90f, 0f, 0f);

    public readonly TowerFixture F;
    public readonly ScriptedPointer Pointer = new();
    public Runtime Rt => F.Rt;

    public CutStage(DataLevel? level = null)
    {
        F = new TowerFixture([level ?? TowerFixture.LevelOf(1f, TowerFixture.Wave(1))]);
        Rt.PointerSource = Pointer;
        // Only the play object's cut or the test starts the level, never a press.
        F.Rt.FindFirst<TowerBlade.Game.Ui.AutoStart>()!.startOnPress = false;
        Rt.Step(Runtime.FrameTime);
        HoldCamera();
        // The menu's play object would start the level when a swipe passes it; it stands only where a test shows it.
        TowerManager.Instance.playObject!.SetActive(false);
    }

    /// <summary>Stops any camera move and holds the camera at the play view.</summary>
    public void HoldCamera()
    {
        var cam = Camera.Main(Rt)!.Transform;
        cam.DoKill();
        cam.Position = CameraViews.PlayPosition;
        cam.EulerAngles = CameraViews.PlayEuler;
    }

    public Blade Blade => BladeManager.Instance.BLADE!;

    /// <summary>Where a climber of <paramref name="kind"/> hangs: its body against the tower's face.</summary>
    public static float ClimbZ(EnemyKind kind) =>
        TowerLayout.Position.Z - TowerLayout.HalfWidth - (kind.IsBoss ? 0.7f : 0.4f) - 0.02f;

    /// <summary>An enemy of <paramref name="kind"/> held still at <paramref name="at"/> (its feet), running or climbing, carrying a bomb if told.</summary>
    public Enemy Place(EnemyKind kind, Vector3 at, float hp = 1f, ENEMY_STATE state = ENEMY_STATE.RUN, bool bomb = false)
    {
        var o = Rt.Pool.Take(TowerTemplates.EnemyOf(kind), at, Standing);
        var e = o.GetComponent<Enemy>()!;
        e.Init(at, bomb, hp, 0f);
        // A fresh copy's first frame sets it falling; the state is given after that.
        Rt.Step(Runtime.FrameTime);
        e.runSpeed = 0f;
        e.state = state;
        // Held in one pose, so what was measured before a cut is what the cut meets.
        if (e.mAnim is not null) e.mAnim.Enabled = false;
        // Climbers hang on the face without gravity; runners stand on the ground. Both stay dynamic
        // bodies, as in play (the blade's trigger meets only those).
        e.mRigi.UseGravity = state == ENEMY_STATE.RUN;
        return e;
    }

    /// <summary>
    /// Drags the blade through <paramref name="through"/> along <paramref name="along"/> (a world
    /// direction in the hit area's plane), <paramref name="reach"/> units either side, over the
    /// tower face or the ground; then lifts the finger and lets a few frames pass.
    /// </summary>
    public void Swipe(Vector3 through, Vector3 along, bool onFace, float reach = 2f, int frames = 24)
    {
        var plane = onFace ? new Vector3(through.X, through.Y, Blade.FaceZ) : new Vector3(through.X, Blade.GroundY, through.Z);
        var d = Vector3.Normalize(along);
        var cam = Camera.Main(Rt)!;
        var a = cam.WorldToScreenPoint(plane - d * reach);
        var b = cam.WorldToScreenPoint(plane + d * reach);
        Pointer.Drag(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), frames);
        for (int i = 0; i < frames + 4; i++) Rt.Step(Runtime.FrameTime);
    }

    /// <summary>Cut pieces out of the pool now.</summary>
    public List<PathBody> Pieces() =>
        [.. Rt.FindAll<PathBody>().Where(p => Rt.Pool.IsTaken(p.GameObject))];

    public int Taken(string template) => Rt.Pool.TakenCount(template);

    public void Dispose() => F.Dispose();
}
