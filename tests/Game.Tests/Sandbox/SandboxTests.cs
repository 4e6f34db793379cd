/*
 * Cuts the dummies of the sandbox scene on a seeded runtime and checks the pieces, the counter and
 * the reset. Load builds the runtime and hands back the controller, camera and pointer that the
 * tests act through. One test drags the scripted pointer across the screen; the others in that
 * class call Cut with a world point. Simulated time has to pass after a cut before the pieces can
 * be judged at rest. The demo class loads a different scene and gives no input, so there the cut
 * must come from the scene itself.
 */
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Sandbox;

public class SandboxTests
{
    /// <summary>
    /// The pointer source and the game's registrations are in place before the scene loads. The
    /// caller owns the returned runtime and must dispose it, which is why the tests bind it to a
    /// discard-like using variable.
    /// </summary>
    private static (Runtime rt, SandboxController sandbox, Camera cam, ScriptedPointer pointer) Load()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 3 }) { ThrowComponentErrors = true };
        var pointer = new ScriptedPointer();
        rt.PointerSource = pointer;
        GameSetup.Register(rt);
        rt.LoadSceneNow(SandboxScene.Name);
        rt.RunFrames(2);
        var sandbox = rt.FindFirst<SandboxController>()!;
        var cam = Camera.Main(rt)!;
        return (rt, sandbox, cam, pointer);
    }

    /// <summary>
    /// Projects a world point to the screen and drops its depth, so a drag can be written in world
    /// positions and still go through the pointer.
    /// </summary>
    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData("across the tower face at chest height", 0.6f, true)]
    [InlineData("along the ground through the legs", 0.5f, false)]
    public void A_scripted_drag_across_the_dummy_cuts_it_and_the_pieces_come_to_rest_on_the_ground(string how, float heightOrFraction, bool onFace)
    {
        var (rt, sandbox, cam, pointer) = Load();
        using var _ = rt;
        // The face row gives a fraction of the dummy's height, so 0.6 stays at chest level for a
        // dummy of another size; the ground row gives a world height and is used as it stands.
        float height = onFace ? heightOrFraction * sandbox.DummyKind.Height : heightOrFraction;
        Vector3 from, to;
        if (onFace)
        {
            from = new Vector3(-3.5f, height, SandboxScene.TowerFaceZ);
            to = new Vector3(3.5f, height + 0.2f, SandboxScene.TowerFaceZ);
        }
        else
        {
            // The ground swipe also runs 0.7 deeper in z over its 7 units of x, so it crosses the
            // legs at a slant.
            from = new Vector3(-3.5f, height, -4.6f);
            to = new Vector3(3.5f, height, -3.9f);
        }
        pointer.Drag(Screen(cam, from), Screen(cam, to), 12);
        rt.RunFrames(20);
        Assert.True(sandbox.Cuts == 1, $"the drag {how} did not cut the dummy");
        Assert.False(sandbox.Dummy.ActiveInHierarchy);
        Assert.Equal(2, sandbox.Pieces.Count);

        rt.RunSeconds(6f);
        foreach (var piece in sandbox.Pieces)
        {
            var body = piece.GetComponent<Rigidbody>()!;
            var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            // Mesh positions are local to the piece, so each is moved to world space first; the
            // smallest Y is then the true lowest point however the piece has tumbled.
            float lowest = mesh.Positions.Min(p => piece.Transform.TransformPoint(p).Y);
            Assert.True(body.Velocity.Length() < 0.3f, $"{piece.Name} still moves at {body.Velocity}");
            // Resting on the grass: touching it, not sunk into it and not floating.
            Assert.InRange(lowest, -0.08f, 0.08f);
        }
        // The gold counter shows the cut.
        Assert.Equal("1", rt.FindAll<UiText>().Single(t => t.Name == "GoldText").Text);
    }

    [Fact]
    public void Every_kind_of_dummy_cuts_and_its_pieces_settle_on_the_ground()
    {
        var (rt, sandbox, _, _) = Load();
        using var __ = rt;
        // The loop never picks a kind itself. It relies on ResetDummy stepping through the kinds
        // in list order, and the first assertion of each round proves that order.
        foreach (var kind in SandboxProps.DummyKinds)
        {
            Assert.Equal(kind, sandbox.DummyKind);
            Assert.True(sandbox.Cut(new Vector3(0f, kind.Height * 0.55f, SandboxScene.TowerFaceZ)), $"{kind.Name} did not cut");
            rt.RunSeconds(4f);
            foreach (var piece in sandbox.Pieces)
            {
                var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
                float lowest = mesh.Positions.Min(p => piece.Transform.TransformPoint(p).Y);
                Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"a {kind.Name} piece still moves");
                Assert.InRange(lowest, -0.1f, 0.1f);
            }
            sandbox.ResetDummy();
            rt.RunFrames(2);
        }
    }

    [Fact]
    public void Reset_brings_the_dummy_back_and_clears_the_pieces()
    {
        var (rt, sandbox, cam, pointer) = Load();
        using var _ = rt;
        var firstKind = sandbox.DummyKind;
        Assert.True(sandbox.Cut(new Vector3(0f, firstKind.Height * 0.6f, SandboxScene.TowerFaceZ)));
        // Single makes the test fail when the button is missing or there are two of that name.
        rt.FindAll<UiButton>().Single(b => b.Name == "ResetButton").Click();
        rt.RunFrames(2);
        Assert.True(sandbox.Dummy.ActiveInHierarchy);
        Assert.Empty(sandbox.Pieces);
        // Looks in the scene by tag as well, since an emptied Pieces list alone would not show
        // that the objects are gone.
        Assert.Empty(rt.FindObjectsWithTag("PathBody"));
        // The dummy comes back as the next kind of enemy, and only one dummy stands.
        Assert.NotEqual(firstKind, sandbox.DummyKind);
        Assert.Single(rt.FindObjectsWithTag("Enemy"));
        // The height is read again here because the new kind may be taller or shorter than the
        // first.
        Assert.True(sandbox.Cut(new Vector3(0f, sandbox.DummyKind.Height * 0.6f, SandboxScene.TowerFaceZ)));
    }
}

public class SandboxDemoTests
{
    [Fact]
    public void The_demo_swipes_through_the_dummy_on_its_own()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 5 }) { ThrowComponentErrors = true };
        GameSetup.Register(rt);
        rt.LoadSceneNow(SandboxDemo.SceneName);
        // By frame 80 the demo must have cut once; a second cut would fail the test as well.
        rt.RunFrames(80);
        Assert.Equal(1, rt.FindFirst<SandboxController>()!.Cuts);
    }
}
