/*
 * Checks how ParticleSystem emits, moves and retires particles, and how it behaves when its object
 * is destroyed or reused. Make builds a system at a given place and applies a test's settings.
 * Some tests then drive it by hand with Emit and Simulate, which gives exact times; others let the
 * runtime run frames, which also brings in playing on awake, the stop action and activation.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings are applied while the batch is still open, so they are in place by the time
    /// EndBatch closes it.
    /// </summary>
    private static ParticleSystem Make(Runtime rt, Action<ParticleSystem> setup, Vector3? at = null, Quaternion? rotation = null)
    {
        rt.BeginBatch();
        var o = rt.CreateObject("fx", at ?? Vector3.Zero, rotation ?? Quaternion.Identity);
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        rt.EndBatch();
        return ps;
    }

    /// <summary>
    /// With a 10 s lifetime nothing dies, so the count is everything emitted. A rate of 20 gives 10
    /// in 0.5 s but stops at 20 in 3 s, because the 1 s cycle doesn't loop. The looping burst of 4
    /// fires at 0, 1 and 2 s within 2.5 s: 12.
    /// </summary>
    [Theory]
    // bursts (time:count), rate per second, looping, duration, seconds run, particles alive at the end (lifetime 10 s)
    [InlineData("0:30", 0f, false, 1f, 0.5f, 30)]
    [InlineData("0:10,0.5:5", 0f, false, 1f, 0.6f, 15)]
    [InlineData("0.5:5", 0f, false, 1f, 0.3f, 0)]
    [InlineData("", 20f, false, 1f, 0.5f, 10)]
    [InlineData("", 20f, false, 1f, 3f, 20)]
    [InlineData("0:4", 0f, true, 1f, 2.5f, 12)]
    public void Emission_follows_bursts_rate_and_cycles(string bursts, float rate, bool looping, float duration, float seconds, int expected)
    {
        using var rt = SceneFixture.NewRuntime();
        var ps = Make(rt, p =>
        {
            p.StartLifetime = 10f;
            p.RateOverTime = rate;
            p.Looping = looping;
            p.Duration = duration;
            // Removing empty entries lets an empty string mean no bursts; otherwise the parse
            // would fail on it.
            foreach (var b in bursts.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = b.Split(':');
                p.AddBurst(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        // Rounded because a bare cast would drop a step if the division came out just under a
        // whole number.
        int steps = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < steps; i++) ps.Simulate(0.05f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fly_from_the_object_along_its_turned_axis_fall_and_die()
    {
        using var rt = SceneFixture.NewRuntime();
        var ps = Make(rt, p =>
        {
            p.PlayOnAwake = false;
            p.Direction = Vector3.UnitY;
            p.SpreadAngle = 0f;
            p.StartSpeed = 5f;
            p.StartLifetime = 1f;
            p.GravityModifier = 1f;
        }, at: new Vector3(1f, 2f, 3f), rotation: Euler.ToQuaternion(0f, 0f, -90f));
        ps.Emit(3);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(new Vector3(1f, 2f, 3f), p.Position));
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(5f, p.Velocity.X, 4)); // up turned a quarter about z points along +x

        ps.Simulate(0.5f);
        // The launch was along +x, so all of the downward speed comes from gravity: 9.81 × 0.5 =
        // 4.905.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 3));
        // Brings the age to 1.1 s, past the lifetime of 1 s.
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_cone_keeps_directions_within_the_spread()
    {
        using var rt = SceneFixture.NewRuntime();
        var ps = Make(rt, p =>
        {
            p.PlayOnAwake = false;
            p.SpreadAngle = 30f;
            p.StartSpeed = 1f;
            p.MaxParticles = 500;
        });
        // Asks for twice MaxParticles; the surplus is dropped.
        ps.Emit(1000);
        Assert.Equal(500, ps.ParticleCount);
        float cos30 = MathF.Cos(30f * MathF.PI / 180f);
        // Within 30° of up means a dot product of at least cos 30°, about 0.866. The 1e-4 allows
        // for float rounding.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= cos30 - 1e-4f));
    }

    [Fact]
    public void A_finished_effect_removes_itself_and_a_pooled_one_replays_when_taken_again()
    {
        using var rt = SceneFixture.NewRuntime();
        // The burst is dead after 0.2 s and the cycle over after 0.3 s, and then the stop action
        // destroys the object.
        var once = Make(rt, p =>
        {
            p.AddBurst(0f, 5);
            p.StartLifetime = 0.2f;
            p.Duration = 0.3f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        var pooled = Make(rt, p =>
        {
            p.AddBurst(0f, 5);
            p.StartLifetime = 5f;
        });
        rt.RunFrames(30);
        Assert.True(once.GameObject.IsDestroyed);

        // Deactivating clears the particles at once, although they live for 5 s. Activating again
        // replays the burst, so the count is 5 again and not 10.
        pooled.GameObject.SetActive(false);
        Assert.Equal(0, pooled.ParticleCount);
        pooled.GameObject.SetActive(true);
        rt.RunFrames(2);
        Assert.Equal(5, pooled.ParticleCount);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_make_the_same_particles()
    {
        // Each call makes its own runtime with the same default options. The spread and the speed
        // range leave plenty to chance, so equal positions mean equal random draws, in the same
        // order.
        Vector3[] Run()
        {
            using var rt = SceneFixture.NewRuntime();
            var ps = Make(rt, p =>
            {
                p.AddBurst(0f, 20);
                p.SpreadAngle = 90f;
                p.StartSpeed = new FloatRange(2f, 6f);
            });
            rt.RunFrames(10);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
