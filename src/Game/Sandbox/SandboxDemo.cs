using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Sandbox;

/// <summary>
/// The sandbox playing itself: after a moment it swipes across the dummy, waits for the pieces to
/// settle, resets and swipes again along another line. Used for screenshots and as an attract mode.
/// </summary>
public sealed class SandboxDemo : Component
{
    public const string SceneName = "SandboxDemo";

    /// <summary>Frames before the first swipe.</summary>
    public int FirstSwipeFrame { get; set; } = 45;

    private ScriptedPointer _pointer = null!;
    private int _frame;
    private int _round;

    public static void Register(Runtime runtime) =>
        runtime.Scenes.Register(SceneName, rt =>
        {
            SandboxScene.Build(rt);
            rt.CreateObject("Demo").AddComponent<SandboxDemo>();
        });

    protected override void Start()
    {
        _pointer = new ScriptedPointer();
        Runtime.PointerSource = _pointer;
    }

    protected override void Update()
    {
        _frame++;
        int cycle = 150;
        int local = _frame - FirstSwipeFrame;
        if (local < 0) return;
        if (local % cycle == 0) Swipe(_round++);
        else if (local % cycle == cycle - 20) Runtime.FindFirst<SandboxController>()?.ResetDummy();
    }

    private void Swipe(int round)
    {
        var cam = Camera.Main(Runtime);
        if (cam is null) return;
        float z = SandboxScene.TowerFaceZ;
        float h = Runtime.FindFirst<SandboxController>()?.DummyKind.Height ?? 1.5f;
        // Alternate a rising diagonal, a falling one and a flat cut.
        (Vector3 a, Vector3 b) = (round % 3) switch
        {
            0 => (new Vector3(-3.5f, h * 0.1f, z), new Vector3(3.5f, h * 1.1f, z)),
            1 => (new Vector3(-3.5f, h * 1.1f, z), new Vector3(3.5f, h * 0.2f, z)),
            _ => (new Vector3(-3.5f, h * 0.62f, z), new Vector3(3.5f, h * 0.66f, z)),
        };
        var sa = cam.WorldToScreenPoint(a);
        var sb = cam.WorldToScreenPoint(b);
        _pointer.Drag(new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y), 10);
    }
}
