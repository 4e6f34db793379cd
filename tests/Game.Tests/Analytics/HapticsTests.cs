/*
 * Checks that GameHaptics records patterns with the haptics service and shows them as a short jolt
 * of the main camera. The nested `Scene` builds a runtime with the vibration setting, the headless
 * flag and a camera, and makes that runtime current, which the static GameHaptics calls depend on.
 * The tests then step frames and compare the camera's local position with where it started.
 * `CameraMover` plays the part of game code that moves the camera while a jolt is running.
 */
using System.Numerics;
using TowerBlade.Game.Haptics;
using TowerBlade.Sdk.Haptics;

namespace TowerBlade.Game.Tests.Analytics;

public class HapticsTests
{
    private static readonly Vector3 CameraAt = new(0f, 6f, -12f);

    private sealed class Scene : IDisposable
    {
        private readonly IDisposable _scope;

        public Scene(bool vibrate, bool headless = false)
        {
            var store = new MemoryStore();
            // Stored before the runtime is created, so the setting is in place before any haptics
            // code can read it.
            store.SetInt("setting_vibrate", vibrate ? 1 : 0);
            Runtime = new Runtime(new RuntimeOptions { Store = store });
            _scope = Runtime.MakeCurrent();
            Runtime.SetService(new GameConfig { Headless = headless });
            Camera = Runtime.CreateObject("Main Camera", CameraAt, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f)).AddComponent<Camera>();
        }

        public Runtime Runtime { get; }
        public Camera Camera { get; }
        public Vector3 At => Camera.Transform.LocalPosition;
        public IReadOnlyList<HapticPattern> Played => HapticsService.For(Runtime).Played;

        public void Dispose()
        {
            _scope.Dispose();
            Runtime.Dispose();
        }
    }

    /// <summary>Moves the camera once, at a given frame, from its per-frame step (as a camera script or tween would).</summary>
    private sealed class CameraMover : Component
    {
        public int AtFrame;
        public Vector3 To;

        protected override void Update()
        {
            // Tests for the exact frame, so the camera is set once; setting it on later frames too
            // would hide an offset left by the jolt.
            if (Runtime.Time.FrameCount == AtFrame) Transform.LocalPosition = To;
        }
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)] // vibration off: no pattern, no jolt
    [InlineData(true, true, false)]   // headless: the pattern is recorded, nothing is drawn so nothing jolts
    public void The_game_plays_patterns_only_while_vibration_is_on(bool vibrate, bool headless, bool jolts)
    {
        using var scene = new Scene(vibrate, headless);
        GameHaptics.LightImpact();
        GameHaptics.MediumImpact();
        GameHaptics.Failure();
        // One frame is enough to see the jolt, as the camera must already be displaced after the
        // first step.
        scene.Runtime.Step(Runtime.FrameTime);

        Assert.Equal(vibrate ? [HapticPattern.LightImpact, HapticPattern.MediumImpact, HapticPattern.Failure] : [], scene.Played);
        Assert.Equal(jolts, scene.At != CameraAt);
    }

    [Theory]
    [InlineData(HapticPattern.LightImpact, 0.10f)]
    [InlineData(HapticPattern.MediumImpact, 0.12f)]
    [InlineData(HapticPattern.Failure, 0.15f)]
    public void A_jolt_is_small_short_and_puts_the_camera_back_exactly(HapticPattern pattern, float length)
    {
        using var scene = new Scene(vibrate: true);
        GameHaptics.Play(pattern);
        float largest = 0f;
        int frames = 0;
        while (frames < 60)
        {
            scene.Runtime.Step(Runtime.FrameTime);
            frames++;
            float off = Vector3.Distance(scene.At, CameraAt);
            // Compares with exactly zero because the jolt must restore the position without
            // rounding error. If the camera does not move, the loop ends on the first frame with
            // `largest` at 0 and the range check fails.
            if (off == 0f) break;
            largest = MathF.Max(largest, off);
        }
        Assert.InRange(largest, 0.005f, 0.2f);
        // The tolerance of 0.02 s is a little more than one frame at 60 Hz. For 0.10 s, 5 to 7
        // frames pass (0.083 to 0.117 s).
        Assert.InRange(frames * Runtime.FrameTime, length - 0.02f, length + 0.02f);
        Assert.Equal(CameraAt, scene.At);
        // Further frames make sure that the jolt is over and does not disturb the camera again.
        scene.Runtime.RunFrames(5);
        Assert.Equal(CameraAt, scene.At);
    }

    [Theory]
    // The mover's step runs before the jolt's, or after it; at frame 4 a physics step runs before
    // the per-frame steps, at frame 7 (60 Hz frames, 50 Hz physics) none does.
    [InlineData(true, 4)]
    [InlineData(false, 4)]
    [InlineData(true, 7)]
    [InlineData(false, 7)]
    public void A_camera_moved_by_the_game_during_a_jolt_ends_where_the_game_put_it(bool moverFirst, int atFrame)
    {
        using var scene = new Scene(vibrate: true);
        var to = new Vector3(1f, 7f, -9f);
        // The order in which components are added decides whose step runs first. The mover is
        // added either before Failure starts the jolt or, through `??=` below, after it.
        CameraMover? mover = moverFirst ? scene.Camera.AddComponent<CameraMover>() : null;
        GameHaptics.Failure();
        mover ??= scene.Camera.AddComponent<CameraMover>();
        // Frames 4 and 7 fall at about 0.07 s and 0.12 s, both inside the 0.15 s Failure jolt.
        mover.AtFrame = atFrame;
        mover.To = to;

        // 30 frames are half a second, well past the end of the jolt, so its final restore has
        // happened and must not have undone the move.
        scene.Runtime.RunFrames(30);

        Assert.Equal(to, scene.At);
    }
}
