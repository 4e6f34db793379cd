/*
 * Follows enemies from the spawn point to the tower top, through hits, death, level end and reuse
 * from the pool. Stage builds a small world with tagged ground, tower face and top, logs the hub's
 * events in order and counts the effects taken. Take brings an enemy out of the pool and
 * initialises it, after which a test either lets physics run or calls Touch and TakeDamage
 * directly. Since a pooled enemy is the same object again, several tests check that nothing from
 * its last life is left over. The final test uses the real scene to check where three arrivals
 * stand.
 */
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Level;
using TowerBlade.Game.Tower;
using TowerBlade.Sdk.Haptics;

namespace TowerBlade.Game.Tests.Level;

public class EnemyTests
{
    /// <summary>Where the enemies drop from: a metre over the ground, 6.5 in front of the tower's foot.</summary>
    private static readonly Vector3 Spawn = new(1f, 1f, -6.5f);

    private static readonly Quaternion Standing = Euler.ToQuaternion(-90f, 0f, 0f);

    /// <summary>A stage with the tagged colliders, the hub, the tower (with its chest) and the enemy templates.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly Runtime Rt;
        /// <summary>
        /// Keeps the runtime current for the whole life of the stage, so tests can use the
        /// singletons freely.
        /// </summary>
        private readonly IDisposable _current;
        public readonly List<string> Events = new();
        /// <summary>What the enemies asked of the effect spawner: the copies out per effect ("gold 20").</summary>
        public IEnumerable<string> Effects =>
            new[] { "flash", "gold", "bomb" }
                .Select(n => (n, Rt.Pool.TakenCount("fx." + n)))
                .Where(x => x.Item2 > 0)
                .Select(x => $"{x.n} {x.Item2}");
        public readonly TowerManager Tower;
        public readonly HapticsService Haptics = new() { JoltCamera = false };

        public Stage(bool topIsTrigger = true)
        {
            Rt = new Runtime { ThrowComponentErrors = true };
            _current = Rt.MakeCurrent();
            EnemyTemplates.Register(Rt);
            // The hub is placed before anything looks it up, so the handlers below and the enemies
            // share this one.
            Rt.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();

            var ground = Rt.CreateObject("Ground");
            ground.Tag = Enemy.GroundTag;
            // The box is 1 thick and centred at -0.5, which puts its upper surface at height 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

            var tower = TowerModels.Tower(Rt);
            tower.Transform.Position = TowerLayout.Position;
            var face = Rt.CreateObject("TowerCollider", tower.Transform);
            face.Tag = Enemy.TowerTag;
            var fc = face.AddComponent<BoxCollider>();
            fc.Size = new Vector3(2f * TowerLayout.HalfWidth, TowerLayout.TopY, 2f * TowerLayout.HalfWidth);
            // The box is centred on its middle, so half its height lifts it to run from the
            // tower's foot up to TopY.
            fc.Center = new Vector3(0f, TowerLayout.TopY / 2f, 0f);
            var top = tower.Transform.Find("Top")!.GameObject;
            var tc = top.AddComponent<BoxCollider>();
            tc.Size = TowerLayout.TopSize;
            // Lets a test reach the top through a trigger or through a solid contact; the enemy
            // has to arrive either way.
            tc.IsTrigger = topIsTrigger;
            Tower = tower.AddComponent<TowerManager>();
            Tower.goldBox = tower.Transform.Find("Chest");

            // The handlers add lines in the order the events are raised, so tests compare whole
            // sequences and also catch an extra or misplaced event.
            var hub = GameTowerEvent.Instance;
            hub.EnemyOnTop += e => Events.Add("EnemyOnTop " + ((Enemy)e!).Name);
            hub.EnemyKilled += e => Events.Add("EnemyKilled " + ((Enemy)e!).Name);
            hub.BossAppear += () => Events.Add("BossAppear");
            hub.BossOnTop += () => Events.Add("BossOnTop");
            hub.BossDie += () => Events.Add("BossDie");
            hub.BossChangeHP += p => Events.Add("BossChangeHP " + ((float)p!).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));

