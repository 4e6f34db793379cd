/*
 * Creates a second Runtime while another is current, and checks that its physics starts warmed up,
 * without bodies, and that the outer runtime stays current.
 */
namespace TowerBlade.Engine.Tests.Physics;

public sealed class PhysicsWarmupTests
{
    [Fact]
    public void A_new_world_is_warmed_up_empty_and_leaves_the_current_runtime_as_it_was()
    {
        using var outer = new Runtime();
        using (outer.MakeCurrent())
        {
            using var runtime = new Runtime();
            var physics = runtime.Physics;

            Assert.True(PhysicsWarmup.Done);
            Assert.Equal(0, physics.BodyCount);
            Assert.Same(outer, Runtime.Current);
        }
    }
}
