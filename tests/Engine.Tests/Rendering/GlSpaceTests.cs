/*
 * Checks the step from the game's space, where z points ahead, to OpenGL's, where the eye looks
 * down -z. GlSpace.ToGl mirrors a point, and View and Perspective then carry it to eye and clip
 * space. The tests compare these with hand-worked points and with the camera's own
 * WorldToScreenPoint, so drawing and picking agree on where things are. The last test covers
 * scales that mirror a mesh.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class GlSpaceTests
{
    [Theory]
    // a point relative to the camera in the game's frame (x right, y up, z ahead) → where the GL eye sees it
    [InlineData(0f, 0f, 5f, 0f, 0f, -5f)]
    [InlineData(2f, 0f, 5f, 2f, 0f, -5f)]
    [InlineData(0f, 3f, 5f, 0f, 3f, -5f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f)]
    public void The_gl_eye_looks_down_minus_z_with_right_and_up_unchanged(float x, float y, float z, float ex, float ey, float ez)
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var t = cam.Transform;
        // Built from the camera's own axes, so the expected eye position doesn't depend on where
        // the camera stands or how it is tilted.
        var world = t.Position + t.Right * x + t.Up * y + t.Forward * z;

        var eye = Vector3.Transform(GlSpace.ToGl(world), GlSpace.View(t.Position, t.Rotation));

        Assert.Equal(ex, eye.X, 3);
        Assert.Equal(ey, eye.Y, 3);
        Assert.Equal(ez, eye.Z, 3);
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void Perspective_maps_near_and_far_to_the_ends_of_gl_depth(float distance, float ndcZ)
    {
        var p = GlSpace.Perspective(60f, 0.5625f, 0.3f, 1000f);
        // What lies ahead has a negative z in eye space, hence -distance. Depth is only comparable
        // after dividing by W: 0.3 must give -1 and 1000 must give 1.
        var clip = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), p);
        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }

    [Fact]
    public void Screen_positions_agree_with_the_cameras_own_projection()
    {
        using var rt = SceneFixture.NewRuntime();
        var cam = SceneFixture.GameCamera(rt);
        var view = new CameraView(cam, SceneFixture.Screen);
        var world = new Vector3(2.5f, 9f, -4f);

        // System.Numerics multiplies row vectors, so the view comes first and the projection
        // second.
        var eye = Vector4.Transform(new Vector4(GlSpace.ToGl(world), 1f), view.GlView * view.GlProjection);
        var ndc = new Vector2(eye.X / eye.W, eye.Y / eye.W);
        // Moves -1..1 to 0..Screen: the middle, (0, 0), becomes pixel (270, 480).
        var pixel = (ndc + Vector2.One) * 0.5f * SceneFixture.Screen;

        var expected = cam.WorldToScreenPoint(world, SceneFixture.Screen);
        Assert.Equal(expected.X, pixel.X, 2);
        Assert.Equal(expected.Y, pixel.Y, 2);
    }

    /// <summary>
    /// An odd number of negative factors mirrors the mesh; two cancel out, as a half turn would.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    [InlineData(2f, 3f, -0.5f, true)]
    public void Negative_scales_are_detected_as_turning_faces_inside_out(float sx, float sy, float sz, bool flips)
    {
        // Rotation and translation are mixed in to show that they don't affect the answer.
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Assert.Equal(flips, GlSpace.FlipsWinding(world));
    }
}