            Rt.SetService(Haptics);
            // Bare objects are enough, because the tests only count how many copies are taken. The
            // juice of every enemy kind is registered too, so that a kill finds its template.
            foreach (var n in new[] { "fx.flash", "fx.gold", "fx.bomb" }.Concat(EnemyModels.All.Select(EffectModels.JuiceOf)))
                Rt.Templates.Register(n, r => r.CreateObject(n));
            var fx = Rt.CreateObject("EffectManager").AddComponent<EffectManager>();
            fx.flashEffect = "fx.flash";
            fx.gold = "fx.gold";
            fx.bombDrop = "fx.bomb";
        }

        /// <summary>
        /// Init has to follow Take each time: the pool may hand back a used enemy, and Init gives
        /// it the bomb, hit points and climbing speed of this spawn.
        /// </summary>
        public Enemy Take(EnemyKind kind, Vector3 at, bool bomb = false, float hp = 1f, float climb = 3f)
        {
            var o = Rt.Pool.Take(EnemyTemplates.NameOf(kind), at, Standing);
            var e = o.GetComponent<Enemy>()!;
            e.Init(at, bomb, hp, climb);
            return e;
        }

        /// <summary>Steps frames of 1/60 s until the condition holds (or the time runs out); returns the game time then.</summary>
        public float RunUntil(Func<bool> done, float limit = 20f)
        {
            // The limit is in game time, so a condition that never comes true ends the loop and
            // fails the test instead of hanging it.
            float end = Rt.Time.Time + limit;
            while (!done() && Rt.Time.Time < end) Rt.Step(Runtime.FrameTime);
            // Checked again because the loop also ends when time runs out. The time returned is
            // exact to one frame.
            Assert.True(done(), "the condition was not met in time");
            return Rt.Time.Time;
        }

        public void Dispose()
        {
            // The runtime stops being current before it is disposed.
            _current.Dispose();
            Rt.Dispose();
        }

        public void RunFor(float seconds) => Rt.RunSeconds(seconds);
    }

    /// <summary>
    /// The same upright pitch as Standing, with half a turn about the vertical.
    /// </summary>
    private static readonly Quaternion FacingTheCamera = Euler.ToQuaternion(-90f, 180f, 0f);

    /// <summary>
    /// The angle between two rotations in degrees. A quaternion and its negative are the same
    /// rotation, hence Abs; rounding can push the dot product just over 1, where Acos gives NaN,
    /// hence Clamp. For a quarter turn the dot is 0.707, Acos gives 45 degrees and doubling gives
    /// 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(2f, true)]
    [InlineData(3f, false)]
    [InlineData(5f, true)]
    public void An_enemy_falls_runs_warms_up_climbs_at_the_levels_speed_and_walks_onto_the_top(float climb, bool topIsTrigger)
    {
        using var s = new Stage(topIsTrigger);
        var e = s.Take(EnemyModels.Grunt, Spawn, climb: climb);
        Assert.Equal(10f, e.runSpeed);

        // Falls straight down from the spawn point and starts running where it lands.
        float landed = s.RunUntil(() => e.state == ENEMY_STATE.RUN);
        // A free fall of 1 m at 9.81 m/s² takes about 0.45 s.
        Assert.InRange(landed, 0.4f, 0.7f);
        var ground = e.mTrans.Position;
        Assert.Equal(Spawn.X, ground.X, 0.01f);
        Assert.Equal(Spawn.Z, ground.Z, 0.01f);
        Assert.InRange(ground.Y, -0.05f, 0.05f);
        Assert.Equal(EnemyModels.Run, e.mAnim!.CurrentState);

        // Runs forward along its lane at its running speed until it meets the face.
        float climbing = s.RunUntil(() => e.state == ENEMY_STATE.CLIMB);
        var foot = e.mTrans.Position;
        Assert.Equal(Spawn.X, foot.X, 0.01f);
        Assert.InRange(foot.Z, TowerLayout.FaceZ - 0.5f, TowerLayout.FaceZ);
        // The distance run divided by the speed of 10 must match the time between landing and
        // meeting the face, so the enemy neither pauses nor speeds up on the way.
        Assert.Equal((foot.Z - ground.Z) / 10f, climbing - landed, 0.05f);
        Assert.Equal(EnemyModels.Climb, e.mAnim.CurrentState);

        // The first 0.3 s of the climb go at the running speed, then at the level's climbing speed.
        s.RunFor(0.25f);
        // A quarter of a second at the running speed of 10 is 2.5 m.
        Assert.Equal(2.5f, e.mTrans.Position.Y - foot.Y, 0.25f);
        // This goes past the 0.3 s mark, so the full second measured next lies wholly in the
        // slower part of the climb.
        s.RunFor(0.25f);
        float y0 = e.mTrans.Position.Y;
        s.RunFor(1f);
        Assert.Equal(climb, e.mTrans.Position.Y - y0, 0.1f);
        Assert.Equal(foot.Z, e.mTrans.Position.Z, 0.05f);
        Assert.Empty(s.Events);

        // At the top: the hub hears of it once; the enemy walks to its place, turns to the camera and jumps.
        float arrived = s.RunUntil(() => e.state == ENEMY_STATE.ONTOP);
        // The first 0.3 s cover 3 m and the rest goes at the climbing speed. A climb of 9 m at
        // speed 3 would take 0.3 + 6 / 3 = 2.3 s.
        float predicted = climbing + 0.3f + (e.mTrans.Position.Y - foot.Y - 3f) / climb;
        Assert.Equal(predicted, arrived, 0.1f);
        Assert.Equal(new[] { "EnemyOnTop Grunt" }, s.Events);
        Assert.Equal(new[] { HapticPattern.MediumImpact }, s.Haptics.Played);
        // From here on physics no longer moves the enemy; the walk to its place does.
        Assert.True(e.mRigi.IsKinematic);
        // Time for the walk and the turn. The enemy came up at X 1 and its place is at X 0, so it
        // also has to move sideways.
        s.RunFor(1.05f);
        Assert.True(Vector3.Distance(new Vector3(0f, TowerLayout.TopY, -1.5f), e.mTrans.Position) < 0.01f, e.mTrans.Position.ToString());
        Assert.True(Angle(FacingTheCamera, e.mTrans.Rotation) < 1f);
        Assert.Equal(EnemyModels.Jump, e.mAnim.CurrentState);
        // Waiting on shows that standing on top raises no second arrival.
        s.RunFor(2f);
        Assert.Equal(ENEMY_STATE.ONTOP, e.state);
        Assert.Single(s.Events);
    }

    [Fact]
    public void A_boss_announces_itself_on_landing_and_on_top_raises_the_boss_event_instead()
    {
        using var s = new Stage();
        var boss = s.Take(EnemyModels.Ogre, new Vector3(0f, 1f, -6.5f), climb: 5f);
        Assert.True(boss.isBoss);
        s.RunUntil(() => boss.state == ENEMY_STATE.RUN);
        // The landing raises the event and the spawn does not, so the list holds one entry only
        // once the boss runs.
        Assert.Equal(new[] { "BossAppear" }, s.Events);
        s.RunUntil(() => boss.state == ENEMY_STATE.ONTOP);
        // There is no EnemyOnTop line: for a boss, BossOnTop takes its place.
        Assert.Equal(new[] { "BossAppear", "BossOnTop" }, s.Events);
    }

    [Theory]
    [InlineData(ENEMY_STATE.FREE, "Tower", ENEMY_STATE.FREE)]
    [InlineData(ENEMY_STATE.FREE, "Ground", ENEMY_STATE.RUN)]
    [InlineData(ENEMY_STATE.RUN, "Ground", ENEMY_STATE.RUN)]
    [InlineData(ENEMY_STATE.RUN, "Tower", ENEMY_STATE.CLIMB)]
    [InlineData(ENEMY_STATE.CLIMB, "Ground", ENEMY_STATE.CLIMB)]
    [InlineData(ENEMY_STATE.CLIMB, "Tower", ENEMY_STATE.CLIMB)]
    [InlineData(ENEMY_STATE.FREE, "Top", ENEMY_STATE.ONTOP)]
    [InlineData(ENEMY_STATE.CLIMB, "Top", ENEMY_STATE.ONTOP)]
    [InlineData(ENEMY_STATE.RUN, "Collector", ENEMY_STATE.DIE)]
    [InlineData(ENEMY_STATE.ONTOP, "Tower", ENEMY_STATE.ONTOP)]
    [InlineData(ENEMY_STATE.RUN, "Enemy", ENEMY_STATE.RUN)]
    public void A_touch_changes_the_state_only_when_it_fits(ENEMY_STATE from, string tag, ENEMY_STATE to)
    {
        using var s = new Stage();
        var e = s.Take(EnemyModels.Scout, Spawn);
        // The state is set by hand and Touch is called without physics, so each pair of state and
        // tag is tried alone. A falling enemy that brushes the tower stays FREE, for example, and
        // only a running one starts to climb.
        e.state = from;
        e.Touch(tag);
        Assert.Equal(to, e.state);
        // Only the Collector row ends in DIE, and that is the one case where the object is
        // switched off.
        Assert.Equal(to != ENEMY_STATE.DIE, e.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_arrives_on_top_once_per_spawn_however_often_it_touches_the_top()
    {
        using var s = new Stage();
        var e = s.Take(EnemyModels.Scout, Spawn);
        e.Touch("Top");
        e.Touch("Top");
        // The level end sets an enemy on top back to FREE, and a FREE enemy that touches the top
        // normally arrives. The third touch therefore shows that the arrival is remembered apart
        // from the state.
        GameTowerEvent.Instance.OnGameEnd(false);
        e.Touch("Top");
        Assert.Equal(new[] { "EnemyOnTop Scout" }, s.Events);

        GameTowerEvent.Instance.OnCollectEnemy();
        var again = s.Take(EnemyModels.Scout, Spawn);
        // The pool hands back the same object, so the second arrival below proves that the spawn
        // cleared that memory.
        Assert.Same(e, again);
        again.Touch("Top");
        Assert.Equal(new[] { "EnemyOnTop Scout", "EnemyOnTop Scout" }, s.Events);
    }

    [Fact]
    public void A_destroyed_enemy_leaves_the_hub()
    {
        using var s = new Stage();
        var e = s.Take(EnemyModels.Grunt, Spawn);
        s.Rt.Destroy(e.GameObject);
        s.Rt.Step(Runtime.FrameTime);
        var hub = GameTowerEvent.Instance;
        // The event may be null when nobody is subscribed, which counts as 0.
        Assert.Equal(0, hub.GameEnd?.Count ?? 0);
        Assert.Equal(0, hub.CollectEnemy?.Count ?? 0);
        hub.OnGameEnd(true);
        hub.OnCollectEnemy();
    }

    /// <summary>
    /// The lower limit has to catch NaN too, although every ordinary comparison with NaN is false.
    /// Fractions such as 2.5 are kept. The upper limit is written 2147483648 because the largest
    /// int, 2147483647, has no exact float and rounds up to it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(1e12f, 2147483648f)]
    public void Hit_points_at_spawn_are_kept_between_one_and_the_largest_integer(float given, float kept)
    {
        using var s = new Stage();
        var e = s.Take(EnemyModels.Knight, Spawn, hp: given);
        Assert.Equal(kept, e.HP);
        Assert.Equal(kept, e.maxHP);
    }

    [Fact]
    public void Hits_take_one_point_each_and_the_last_kills_the_enemy_back_into_the_pool()
    {
        using var s = new Stage();
        var e = s.Take(EnemyModels.Viking, Spawn, hp: 3f);
        s.RunUntil(() => e.state == ENEMY_STATE.RUN);
        // TakeDamage returns true only for the hit that kills, so with 3 points the first two
        // return false.
        Assert.False(e.TakeDamage(1f));
        Assert.False(e.TakeDamage(1f));
        Assert.Equal(1f, e.HP);
        Assert.Empty(s.Events);
        Assert.True(e.TakeDamage(1f));
        Assert.Equal(ENEMY_STATE.DIE, e.state);
        Assert.Equal(new[] { "EnemyKilled Viking" }, s.Events);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.False(s.Rt.Pool.IsTaken(e.GameObject));
        // The body is free in the pool right after the kill, so any later hit in the same swipe
        // reaches an enemy that is already pooled.
        Assert.Equal(1, s.Rt.Pool.FreeCount(EnemyTemplates.NameOf(EnemyModels.Viking)));

        Assert.Equal(new[] { HapticPattern.LightImpact, HapticPattern.LightImpact, HapticPattern.LightImpact }, s.Haptics.Played);

        // A hit landing after the kill (the same swipe, say) neither kills nor counts it again.
        Assert.False(e.TakeDamage(1f));
        Assert.Single(s.Events);
        Assert.Equal(3, s.Haptics.Played.Count);
        Assert.DoesNotContain(s.Rt.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_boss_reports_its_health_after_every_hit_and_dies_in_a_flash_of_twenty_coins()
    {
        using var s = new Stage();
        var boss = s.Take(EnemyModels.Golem, Spawn, hp: 3f);
        var results = new[] { boss.TakeDamage(1f), boss.TakeDamage(1f), boss.TakeDamage(1f) };
        Assert.Equal(new[] { false, false, true }, results);
        // With 3 points each hit takes a third: 2/3, 1/3, then 0. The last health report comes
        // before BossDie, so a health bar can reach zero first, and the general kill event closes
        // the sequence.
        Assert.Equal(new[] { "BossChangeHP 0.667", "BossChangeHP 0.333", "BossChangeHP 0", "BossDie", "EnemyKilled Golem" }, s.Events);
        Assert.Equal(new[] { "flash 1", "gold 20" }, s.Effects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_shows_its_bomb_only_when_it_carries_one_and_drops_it_when_killed(bool carries)
    {
        using var s = new Stage();
        // With vibration off, the killing hit below must leave no haptic at all, where it would
        // otherwise play a light impact.
        SettingData.Instance.VIBRATE = false;
        var e = s.Take(EnemyModels.Wizard, Spawn, bomb: carries);
        Assert.Equal(carries, e.bomb!.ActiveSelf);
        Assert.True(e.TakeDamage(1f));
        Assert.Empty(s.Haptics.Played);
        Assert.Equal(carries ? new[] { "bomb 1" } : [], s.Effects);
        // The carried bomb is hidden on death, whether or not it was shown, so the pooled body
        // does not keep it visible.
        Assert.False(e.bomb.ActiveSelf);
    }

    [Fact]
    public void When_the_level_ends_those_on_top_stay_frozen_in_view_the_rest_go_back_and_collecting_returns_the_rest()
    {
        using var s = new Stage();
        var top = s.Take(EnemyModels.Grunt, new Vector3(-2f, 1f, -6.5f), climb: 8f);
        // The runner starts 13.5 m further back than the climber. At the running speed of 10 that
        // is about 1.35 s more, so it is still on its way when the first has taken its place.
        var runner = s.Take(EnemyModels.Scout, new Vector3(2f, 1f, -20f));
        var killed = s.Take(EnemyModels.Knight, new Vector3(0f, 1f, -9f));
        // This one is back in the pool before the level ends, so neither the end nor the
        // collection may return it a second time.
        Assert.True(killed.TakeDamage(1f));
        s.RunUntil(() => top.state == ENEMY_STATE.ONTOP);
        s.RunFor(1.1f);
        var onTopAt = top.mTrans.Position;
        Assert.Contains(runner.state, new[] { ENEMY_STATE.RUN, ENEMY_STATE.CLIMB });

        GameTowerEvent.Instance.OnGameEnd(false);
        Assert.True(top.GameObject.ActiveSelf);
        // The state is FREE again, yet the body stays kinematic, and that is what keeps it from
        // falling off the top.
        Assert.Equal(ENEMY_STATE.FREE, top.state);
        Assert.True(top.mRigi.IsKinematic);
        Assert.False(runner.GameObject.ActiveSelf);
        Assert.Equal(1, s.Rt.Pool.TakenCount(EnemyTemplates.NameOf(EnemyModels.Grunt)));
        s.RunFor(1f);
        // Compared without tolerance: after the level end, those on top must not move at all.
        Assert.Equal(onTopAt, top.mTrans.Position);

        GameTowerEvent.Instance.OnCollectEnemy();
        Assert.False(top.GameObject.ActiveSelf);
        foreach (var kind in new[] { EnemyModels.Grunt, EnemyModels.Scout, EnemyModels.Knight })
            Assert.Equal(0, s.Rt.Pool.TakenCount(EnemyTemplates.NameOf(kind)));
        Assert.DoesNotContain(s.Rt.Log.Lines, l => l.Level >= LogLevel.Warning);
        // Enemies stop listening once they are back, so the hub keeps no handlers for pooled
        // objects.
        Assert.Equal(0, GameTowerEvent.Instance.GameEnd?.Count ?? 0);
    }

    [Fact]
    public void An_enemy_taken_again_after_being_collected_on_its_way_onto_the_top_starts_afresh()
    {
        using var s = new Stage();
        var e = s.Take(EnemyModels.Grunt, Spawn, climb: 8f);
        s.RunUntil(() => e.state == ENEMY_STATE.ONTOP);
        s.RunFor(0.2f); // half-way through its walk to its place on top
        GameTowerEvent.Instance.OnCollectEnemy();
        Assert.False(e.GameObject.ActiveSelf);

        var again = s.Take(EnemyModels.Grunt, Spawn);
        Assert.Same(e, again);
        Assert.Equal(ENEMY_STATE.FREE, again.state);
        // Shorter than the fall, so the enemy must still be in the air. A leftover walk from its
        // last life would pull it off its lane towards its place on top, and a body left kinematic
        // would not fall.
        s.RunFor(0.3f);
        var p = again.mTrans.Position;
        Assert.Equal(Spawn.X, p.X, 0.01f);
        Assert.Equal(Spawn.Z, p.Z, 0.01f);
        Assert.InRange(p.Y, 0f, Spawn.Y);
        Assert.False(again.mRigi.IsKinematic);
        s.RunUntil(() => again.state == ENEMY_STATE.RUN);

        // One subscription each, however often it came back.
        var hub = GameTowerEvent.Instance;
        // Subscribing again at each spawn without letting go first would leave two handlers here,
        // and one level end would reach the enemy twice.
        Assert.Single(hub.GameEnd!.Handlers);
        Assert.Single(hub.CollectEnemy!.Handlers);
    }

    [Fact]
    public void On_the_real_scene_the_three_enemies_that_reach_the_top_take_the_left_the_right_and_the_middle_place()
    {
        using var f = new TowerFixture([TowerFixture.LevelOf(8f, TowerFixture.Wave(3, gap: 0.6f))]);
        var arrivals = new List<Enemy>();
        // Subscribed before the start, so that the first arrival is not missed.
        GameTowerEvent.Instance.EnemyOnTop += e => arrivals.Add((Enemy)e!);
        f.Start();
        f.RunUntil(() => arrivals.Count == 3);
        // Gives the last arrival time to finish its walk before the places are read.
        f.Step(1.1f);

        Assert.Equal(3, arrivals.Distinct().Count());
        // The positions are in order of arrival: first left, then right, then middle. Rounding to
        // three decimals hides the small float remainder of the walk.
        Assert.Equal(new[] { -1.5f, 1.5f, 0f }, arrivals.Select(e => MathF.Round(e.mTrans.Position.X, 3)));
        Assert.All(arrivals, e =>
        {
            Assert.True(e.GameObject.ActiveInHierarchy);
            Assert.Equal(TowerLayout.TopY, e.mTrans.Position.Y, 3);
            Assert.Equal(-1.5f, e.mTrans.Position.Z, 3);
            Assert.True(e.mRigi.IsKinematic);
        });
        // The third one on top lost the level: those on top stay in view, frozen.
        Assert.Equal(1, f.Count("GameEnd(False)"));
        var at = arrivals.Select(e => e.mTrans.Position).ToArray();
        // The positions must be exactly equal after this half second, so being frozen means no
        // movement, not even a small drift.
        f.Step(0.5f);
        Assert.Equal(at, arrivals.Select(e => e.mTrans.Position));
    }
}
