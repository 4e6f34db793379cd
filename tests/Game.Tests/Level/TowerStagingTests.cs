/*
 * Checks what moves around a level: the tower's turns, the chest, the camera's views, the
 * environments and the fireworks. Most tests build a Stage, which holds a runtime with just the
 * event hub, a tower and a camera. They raise a hub event or call a manager, run the game time on,
 * and then look at positions, callbacks and the journal. Timed moves are often checked shortly
 * before and shortly after they should end, so changing a duration in the game means changing the
 * waits here. The last test plays the same sequence on the real scene through TowerFixture.
 */
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Tests.Level;

public class TowerStagingTests
{
    /// <summary>A tower with its chest and a camera, on a screen of the given size, with the hub.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly Runtime Rt;
        private readonly IDisposable _current;
        public readonly TowerManager Tower;
        public readonly CameraManager Camera;
        /// <summary>
        /// One entry for each arrival at the bonus view and each CollectGold event, with the game
        /// time to two decimals. Tests count the entries and read the time back, so the text format
        /// matters.
        /// </summary>
        public readonly List<string> Journal = new();

        /// <summary>
        /// The default screen is about 1.78 times as tall as wide, which gives the normal play
        /// view, not the tall one.
        /// </summary>
        public Stage(int width = 1080, int height = 1920)
        {
            Rt = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }) { ThrowComponentErrors = true };
            _current = Rt.MakeCurrent();
            // The hub comes first: the camera subscribes to it in the first frame, and the
            // journal's handler below needs its Instance.
            Rt.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();
            var tower = TowerModels.Tower(Rt);
            Tower = tower.AddComponent<TowerManager>();
            // No scene wires these references here, so the chest is looked up in the model by name
            // and handed over by hand.
            Tower.goldBox = tower.Transform.Find("Chest");
            Tower.chestAnim = Tower.goldBox!.GameObject.GetComponent<Animator>();

            var cam = Rt.CreateObject("Main Camera", CameraViews.MenuPosition, Euler.ToQuaternion(CameraViews.MenuEuler));
            cam.AddComponent<Camera>();
            Camera = cam.AddComponent<CameraManager>();
            // Views told apart from each other, so a test sees which one the camera went to.
            Camera.preparePos = new Vector3(0f, 14f, -20f);
            Camera.initPos = new Vector3(0f, 13f, -19f);
            Camera.initRot = new Vector3(10f, 0f, 0f);
            Camera.initPos1 = new Vector3(0f, 15f, -23f);
            Camera.initRot1 = new Vector3(12f, 0f, 0f);
            Camera.endPos = new Vector3(0f, 19f, -13.5f);
            Camera.endRot = new Vector3(19f, 0f, 0f);
            Camera.bonusPos = new Vector3(0f, 6f, -16f);
            Camera.bonusRot = new Vector3(-5f, 0f, 0f);
            Camera.bonusViewReached = () => Journal.Add($"bonus {Rt.Time.Time:0.00}");
            GameTowerEvent.Instance.CollectGold += () => Journal.Add($"CollectGold {Rt.Time.Time:0.00}");
            Rt.Step(Runtime.FrameTime); // first frames: the camera subscribes to the hub
        }

        public void RunFor(float seconds) => Rt.RunSeconds(seconds);

        public void Dispose()
        {
            // The runtime stops being the current one before it is disposed, the reverse of the
            // order in the constructor.
            _current.Dispose();
            Rt.Dispose();
        }
    }

    private static float Angle(Quaternion a, Vector3 euler)
    {
        var b = Euler.ToQuaternion(euler);
        // The angle between two rotations is 2·acos(|dot|): a quarter turn has a dot of 0.707,
        // acos gives 45°, doubled 90°. Abs is needed because q and -q are the same rotation, and
        // Clamp because rounding can lift the dot above 1, where Acos returns NaN.
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), b)), 0f, 1f)) * 180f / MathF.PI;
    }

    private static void AtView(Transform t, Vector3 position, Vector3 euler)
    {
        Assert.True(Vector3.Distance(position, t.Position) < 1e-3f, $"at {t.Position}, not {position}");
        // Rotations are compared by angle because different Euler triples can mean the same
        // rotation. A dot one float step below 1 already reads as about 0.04°, so a much smaller
        // limit than 0.05° would fail on rounding.
        Assert.True(Angle(t.Rotation, euler) < 0.05f, $"turned {t.EulerAngles}, not {euler}");
    }

    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 180f)]
    [InlineData(3, 270f)]
    [InlineData(4, 0f)]
    public void A_new_wave_turns_the_tower_a_quarter_turn_per_wave_in_0_4_s_then_calls_back_once(int wave, float degrees)
    {
        using var s = new Stage();
        // Wave 4 is a full circle and ends at 0°, where a new tower already stands. Starting from
        // wave 3 makes it a real turn.
        if (wave == 4)
        {
            s.Tower.ChangeWave(3, null);
            s.RunFor(0.5f);
        }
        int calls = 0;
        s.Tower.ChangeWave(wave, () => calls++);
        // 0.35 s is just short of the 0.4 s turn, and the 0.06 s further down takes it just past
        // the end.
        s.RunFor(0.35f);
        Assert.Equal(0, calls);
        s.RunFor(0.06f);
        Assert.Equal(1, calls);
        // The wave number is kept as given: it reads 4 for the fourth wave although the angle is
        // back at 0°.
        Assert.Equal(wave, s.Tower.cWave);
        Assert.True(Angle(s.Tower.mTrans.Rotation, new Vector3(0f, degrees, 0f)) < 0.05f);
        // A further second shows that the callback is not repeated.
        s.RunFor(1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The steps are the angles at the end of each 0.3 s. Three waves shown take four steps, 1.2 s
    /// in all, and with none shown there is still one step at 0° before the callback.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f })]
    [InlineData(1, new[] { 90f, 0f })]
    [InlineData(3, new[] { 270f, 180f, 90f, 0f })]
    public void The_end_of_a_level_opens_the_chest_and_turns_the_tower_back_one_quarter_every_0_3_s(int shown, float[] steps)
    {
        using var s = new Stage();
        if (shown > 0)
        {
            s.Tower.ChangeWave(shown, null);
            s.RunFor(0.5f);
        }
        int calls = 0;
        float start = s.Rt.Time.Time;
        s.Tower.EndLevel(() => calls++);
        s.Rt.Step(Runtime.FrameTime);
        // The chest opens at the start of the sequence, one frame in, not after the tower has
        // turned back.
        Assert.Equal("Open", s.Tower.chestAnim!.CurrentState);
        for (int k = 0; k < steps.Length; k++)
        {
            // The first frame at or past the end of step k: within one frame's turn (90° per 0.3 s) of its face.
            while (s.Rt.Time.Time - start < 0.3f * (k + 1) - 1e-4f)
            {
                // Checked in each frame of the wait, so a callback that comes before the last step
                // is over fails at once.
                Assert.Equal(0, calls);
                s.Rt.Step(Runtime.FrameTime);
            }
            // 90° in 0.3 s is 300° a second, or 5° in 1/60 s; the extra 0.1° is for rounding.
            Assert.True(Angle(s.Tower.mTrans.Rotation, new Vector3(0f, steps[k], 0f)) < 5.1f, $"step {k}: not at {steps[k]}° but {s.Tower.mTrans.EulerAngles}");
        }
        Assert.Equal(1, calls);
        Assert.Equal(0, s.Tower.cWave);
        s.RunFor(1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// 2340 / 1080 is about 2.17 and gives the tall view; 2160 / 1080 is exactly 2 and does not, so
    /// the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2160, false)]
    public void The_play_view_is_the_tall_one_only_on_screens_more_than_twice_as_tall_as_wide(int width, int height, bool tall)
    {
        using var s = new Stage(width, height);
        GameTowerEvent.Instance.OnGameStart();
        s.RunFor(0.45f);
        // At 0.45 s the camera must still be on its way, and at 0.55 s it must have arrived.
        Assert.NotEqual(tall ? s.Camera.initPos1 : s.Camera.initPos, s.Camera.mTrans.Position);
        s.RunFor(0.1f);
        if (tall) AtView(s.Camera.mTrans, s.Camera.initPos1, s.Camera.initRot1);
        else AtView(s.Camera.mTrans, s.Camera.initPos, s.Camera.initRot);
    }

    [Fact]
    public void The_menu_view_takes_a_second_and_a_start_during_it_still_ends_in_the_play_view()
    {
        using var s = new Stage();
        s.Camera.PrepareStart();
        s.RunFor(1.02f);
        // The menu view has no rotation of its own: it is preparePos with the end view's endRot.
        AtView(s.Camera.mTrans, s.Camera.preparePos, s.Camera.endRot);

        s.Camera.PrepareStart();
        s.RunFor(0.3f);
        GameTowerEvent.Instance.OnGameStart();
        // Long enough for the interrupted one-second menu move to have ended too. If it were still
        // running beside the new one, it could pull the camera back.
        s.RunFor(1.5f);
        AtView(s.Camera.mTrans, s.Camera.initPos, s.Camera.initRot);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_end_move_collects_the_gold_on_arrival_and_decides_the_level_once_the_tower_is_back(bool isWin, int shown)
    {
        using var s = new Stage();
        if (shown > 0)
        {
            s.Tower.ChangeWave(shown, null);
            s.RunFor(0.5f);
        }
        // Only this test needs the level state, whose log lines tell when the level is decided. It
        // has to exist before the end move starts.
        s.Rt.CreateObject("GameTowerManager").AddComponent<GameTowerManager>();
        float start = s.Rt.Time.Time;
        s.Camera.EndGame(isWin);
        // 0.38 s and then 0.42 s lie on either side of the camera's 0.4 s move.
        s.RunFor(0.38f);
        Assert.Empty(s.Journal);
        s.RunFor(0.04f);
        AtView(s.Camera.mTrans, s.Camera.endPos, s.Camera.endRot);
        Assert.Single(s.Journal);
        // The slice cuts off the event's name and leaves the time. The tolerance has to cover the
        // rounding to two decimals and the length of a frame.
        Assert.Equal(start + 0.4f, float.Parse(s.Journal[0]["CollectGold ".Length..], System.Globalization.CultureInfo.InvariantCulture), 0.02f);

        // The level state opens the end-of-level popup (it says so in the log) only once the tower
        // has turned back, one 0.3 s quarter per face shown and one more.
        bool Decided() => s.Rt.Log.Contains(" gold collected");
        while (!Decided() && s.Rt.Time.Time - start < 3f) s.Rt.Step(Runtime.FrameTime);
        // The wait above gives up after 3 s, so a level that is never decided fails here instead
        // of hanging.
        Assert.True(Decided());
        // With two faces shown that is 0.4 + 0.3 · 3 = 1.3 s, and with none 0.4 + 0.3 = 0.7 s.
        Assert.Equal(start + 0.4f + 0.3f * (shown + 1), s.Rt.Time.Time, 0.03f);
        Assert.Equal(0, s.Tower.cWave);
        Assert.Equal(isWin, s.Rt.Log.Contains("result 1"));
        // Still one entry: the gold is not collected again when the tower is back.
        Assert.Single(s.Journal);
    }

    [Fact]
    public void A_bonus_level_moves_the_camera_to_the_bonus_view_in_two_seconds_then_starts_the_bonus()
    {
        using var s = new Stage();
        GameTowerEvent.Instance.OnBonusGameStart();
        // 1.9 s is just short of the two-second move, and the next wait takes it to 2.05 s.
        s.RunFor(1.9f);
        Assert.Empty(s.Journal);
        s.RunFor(0.15f);
        AtView(s.Camera.mTrans, s.Camera.bonusPos, s.Camera.bonusRot);
        Assert.Single(s.Journal);
        Assert.StartsWith("bonus ", s.Journal[0]);
    }

    [Fact]
    public void The_camera_stops_listening_to_the_hub_when_it_is_destroyed()
    {
        using var s = new Stage();
        s.Rt.Destroy(s.Camera.GameObject);
        // Gives the destroy a frame to take effect before the hub is looked at.
        s.Rt.Step(Runtime.FrameTime);
        var hub = GameTowerEvent.Instance;
        // A delegate field is null once its last handler is removed. On this stage the test adds
        // no handler to these two events, so null means the camera has let go; CollectGold still
        // has the journal's handler.
        Assert.Null(hub.GameStart);
        Assert.Null(hub.BonusGameStart);
        // Raising an event that nobody listens to must not throw.
        hub.OnGameStart();
    }

    [Fact]
    public void Before_a_level_one_environment_the_play_object_and_the_menu_show_and_the_camera_goes_to_the_menu_view()
    {
        using var s = new Stage();
        var envs = Enumerable.Range(0, 3).Select(i => s.Rt.CreateObject("Env" + i)).ToArray();
        s.Tower.envirs = envs;
        s.Tower.uiObject = s.Rt.CreateObject("Menu");
        s.Tower.playObject = s.Rt.CreateObject("Play");
        // Both are hidden first, so that finding them active later proves ShowUIObject did it.
        s.Tower.uiObject.SetActive(false);
        s.Tower.playObject.SetActive(false);
        var seen = new HashSet<int>();
        // The choice changes from call to call, so one round proves little. With even random
        // draws, the chance that 30 rounds miss one of three is about 3 · (2/3)^30, roughly 1 in
        // 60,000.
        for (int round = 0; round < 30; round++)
        {
            s.Tower.ShowUIObject();
            // Each round must also switch off the environment of the round before.
            Assert.Single(envs, e => e.ActiveSelf);
            seen.Add(Array.FindIndex(envs, e => e.ActiveSelf));
        }
        Assert.Equal(3, seen.Count);
        Assert.True(s.Tower.uiObject.ActiveSelf);
        Assert.True(s.Tower.playObject.ActiveSelf);
        s.RunFor(1.05f);
        // ShowUIObject itself starts the camera's one-second move to the menu view.
        AtView(s.Camera.mTrans, s.Camera.preparePos, s.Camera.endRot);

        s.Tower.HideUIObject();
        Assert.False(s.Tower.uiObject.ActiveSelf);
        // Hiding the menu leaves the play object alone.
        Assert.True(s.Tower.playObject.ActiveSelf);
        s.Tower.envirs = [];
        // With no environments there is nothing to choose from; the call only has to return
        // without throwing.
        s.Tower.ShowUIObject();
    }

    [Fact]
    public void The_tower_outlives_the_scene_and_the_copy_that_comes_with_a_reload_removes_itself()
    {
        using var rt = new Runtime { ThrowComponentErrors = true };
        using var _ = rt.MakeCurrent();
        // The builder runs at every load, so the second load makes another tower and chest beside
        // the surviving ones.
        rt.Scenes.Register("Tower", r =>
        {
            var t = r.CreateObject("Tower").AddComponent<TowerManager>();
            t.goldBox = r.CreateObject("Chest", t.Transform).Transform;
        });
        rt.LoadSceneNow("Tower");
        var first = TowerManager.Instance;
        var chest = first.goldBox;
        // Marks the first tower: the copy has not been turned to wave 2, so cWave tells the two
        // apart.
        first.ChangeWave(2, null);
        rt.RunSeconds(0.5f);

        rt.LoadSceneNow("Tower");
        // The copy gets a frame to remove itself before the towers are counted.
        rt.Step(Runtime.FrameTime);
        Assert.Equal(1, rt.Count<TowerManager>());
        Assert.Same(first, TowerManager.Instance);
        Assert.Equal(2, first.cWave);
        // The survivor must keep its own chest and not take over the one of the copy, which goes
        // away with it.
        Assert.Same(chest, first.goldBox);
        Assert.True(chest.IsAlive());
    }

    [Fact]
    public void A_win_plays_every_firework()
    {
        using var s = new Stage();
        s.Tower.effects = [.. Enumerable.Range(0, 2).Select(i => s.Rt.CreateObject("Fw" + i).AddComponent<ParticleSystem>())];
        // Stopped first, so that IsPlaying can only come from ShowFirework.
        foreach (var fx in s.Tower.effects) fx.Stop();
        s.Tower.ShowFirework();
        Assert.All(s.Tower.effects, fx => Assert.True(fx.IsPlaying));
    }

    [Fact]
    public void On_the_real_scene_the_camera_goes_from_the_menu_view_to_the_play_view_to_the_end_view_as_the_tower_turns_per_wave()
    {
        using var f = new TowerFixture([TowerFixture.LevelOf(1f, TowerFixture.Wave(1), TowerFixture.Wave(1))]);
        var camera = CameraManager.Instance.mTrans;
        var tower = TowerManager.Instance;

        // The line-up is shown and the camera comes to the menu view.
        f.Step(1.1f);
        AtView(camera, CameraViews.MenuPosition, CameraViews.MenuEuler);
        Assert.Equal(0, tower.cWave);

        // The player starts: the play view, and the first wave's face.
        f.Play();
        f.Step(0.55f);
        AtView(camera, CameraViews.PlayPosition, CameraViews.PlayEuler);
        // The event counts waves from 1, while FaceOf and cWave count from 0: ChangeWave(1)
        // belongs to FaceOf(0).
        Assert.Equal(1, f.Count("ChangeWave(1)"));
        Assert.True(Angle(tower.mTrans.Rotation, TowerManager.FaceOf(0)) < 0.05f);

        // KillAllInPlay touches only enemies that run or climb, so killing before one is in play
        // would do nothing and the wave would go on.
        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        f.RunUntil(() => f.Count("ChangeWave(2)") == 1);
        Assert.Equal(1, tower.cWave);
        // Looked at in the frame of the event, so the turn must be over by the time ChangeWave(2)
        // is raised.
        Assert.True(Angle(tower.mTrans.Rotation, TowerManager.FaceOf(1)) < 0.05f);

        // The last kill: 2 s later the end view, where the gold is collected and the tower turns back.
        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        f.RunUntil(() => f.Count("CollectGold") == 1, 5f);
        // The gold is collected on arrival, so the camera must already stand at the end view in
        // this frame.
        AtView(camera, CameraViews.EndPosition, CameraViews.EndEuler);
        // The tower shows face 1 and needs two steps of 0.3 s to get back, 0.6 s in all.
        f.Step(0.65f);
        Assert.Equal(0, tower.cWave);
        Assert.True(Angle(tower.mTrans.Rotation, TowerManager.FaceOf(0)) < 0.05f);
        Assert.Equal("Open", tower.chestAnim!.CurrentState);
    }
}
