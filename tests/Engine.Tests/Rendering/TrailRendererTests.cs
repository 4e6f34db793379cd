/*
 * Checks how a TrailRenderer gathers, ages and drops its points, and how its width and alpha run
 * along it. Most tests call Sample directly with a position and a time, so ageing depends on no
 * real clock; one lets Runtime.Step drive the sampling. Trail sets the lifetime of 0.3 and the
 * minimum distance of 0.1 on which the expected times rest.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static TrailRenderer Trail(Runtime rt)
    {
        var t = rt.CreateObject("blade").AddComponent<TrailRenderer>();
        t.Time = 0.3f;
        t.MinVertexDistance = 0.1f;
        return t;
    }

    [Fact]
    public void Points_come_when_the_object_moves_far_enough_and_go_when_they_are_old()
    {
        using var rt = SceneFixture.NewRuntime();
        var trail = Trail(rt);
        trail.Sample(new Vector3(0f, 0f, 0f), 0f);
        trail.Sample(new Vector3(0.05f, 0f, 0f), 0.01f); // too close: the head moves instead
        trail.Sample(new Vector3(0.5f, 0f, 0f), 0.1f);
        // Only 0.05 from the point at 0.5, so that point moves to 0.55 but keeps its time of 0.1.
        trail.Sample(new Vector3(0.55f, 0f, 0f), 0.12f);
        Assert.Equal(new[] { 0f, 0.1f }, trail.Points.Select(p => p.Time));
        Assert.Equal(new Vector3(0.55f, 0f, 0f), trail.Points[^1].Position);

        // At 0.35 the point from 0 is older than 0.3 and goes; the one from 0.1 is 0.25 old and
        // stays.
        trail.Sample(new Vector3(1f, 0f, 0f), 0.35f);
        Assert.Equal(new[] { 0.1f, 0.35f }, trail.Points.Select(p => p.Time));
    }

    [Fact]
    public void Without_emitting_the_trail_fades_away_and_clear_removes_it_at_once()
    {
        using var rt = SceneFixture.NewRuntime();
        var trail = Trail(rt);
        for (int i = 0; i < 5; i++) trail.Sample(new Vector3(i, 0f, 0f), i * 0.05f);
        trail.Emitting = false;
        // With emitting off, position 9 adds no point, yet ageing goes on: 0.36 - 0.3 = 0.06, so
        // the points at 0 and 0.05 go.
        trail.Sample(new Vector3(9f, 0f, 0f), 0.36f);
        Assert.Equal(new[] { 0.1f, 0.15f, 0.2f }, trail.Points.Select(p => p.Time));
        trail.Clear();
        Assert.Empty(trail.Points);
    }

    [Fact]
    public void The_late_step_follows_the_object()
    {
        using var rt = SceneFixture.NewRuntime();
        var trail = Trail(rt);
        for (int i = 0; i < 6; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            rt.Step(Runtime.FrameTime);
        }
        // Holds only while the six steps fit within the 0.3 lifetime.
        Assert.Equal(6, trail.Points.Count);
        Assert.Equal(new Vector3(5f, 0f, 0f), trail.Points[^1].Position);
    }

    [Theory]
    [InlineData(0f, 0.8f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0.2f, 0f)]
    public void Width_and_colour_run_from_the_head_to_the_tail(float t, float width, float alpha)
    {
        using var rt = SceneFixture.NewRuntime();
        var trail = Trail(rt);
        trail.StartWidth = 0.8f;
        trail.EndWidth = 0.2f;
        Assert.Equal(width, trail.WidthAt(t), 4);
        Assert.Equal(alpha, trail.ColorAt(t).A, 4);
    }
}
