/*
 * Checks the game's models and pictures against what play needs of them: sound geometry, the
 * expected animation states, right placement, and the same result whether built ahead or on the
 * spot. The theories draw their cases from the catalogues, so an entry added there is tested
 * without a change here. Tests that instantiate templates take a runtime from NewRuntime and make
 * it current first. Poses moves a model's animator while its caller bakes a mesh at each stop, and
 * the helpers at the end hold the geometry rules.
 */
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Content;

public class ContentModelTests
{
    /// <summary>
    /// Gives names and not catalogue entries, so that xUnit can list and run each model as a case
    /// of its own.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var m in ContentCatalog.Models) data.Add(m.Template);
        return data;
    }

    public static TheoryData<string> Enemies()
    {
        var data = new TheoryData<string>();
        foreach (var k in EnemyModels.All) data.Add(k.Id);
        return data;
    }

    public static TheoryData<int> Blades()
    {
        var data = new TheoryData<int>();
        foreach (var b in BladeModels.All) data.Add(b.Id);
        return data;
    }

    /// <summary>
    /// The caller owns the runtime: it must make it current and dispose it. The content is
    /// registered here, before a test asks for a template by name.
    /// </summary>
    private static Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3 }) { ThrowComponentErrors = true };
        ContentScenes.Register(runtime);
        return runtime;
    }

    /// <summary>The poses a model's clips reach: its rest pose, then a few times into every state.</summary>
    private static IEnumerable<string> Poses(GameObject model)
    {
        // The poses are lazy and share one model, so each lasts only until the next is asked for.
        // The caller must bake inside its loop; listing the names first would leave the model in
        // its last pose. A model with three clips gives 1 + 3 × 5 = 16 poses.
        yield return "rest";
        var anim = model.GetComponent<Animator>();
        if (anim is null) yield break;
        foreach (var clip in anim.Clips.ToArray())
        {
            foreach (float f in new[] { 0f, 0.2f, 0.45f, 0.7f, 0.95f })
            {
                anim.Play(clip.Name, f);
                // A step of zero applies the pose without moving time on.
                anim.Advance(0f);
                yield return $"{clip.Name}@{f}";
            }
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_bakes_closed_finite_and_inside_its_stated_box(string template)
    {
        using var runtime = NewRuntime();
        // Using variables are disposed in reverse order, so this scope ends before the runtime it
        // belongs to.
        using var _ = runtime.MakeCurrent();
        var entry = ContentCatalog.Get(template);
        var model = runtime.Instantiate(template);
        // Show every optional look, so the check covers them too.
        foreach (var t in ModelKit.Walk(model.Transform).ToArray())
            if (t.GameObject.Name is "bomb" or "BombLook" or "Diamond") t.GameObject.SetActive(true);
        foreach (var pose in Poses(model))
        {
            var baked = MeshBuilder.Bake(model).Mesh;
            // An empty mesh has no edge or vertex to fail the next two checks, so it is ruled out
            // first.
            Assert.True(baked.TriangleCount > 0, $"{template} ({pose}) draws nothing");
            AssertFinite(baked, $"{template} ({pose})");
            AssertClosed(baked, $"{template} ({pose})");
            var b = baked.Bounds;
            var fits = entry.Fits;
            Assert.True(Inside(b, fits), $"{template} ({pose}) spans {b.Min}..{b.Max}, stated {fits.Min}..{fits.Max}");
        }
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Every_enemy_has_its_three_states_a_bomb_a_root_and_a_cheap_cut_mesh(string id)
    {
        using var runtime = NewRuntime();
        using var _ = runtime.MakeCurrent();
        var kind = EnemyModels.All.Single(k => k.Id == id);
        var enemy = runtime.Instantiate(kind.Template, Vector3.Zero, ModelKit.StandUp);
        var anim = enemy.GetComponent<Animator>()!;
        foreach (var state in new[] { EnemyModels.Run, EnemyModels.Climb, EnemyModels.Jump })
        {
            Assert.True(anim.HasState(state), $"{id} has no '{state}'");
            Assert.True(anim.GetClipLength(state) > 0f);
        }
        Assert.NotNull(enemy.Transform.FindDeep("root"));
        var bomb = enemy.Transform.FindDeep("bomb")!.GameObject;
        Assert.False(bomb.ActiveSelf);
        bomb.SetActive(true);
        // With the bomb switched on, the full bake must have more triangles than the cut bake,
        // which shows that the cut bake leaves the bomb out.
        Assert.True(MeshBuilder.Bake(enemy).Mesh.TriangleCount > EnemyModels.BakeForCut(enemy).Mesh.TriangleCount, "the bomb is drawn but not cut");
        var cut = EnemyModels.BakeForCut(enemy);
        // The cut mesh must have something to cut but stay under 2,000 triangles.
        Assert.InRange(cut.Mesh.TriangleCount, 1, 1999);
        Assert.Contains(ContentMaterials.Painted, cut.Materials);
        Assert.NotSame(kind.CutMaterial, ContentMaterials.Painted);
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Standing_up_puts_an_enemy_on_its_feet_facing_the_tower(string id)
    {
        using var runtime = NewRuntime();
        using var _ = runtime.MakeCurrent();
        var kind = EnemyModels.All.Single(k => k.Id == id);
        var enemy = runtime.Instantiate(kind.Template, Vector3.Zero, ModelKit.StandUp);
        // The rig is built upright facing +z, so stood up it must come out unturned.
        var rig = enemy.Transform.Find("rig")!;
        // A quaternion and its negative are the same turn, so a dot product near 1 or near −1 will
        // do. The limit allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(rig.Rotation, Quaternion.Identity) is > 0.9999f or < -0.9999f);
        var head = enemy.Transform.FindDeep("head")!.Position;
        var legL = enemy.Transform.FindDeep("legL")!.Position;
        Assert.True(head.Y > legL.Y + 0.3f * kind.Height);
        var nose = enemy.Transform.FindDeep("head")!.TransformDirection(Vector3.UnitZ);
        // The head's own +z axis may stray about 26 degrees from the world's +z.
        Assert.True(nose.Z > 0.9f, $"{id} looks along {nose}");
        var world = BladePictures.WorldBounds(enemy);
        // The limits scale with the kind: at height 2 the lowest point lies within 0.1 of the
        // ground and the highest between 1.8 and 2.8.
        Assert.InRange(world.Min.Y, -0.05f * kind.Height, 0.05f * kind.Height);
        Assert.InRange(world.Max.Y, 0.9f * kind.Height, 1.4f * kind.Height);
    }

    [Fact]
    public void Pictures_drawn_on_the_thread_pool_are_the_pixels_drawn_on_the_callers_thread()
    {
        // Starts the pictures ahead of use. For then hands out one shared picture for each design,
        // while Render draws a new one on this thread to compare with it.
        BladePictures.StartAll();
        foreach (var design in BladeModels.All)
        {
            var shared = BladePictures.For(design);
            Assert.Same(shared, BladePictures.For(design));
            var fresh = BladePictures.Render(design);
            Assert.Equal((fresh.Width, fresh.Height), (shared.Width, shared.Height));
            Assert.True(fresh.Rgba.AsSpan().SequenceEqual(shared.Rgba), $"blade {design.Id}: the shared picture differs from a fresh one");
        }
    }

    [Fact]
    public void Environments_built_ahead_on_the_thread_pool_are_the_meshes_built_on_the_callers_thread()
    {
        // Must come before the first make, so that there is work done ahead to compare. Each
        // environment is then made twice, in two runtimes.
        EnvironmentModels.StartBuilding();
        foreach (var make in EnvironmentModels.All)
        {
            using var first = new Runtime();
            using var second = new Runtime();
            var ahead = make(first).GetComponentsInChildren<MeshFilter>();
            var fresh = make(second).GetComponentsInChildren<MeshFilter>();
            // Equal name lists also mean equal counts, which the shared index below relies on.
            Assert.Equal(ahead.Select(f => f.GameObject.Name), fresh.Select(f => f.GameObject.Name));
            for (int i = 0; i < ahead.Count; i++)
            {
                Mesh a = ahead[i].Mesh!, b = fresh[i].Mesh!;
                // Two calls must not hand out one Mesh object; the comparisons below would then
                // only set a mesh against itself.
                Assert.NotSame(a, b);
                Assert.Equal(b.Name, a.Name);
                Assert.True(a.PositionSpan.SequenceEqual(b.PositionSpan), $"{a.Name}: the positions differ");
                // Only the first VertexCount entries are compared, so spare room at the end of an
                // array does not count as a difference.
                Assert.True(a.Normals.AsSpan(0, a.VertexCount).SequenceEqual(b.Normals.AsSpan(0, b.VertexCount)), $"{a.Name}: the normals differ");
                Assert.True(a.Colors.AsSpan(0, a.VertexCount).SequenceEqual(b.Colors.AsSpan(0, b.VertexCount)), $"{a.Name}: the colours differ");
                Assert.Equal(b.SubMeshCount, a.SubMeshCount);
                for (int s = 0; s < a.SubMeshCount; s++)
                    Assert.True(a.Triangles(s).SequenceEqual(b.Triangles(s)), $"{a.Name}: the triangles of part {s} differ");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Blades))]
    public void Every_blade_has_a_picture_of_itself_on_a_clear_background(int id)
    {
        // Uses the id as a list index, which holds because ids run from 0 in list order; the shop
        // test below checks that.
        var design = BladeModels.All[id];
        var picture = BladePictures.For(design);
        Assert.Equal(BladePictures.Size, picture.Width);
        Assert.Equal(BladePictures.Size, picture.Height);
        Assert.Equal(picture.Width * picture.Height * 4, picture.Rgba.Length);
        int covered = picture.CoveredPixels();
        // The blade must cover between 1/25 and 1/2 of the picture: 400 to 5,000 pixels if it were
        // 100 × 100. This catches both a blank picture and a filled background.
        Assert.InRange(covered, picture.Width * picture.Height / 25, picture.Width * picture.Height / 2);
        // The blade lies corner to corner from lower left to upper right, so the other two corners are clear.
        Assert.Equal(0, picture.AlphaAt(0, 0));
        Assert.Equal(0, picture.AlphaAt(picture.Width - 1, picture.Height - 1));
        // Smoothed edges: some pixels are partly covered.
        int partial = 0;
        // Alpha is the last of a pixel's four bytes, at 3, 7, 11 and so on.
        for (int i = 3; i < picture.Rgba.Length; i += 4)
            if (picture.Rgba[i] is > 0 and < 255) partial++;
        Assert.True(partial > 0, "no anti-aliased edge pixels");
    }

    [Fact]
    public void The_shop_has_three_tabs_of_at_least_four_blades_each_with_its_own_trail()
    {
        for (int tab = 0; tab < BladeModels.TabCount; tab++)
            Assert.True(BladeModels.InTab(tab).Count() >= 4);
        Assert.Equal(BladeModels.All.Count, BladeModels.All.Select(b => b.Name).Distinct().Count());
        Assert.All(BladeModels.All, b => Assert.True(b.Trail.Width > 0f && b.Trail.Time > 0f));
        // Ids must equal list positions, with no gap or repeat, because blades are looked up by
        // index.
        Assert.Equal(Enumerable.Range(0, BladeModels.All.Count), BladeModels.All.Select(b => b.Id));
    }

    [Fact]
    public void The_chest_lid_opens_on_its_trigger_and_closes_on_the_other()
    {
        using var runtime = NewRuntime();
        using var _ = runtime.MakeCurrent();
        var chest = TowerModels.Chest(runtime);
        var anim = chest.GetComponent<Animator>()!;
        var lid = chest.Transform.Find("Lid")!;
        // Lets the animator settle into its first state before the lid is measured.
        anim.Advance(0.1f);
        // For a unit quaternion |W| is the cosine of half the turn, so W = 0.7071 gives 90
        // degrees. Abs treats a quaternion and its negative alike, and Clamp keeps a rounding
        // error just above 1 from turning Acos into NaN.
        float Angle() => 2f * MathF.Acos(Math.Clamp(MathF.Abs(lid.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(Angle(), 0f, 1f);
        anim.SetTrigger(TowerModels.ChestOpenTrigger);
        // Sixty steps of 1/60 s give the lid one second to finish its move.
        for (int i = 0; i < 60; i++) anim.Advance(1f / 60f);
        Assert.InRange(Angle(), 90f, 120f);
        anim.SetTrigger(TowerModels.ChestCloseTrigger);
        for (int i = 0; i < 60; i++) anim.Advance(1f / 60f);
        Assert.InRange(Angle(), 0f, 1f);
        Assert.Equal("Closed", anim.CurrentState);
    }

    [Fact]
    public void The_coin_spins_on_isRot_and_lies_flat_on_isLet()
    {
        using var runtime = NewRuntime();
        using var _ = runtime.MakeCurrent();
        var coin = runtime.Instantiate(ContentCatalog.Gold);
        var anim = coin.GetComponent<Animator>()!;
        anim.SetTrigger(RewardModels.CoinLie);
        anim.Advance(1f);
        Assert.Equal(RewardModels.CoinLie, anim.CurrentState);
        var face = coin.Transform.FindDeep("Coin")!.TransformDirection(Vector3.UnitZ);
        // The coin's local z is taken as its face. Near ±1 in Y it points up or down, so either
        // side may be on top.
        Assert.True(MathF.Abs(face.Y) > 0.9f, $"a lying coin faces {face}");
        anim.SetTrigger(RewardModels.CoinSpin);
        anim.Advance(0.2f);
        Assert.Equal(RewardModels.CoinSpin, anim.CurrentState);
        face = coin.Transform.FindDeep("Coin")!.TransformDirection(Vector3.UnitZ);
        // A spin about the vertical keeps the face level, so Y stays near 0 whatever moment is
        // sampled.
        Assert.True(MathF.Abs(face.Y) < 0.1f, $"a spinning coin faces {face}");
    }

    [Fact]
    public void There_are_enough_scratch_marks_and_environments()
    {
        Assert.True(RewardModels.ScratchMeshes.Count >= 3);
        Assert.All(RewardModels.ScratchMeshes, m => AssertClosed(m, m.Name));
        Assert.True(EnvironmentModels.Looks.Count >= 3);
        Assert.True(EnemyModels.Ordinary.Count >= 5 && EnemyModels.Bosses.Count >= 3);
        // Each boss is held against the tallest ordinary enemy: if that one were 1.5 high, each
        // boss would have to be over 2.4.
        Assert.All(EnemyModels.Bosses, b => Assert.True(b.Height > 1.6f * EnemyModels.Ordinary.Max(k => k.Height)));
    }

    [Fact]
    public void The_tower_face_stands_just_behind_the_blade_plane_and_fits_the_lanes()
    {
        using var runtime = NewRuntime();
        using var _ = runtime.MakeCurrent();
        var tower = runtime.Instantiate(ContentCatalog.Tower, TowerLayout.Position, Quaternion.Identity);
        var body = tower.Transform.Find("Body")!.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        // Across the whole face and all the way up the climb (cornice included), the stonework of the face
        // stays behind the blade's plane, and only just.
        float front = float.MaxValue;
        // Looks for the smallest world z, the point nearest the blade's plane, leaving out
        // vertices at or below 0.5 and those from TopY up. If none qualified, front would stay at
        // MaxValue and fail the range check.
        foreach (var p in body.Positions)
        {
            var w = tower.Transform.TransformPoint(p);
            if (w.Y > 0.5f && w.Y < TowerLayout.TopY) front = MathF.Min(front, w.Z);
        }
        Assert.InRange(front, TowerLayout.BladePlaneZ + 0.001f, TowerLayout.BladePlaneZ + 0.15f);
        Assert.True(TowerLayout.HalfWidth >= 3.2f);
        // A turn about the vertical must not change the chest's height, so its anchor stays
        // ChestAnchorHeight above the top at each quarter turn.
        foreach (float turn in new[] { 90f, 180f, 270f })
        {
            tower.Transform.Rotation = Euler.ToQuaternion(0f, turn, 0f);
            var chest = tower.Transform.FindDeep("Chest")!.Position;
            Assert.InRange(chest.Y - TowerLayout.ChestAnchorHeight, TowerLayout.TopY - 0.01f, TowerLayout.TopY + 0.01f);
        }
        Assert.Equal("Top", tower.Transform.Find("Top")!.GameObject.Tag);
    }

    // ----- checks -----

    private static bool Inside(Bounds b, Bounds fits) =>
        b.Min.X >= fits.Min.X - 1e-4f && b.Min.Y >= fits.Min.Y - 1e-4f && b.Min.Z >= fits.Min.Z - 1e-4f &&
        b.Max.X <= fits.Max.X + 1e-4f && b.Max.Y <= fits.Max.Y + 1e-4f && b.Max.Z <= fits.Max.Z + 1e-4f;

    private static void AssertFinite(Mesh mesh, string what)
    {
        foreach (var p in mesh.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: position {p}");
        // Normals must also have length 1, within 0.001, so a zero normal fails although it is
        // finite.
        foreach (var n in mesh.Normals) Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"{what}: normal {n}");
    }

    /// <summary>Closed by position: every directed edge p→q between vertex positions is matched by as many q→p.</summary>
    private static void AssertClosed(Mesh mesh, string what)
    {
        // Keyed by position and not by index, because vertices split for different normals or
        // colours still meet at one point. The match is exact, so corners that differ by a
        // rounding error count as an open edge. One table serves all submeshes, so a seam between
        // two materials can still close.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var pos = mesh.Positions;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    var a = pos[t[i + k]];
                    var b = pos[t[i + (k + 1) % 3]];
                    // An edge between two equal positions has no length and no direction to match.
                    if (a == b) continue;
                    edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
                }
            }
        }
        // For a lone square cut into ABC and ACD, C→A and A→C cancel, but A→B has no B→A and the
        // check fails. Comparing counts also catches a face that is doubled on one side only.
        foreach (var ((a, b), n) in edges)
        {
            int back = edges.GetValueOrDefault((b, a));
            Assert.True(back == n, $"{what}: edge {a}→{b} used {n} times, {b}→{a} {back} times");
        }
    }
}
