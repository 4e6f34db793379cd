/*
 * Checks how pointer movement becomes touch, tap and drag events, and how those events show,
 * place, turn and hide the blade. Most tests build a Rig, which owns a runtime with a camera, two
 * hit areas and the input components. A test queues pointer states in FramePointer and each step
 * of the runtime consumes one queued frame, so Run(n) decides how far the script has been played.
 * The event list or the blade's state is then compared with what that frame should give.
 * InputManager.Instance and GlobalSetting.Instance are reached statically, so the Rig has to be
 * current while they are used.
 */
using System.Numerics;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Slicing;

public class TouchInputTests
{
    /// <summary>Feeds the pointer frame by frame; a frame may hold several changes (a press and a release).</summary>
    private sealed class FramePointer : IPointerSource
    {
        /// <summary>
        /// One entry is one poll; its array holds the changes applied in order within that poll.
        /// </summary>
        public readonly Queue<(bool Down, Vector2 At)[]> Frames = new();
        private (bool, Vector2) _last;

        public FramePointer Frame(params (bool Down, Vector2 At)[] changes) { Frames.Enqueue(changes); return this; }

        /// <summary>
        /// Takes one queued frame per call. When the queue is empty it repeats the last state, so a
        /// pointer left down stays down in later frames; before any scripted change that state is
        /// up at (0, 0).
        /// </summary>
        public void Poll(Pointer pointer, Runtime runtime)
        {
            if (Frames.Count > 0)
                foreach (var c in Frames.Dequeue()) { pointer.Set(c.Down, c.At); _last = (c.Down, c.At); }
            else pointer.Set(_last.Item1, _last.Item2);
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly Runtime Rt;
        private readonly IDisposable _scope;
        public readonly FramePointer Pointer = new();
        public readonly List<string> Events = new();
        /// <summary>
        /// Blade and Handle are filled by Build while the constructor loads the scene, hence the
        /// null! until then.
        /// </summary>
        public Blade Blade = null!;
        public HandleInput Handle = null!;

        public Rig()
        {
            // A width of 540 gives a threshold scale of 540 / 1080 = 0.5, which is why the gesture
            // rows below turn on 10 px.
            Rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), ScreenWidth = 540, ScreenHeight = 960 });
            _scope = Rt.MakeCurrent();
            Rt.PointerSource = Pointer;
            Rt.Scenes.Register("Input", Build);
            Rt.LoadSceneNow("Input");
            var input = InputManager.Instance;
            input.OnTouch += p => Events.Add("touch");
            input.OnTap += p => Events.Add("tap");
            input.OnStartDrag += () => Events.Add("start");
            input.OnDraging += p => Events.Add("drag");
            input.OnFinishDrag += p => Events.Add("finish");
            Rt.Step(Runtime.FrameTime); // first frames: the handlers subscribe, the blade is selected
            Events.Clear();
        }

        private void Build(Runtime r)
        {
            var cam = r.CreateObject("Main Camera");
            cam.Transform.Position = CameraViews.PlayPosition;
            cam.Transform.EulerAngles = CameraViews.PlayEuler;
            cam.AddComponent<Camera>().FieldOfView = CameraViews.FieldOfView;
            // The first box is an upright face spanning x -4.5 to 4.5 and y 0 to 14; the second is
            // a flat strip of ground around y 0.5, spanning z -14 to -4.
            HitArea(r, "HitArea", new Vector3(0f, 7f, -3.8f), new Vector3(9f, 14f, 0.02f));
            HitArea(r, "BotHitArea", new Vector3(0f, 0.5f, -9f), new Vector3(14f, 0.02f, 10f));
            r.CreateObject("settings").AddComponent<GlobalSetting>();
            var im = r.CreateObject("input");
            im.AddComponent<InputManager>();
            Handle = r.CreateObject("handle").AddComponent<HandleInput>();
            var bladeGo = r.CreateObject("blade");
            bladeGo.Tag = "Blade";
            Blade = bladeGo.AddComponent<Blade>();
            bladeGo.AddComponent<TrailRenderer>();
            // The blade starts hidden, so a test that finds it active knows that the drag showed
            // it.
            bladeGo.SetActive(false);
            var bm = r.CreateObject("blades").AddComponent<BladeManager>();
            bm.blades.Add(Blade);
        }

        /// <summary>
        /// Adds a thin trigger box on the hit-area layer; the tag doubles as the object's name.
        /// </summary>
        private static void HitArea(Runtime r, string tag, Vector3 at, Vector3 size)
        {
            var o = r.CreateObject(tag);
            o.Tag = tag;
            o.Layer = Layers.HitArea;
            o.Transform.Position = at;
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = true;
        }

        /// <summary>The screen pixel where a world point is seen.</summary>
        public Vector2 Screen(Vector3 world)
        {
            var p = Camera.Main(Rt)!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        public void Run(int frames) { for (int i = 0; i < frames; i++) Rt.Step(Runtime.FrameTime); }

        public void Dispose() { _scope.Dispose(); Rt.Dispose(); }
    }

    private static readonly Vector2 A = new(270f, 600f);

    /// <summary>
    /// Each row is a script of frames and the events it must raise, in order. A move of exactly the
    /// threshold is still a tap: 10 px gives no drag, 10.5 px does. Crossing it raises only the
    /// start, so a release in the crossing frame gives a start and a finish with no drag between
    /// them.
    /// </summary>
    public static TheoryData<string, (bool, Vector2)[][], string> Gestures => new()
    {
        { "press and release in place", [[(true, A)], [(true, A)], [(false, A)]], "touch tap" },
        { "press and release in one frame", [[(true, A), (false, A)]], "touch tap" },
        { "a move of exactly the threshold (10 px here)", [[(true, A)], [(true, A + new Vector2(10f, 0f))], [(false, A + new Vector2(10f, 0f))]], "touch tap" },
        { "a release in the frame the threshold is crossed", [[(true, A)], [(false, A + new Vector2(10.5f, 0f))]], "touch start finish" },
        { "a drag", [[(true, A)], [(true, A + new Vector2(30f, 0f))], [(true, A + new Vector2(60f, 0f))], [(true, A + new Vector2(90f, 0f))], [(false, A + new Vector2(90f, 0f))]], "touch start drag drag drag finish" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_are_told_apart(string gesture, (bool, Vector2)[][] frames, string expected)
    {
        using var rig = new Rig();
        foreach (var f in frames) rig.Pointer.Frame(f);
        // Runs one frame more than scripted, so an event raised late or twice would also be in the
        // list.
        rig.Run(frames.Length + 1);
        Assert.True(expected == string.Join(" ", rig.Events), $"{gesture}: {string.Join(" ", rig.Events)}");
    }

    [Fact]
    public void The_threshold_is_the_same_share_of_the_screen_at_any_window_size()
    {
        using var small = new Rig();
        Assert.Equal(0.5f, InputManager.Instance.ThresholdScale);
        // Only the width is changed and no frame is run: the scale must follow at once, to 3840 /
        // 1080, about 3.556.
        small.Rt.Screen.Width = 3840;
        Assert.Equal(3840f / 1080f, InputManager.Instance.ThresholdScale, 5);
    }

    [Fact]
    public void While_the_shop_is_open_a_press_ends_as_a_tap_in_the_next_frame_and_no_drag_starts()
    {
        using var rig = new Rig();
        GlobalSetting.Instance.isShowPopup = true;
        var from = rig.Screen(new Vector3(-2f, 6f, -3.86f));
        // Steps of 80 px are far beyond the 10 px threshold, so only the open shop keeps this
        // press from becoming a drag. The pointer is never released, and the third frame must not
        // add a second tap.
        rig.Pointer.Frame((true, from)).Frame((true, from + new Vector2(80f, 0f))).Frame((true, from + new Vector2(160f, 0f)));
        rig.Run(1);
        Assert.Equal(["touch"], rig.Events);
        rig.Run(2);
        Assert.Equal(["touch", "tap"], rig.Events);
        Assert.False(rig.Blade.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_blade_follows_a_drag_on_the_face_and_on_the_ground_and_hides_at_the_end()
    {
        using var rig = new Rig();
        // The points lie at z -3.86, where the blade is expected: 0.05 beyond the -3.81 side of
        // the face box. Projecting points of that plane gives pixels whose blade position is known
        // beforehand.
        var face0 = rig.Screen(new Vector3(-2f, 6f, -3.86f));
        var face1 = rig.Screen(new Vector3(2f, 7f, -3.86f));
        var mid = Vector2.Lerp(face0, face1, 0.5f);
        // Press, start, then two dragging points; mid is repeated because the frame that crosses
        // the threshold does not yet show the blade.
        rig.Pointer.Frame((true, face0)).Frame((true, mid)).Frame((true, mid)).Frame((true, face1));
        rig.Run(2);
        Assert.False(rig.Blade.GameObject.ActiveSelf); // the drag has only started: no dragging point yet
        rig.Run(1);
        Assert.True(rig.Blade.GameObject.ActiveSelf);
        Assert.Equal(-3.86f, rig.Blade.Transform.Position.Z, 4);
        rig.Run(1);
        var p = rig.Blade.Transform.Position;
        Assert.Equal(2f, p.X, 1);
        Assert.Equal(7f, p.Y, 1);
        Assert.True(rig.Blade.dir.X > 0f); // moved right and up along the face

        var ground = rig.Screen(new Vector3(1f, 0.5f, -8f));
        // The pointer was not lifted, so the same drag goes on with a jump from the face to the
        // ground, where the blade is turned 90 degrees about X.
        rig.Pointer.Frame((true, ground)).Frame((true, ground)).Frame((false, ground));
        rig.Run(2);
        Assert.Equal(0.5f, rig.Blade.Transform.Position.Y, 4);
        Assert.Equal(-8f, rig.Blade.Transform.Position.Z, 1);
        Assert.Equal(90f, rig.Blade.Transform.EulerAngles.X, 1);
        rig.Run(1);
        Assert.False(rig.Blade.GameObject.ActiveSelf);
    }

    [Fact]
    public void Input_switched_off_mid_drag_hides_the_blade_and_the_next_point_after_switching_on_shows_it_there()
    {
        using var rig = new Rig();
        var a = rig.Screen(new Vector3(-2f, 6f, -3.86f));
        var b = rig.Screen(new Vector3(0f, 6f, -3.86f));
        var c = rig.Screen(new Vector3(2f, 6f, -3.86f));
        // The frames are the press, the start, the first dragging point, one frame with input off
        // and one after it is on again.
        rig.Pointer.Frame((true, a)).Frame((true, b)).Frame((true, b)).Frame((true, b)).Frame((true, c));
        rig.Run(3);
        Assert.True(rig.Blade.GameObject.ActiveSelf);
        rig.Handle.Deactive();
        Assert.False(rig.Blade.GameObject.ActiveSelf);
        rig.Run(1);
        Assert.False(rig.Blade.GameObject.ActiveSelf);
        rig.Handle.Active();
        rig.Run(1);
        Assert.True(rig.Blade.GameObject.ActiveSelf);
        Assert.Equal(2f, rig.Blade.Transform.Position.X, 1);
    }

    [Fact]
    public void A_drag_from_the_sky_shows_the_blade_only_once_it_reaches_a_hit_area()
    {
        using var rig = new Rig();
        var sky = new Vector2(270f, 950f);
        var face = rig.Screen(new Vector3(0f, 8f, -3.86f));
        // The 30 px move starts the drag, the third frame is a dragging point that meets no hit
        // area, and the last one lands on the face.
        rig.Pointer.Frame((true, sky)).Frame((true, sky - new Vector2(0f, 30f))).Frame((true, sky - new Vector2(0f, 40f))).Frame((true, face));
        rig.Run(3);
        Assert.False(rig.Blade.GameObject.ActiveSelf);
        rig.Run(1);
        Assert.True(rig.Blade.GameObject.ActiveSelf);
        Assert.Equal(8f, rig.Blade.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void The_blade_turns_by_the_signed_angle_from_up(float x, float y, float degrees)
    {
        // Straight down is 180 or -180 degrees alike, so only its size is checked. The other rows
        // also fix the sign, positive to the left, and (0, 0) must give 0.
        Assert.Equal(Math.Abs(degrees), Math.Abs(Blade.SignedAngleFromUp(x, y)), 3);
        if (degrees is not 180f) Assert.Equal(degrees, Blade.SignedAngleFromUp(x, y), 3);
    }
}
